namespace Overtime.Platform.Ads;

/// <summary>
/// How a simulated network serves one advert format: latency, fill and the faults that a
/// real network shows in the field. Set before the work it should affect is scheduled.
/// </summary>
public sealed class AdBehaviour
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadLatency { get; set; } = 0.5;

    /// <summary>Share of loads that are filled, 0 to 1; the rest fail with no fill.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Loads are taken but never answered.</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Every load fails with a network error, as when the device is offline.</summary>
    public bool FailEveryLoad { get; set; }

    /// <summary>Every show of a loaded advert fails.</summary>
    public bool FailToShow { get; set; }

    /// <summary>Extra seconds before each event and callback is raised.</summary>
    public double EventDelay { get; set; }

    /// <summary>Each event and callback is raised twice.</summary>
    public bool DuplicateEvents { get; set; }

    /// <summary>Seconds from a show until the close button appears (the countdown).</summary>
    public double CloseButtonDelay { get; set; }

    /// <summary>Seconds a loaded advert stays showable; null for no limit.</summary>
    public double? Lifetime { get; set; }

    /// <summary>Seconds a user who clicked a banner spends on the advertiser's page.</summary>
    public double ClickAwaySeconds { get; set; } = 1.0;

    /// <summary>What the paid event reports for one impression.</summary>
    public AdValue ImpressionValue { get; set; } = new(1_500, "USD", AdValuePrecision.Estimated);

    /// <summary>What a rewarded format grants.</summary>
    public Reward Reward { get; set; } = new("coins", 10);

    internal static AdBehaviour DefaultFor(AdFormat format) => format switch
    {
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => new AdBehaviour { CloseButtonDelay = 5 },
        AdFormat.AppOpen => new AdBehaviour { Lifetime = 4 * 3600 },
        AdFormat.PlacementVideo => new AdBehaviour { CloseButtonDelay = 5 },
        _ => new AdBehaviour(),
    };
}
