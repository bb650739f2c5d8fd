namespace Overtime.Platform.Ads;

/// <summary>A banner strip as it stands on screen.</summary>
public sealed class BannerView
{
    internal BannerView(string unitId, AdSize size, AdPosition position)
    {
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public string Label => AdScreen.TestLabel;
}

/// <summary>A full-screen advert as it stands on screen.</summary>
public sealed class FullScreenAdView
{
    internal FullScreenAdView(AdFormat format, string unitId, double closeAvailableAt, bool isRewarded)
    {
        Format = format;
        UnitId = unitId;
        CloseAvailableAt = closeAvailableAt;
        IsRewarded = isRewarded;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public string Label => AdScreen.TestLabel;

    public bool IsRewarded { get; }

    /// <summary>Scheduler time at which the countdown ends and the close button appears.</summary>
    public double CloseAvailableAt { get; }

    public bool IsCloseButtonShown(double now) => now >= CloseAvailableAt;

    /// <summary>Whole seconds left on the countdown, 0 once the close button shows.</summary>
    public int CountdownSeconds(double now) => now >= CloseAvailableAt ? 0 : (int)Math.Ceiling(CloseAvailableAt - now);
}

/// <summary>What a view's network does when the user touches it.</summary>
internal interface IScreenOwner
{
    void OnCloseRequested();

    void OnClicked();
}

/// <summary>
/// What the simulated networks currently show: at most one banner strip and one full-screen
/// advert. Read-only for the window, which draws it and forwards the user's touches.
/// Every simulated advert is a test advert and says so.
/// </summary>
public sealed class AdScreen
{
    public const string TestLabel = "Test advert";

    private readonly object _gate = new();
    private readonly ILatencyScheduler _clock;
    private BannerView? _banner;
    private IScreenOwner? _bannerOwner;
    private FullScreenAdView? _fullScreen;
    private IScreenOwner? _fullScreenOwner;

    public AdScreen(ILatencyScheduler clock)
    {
        _clock = clock;
    }

    /// <summary>The networks' clock, against which countdowns are read.</summary>
    public double Now => _clock.Now;

    public BannerView? Banner => Volatile.Read(ref _banner);

    public FullScreenAdView? FullScreen => Volatile.Read(ref _fullScreen);

    /// <summary>The user pressed the close button; ignored while the countdown runs.</summary>
    /// <returns>True if an advert was asked to close.</returns>
    public bool PressClose()
    {
        IScreenOwner? owner;
        lock (_gate)
        {
            if (_fullScreen is null || !_fullScreen.IsCloseButtonShown(_clock.Now))
            {
                return false;
            }

            owner = _fullScreenOwner;
        }

        owner?.OnCloseRequested();
        return owner is not null;
    }

    /// <summary>The user touched the full-screen advert itself.</summary>
    public bool PressFullScreen()
    {
        IScreenOwner? owner;
        lock (_gate)
        {
            owner = _fullScreenOwner;
        }

        owner?.OnClicked();
        return owner is not null;
    }

    /// <summary>The user touched the banner strip.</summary>
    public bool PressBanner()
    {
        IScreenOwner? owner;
        lock (_gate)
        {
            owner = _bannerOwner;
        }

        owner?.OnClicked();
        return owner is not null;
    }

    internal bool TryPresent(FullScreenAdView view, IScreenOwner owner)
    {
        lock (_gate)
        {
            if (_fullScreen is not null)
            {
                return false;
            }

            _fullScreenOwner = owner;
            Volatile.Write(ref _fullScreen, view);
            return true;
        }
    }

    internal void Dismiss(IScreenOwner owner)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_fullScreenOwner, owner))
            {
                _fullScreenOwner = null;
                Volatile.Write(ref _fullScreen, null);
            }
        }
    }

    internal void SetBanner(BannerView view, IScreenOwner owner)
    {
        lock (_gate)
        {
            _bannerOwner = owner;
            Volatile.Write(ref _banner, view);
        }
    }

    internal void ClearBanner(IScreenOwner owner)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_bannerOwner, owner))
            {
                _bannerOwner = null;
                Volatile.Write(ref _banner, null);
            }
        }
    }
}
