/*
 * Pairs a code that callers can branch on with a readable message, both fixed at construction;
 * ToString returns the message alone, so printed errors omit the code.
 */
namespace Overtime.Platform.Ads;

public enum AdErrorCode
{
    InternalError,
    NoFill,
    NetworkError,
    InvalidRequest,
    NotReady,
    AlreadyUsed,
    AlreadyShowing,
    Expired,
    NotInitialized,
}

/// <summary>Why a load, a show or the inspector failed.</summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdErrorCode Code { get; }

    public string Message { get; }

    public override string ToString() => Message;
}
