namespace Overtime.Platform.Ads;

public enum PlacementShowResult
{
    Completed,
    Skipped,
}

/// <summary>Optional listener of one show of the second network.</summary>
public interface IPlacementShowListener
{
    void OnShowStarted(string placementId);

    void OnShowCompleted(string placementId, PlacementShowResult result);

    void OnShowFailed(string placementId, AdError failure);
}

/// <summary>
/// The second advertising network: a game identifier, a test mode and full-screen adverts
/// of a placement, the default one unless named.
/// </summary>
public interface ISecondaryAdNetwork
{
    bool IsInitialized { get; }

    bool TestMode { get; }

    string? GameId { get; }

    string DefaultPlacementId { get; }

    /// <summary>Starts the network; it loads its default placement by itself afterwards.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Shows an advert of the default placement, with no listener; returns at once.</summary>
    void Show();

    /// <summary>Shows an advert of <paramref name="placementId"/>; returns at once.</summary>
    void Show(string placementId, IPlacementShowListener? listener);
}
