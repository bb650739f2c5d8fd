namespace Overtime.Platform.Ads;

/// <summary>The network's tri-state tag for content directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

/// <summary>Settings that apply to every request of the first network.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The test device identifier that stands for the network's simulator.</summary>
    public const string SimulatorDeviceId = "SIMULATOR";

    public RequestConfiguration(ChildDirectedTreatment childDirectedTreatment, IReadOnlyList<string> testDeviceIds)
    {
        ArgumentNullException.ThrowIfNull(testDeviceIds);
        ChildDirectedTreatment = childDirectedTreatment;
        TestDeviceIds = testDeviceIds.ToArray();
    }

    public ChildDirectedTreatment ChildDirectedTreatment { get; }

    public IReadOnlyList<string> TestDeviceIds { get; }
}
