namespace Trailgrit.Platform.Ads;

/// <summary>An advert of the simulated service, with the state the window draws.</summary>
public abstract class SimulatedAd
{
    private protected SimulatedAd(SimulatedAdService service, string adUnitId)
    {
        Service = service;
        AdUnitId = adUnitId;
    }

    /// <summary>The ad unit this advert is for; for the shared rewarded video, the unit of its last load.</summary>
    public string AdUnitId { get; private protected set; }

    public abstract SimulatedAdKind Kind { get; }

    /// <summary>Where the advert is drawn, in screen units.</summary>
    public abstract AdRect Area { get; }

    /// <summary>The buttons the player can press right now.</summary>
    public abstract SimulatedAdButtons Buttons { get; }

    public bool IsShowing => Service.IsVisible(this);

    private protected SimulatedAdService Service { get; }

    internal bool IsLoading { get; set; }

    internal double LoadDueAt { get; set; }

    /// <summary>Ends a load: <paramref name="failure"/> null means it filled.</summary>
    internal void CompleteLoad(string? failure)
    {
        IsLoading = false;
        LoadEnded(failure);
    }

    private protected abstract void LoadEnded(string? failure);

    private protected AdRect FullScreen => new(0, 0, Service.ScreenWidth, Service.ScreenHeight);
}

/// <summary>A banner strip: it shows once filled unless hidden, in its slot.</summary>
public sealed class SimulatedBanner : SimulatedAd, IBannerAd
{
    private bool _filled;
    private bool _hidden;

    internal SimulatedBanner(SimulatedAdService service, string adUnitId, AdSize? size, AdPosition position)
        : base(service, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public override SimulatedAdKind Kind => SimulatedAdKind.Banner;

    public AdSize? Size { get; }

    public AdPosition Position { get; }

    public bool IsDestroyed { get; private set; }

    public override AdRect Area
    {
        get
        {
            var size = Size ?? default;
            var width = size.IsAdaptiveFullWidth ? Service.ScreenWidth : size.Width;
            var height = size.IsAdaptiveFullWidth ? Service.AdaptiveBannerHeight : size.Height;
            var left = 0f;
            var centreX = (Service.ScreenWidth - width) / 2f;
            var right = Service.ScreenWidth - width;
            var bottom = Service.ScreenHeight - height;
            return Position switch
            {
                AdPosition.Top => new AdRect(centreX, 0, width, height),
                AdPosition.TopRight => new AdRect(right, 0, width, height),
                AdPosition.TopLeft => new AdRect(left, 0, width, height),
                AdPosition.Bottom => new AdRect(centreX, bottom, width, height),
                AdPosition.BottomRight => new AdRect(right, bottom, width, height),
                AdPosition.BottomLeft => new AdRect(left, bottom, width, height),
                _ => new AdRect(centreX, (Service.ScreenHeight - height) / 2f, width, height),
            };
        }
    }

    public override SimulatedAdButtons Buttons => SimulatedAdButtons.Visit;

    public void Load(AdRequest request)
    {
        if (!IsDestroyed)
            Service.StartLoad(this, request);
    }

    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        Refresh();
    }

    private protected override void LoadEnded(string? failure)
    {
        _filled |= failure is null;
        Refresh();
    }

    private void Refresh() => Service.SetVisible(this, _filled && !_hidden && !IsDestroyed);
}

/// <summary>A full-screen advert: a load that fills makes it ready for one showing.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd
{
    private protected SimulatedFullScreenAd(SimulatedAdService service, string adUnitId)
        : base(service, adUnitId)
    {
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdLoadFailure>? FailedToLoad;

    public bool IsLoaded() => HasLoad;

    /// <summary>A filled load waits to be shown; showing uses it up.</summary>
    private protected bool HasLoad { get; set; }

    private protected override void LoadEnded(string? failure)
    {
        if (failure is null)
        {
            HasLoad = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            FailedToLoad?.Invoke(this, new AdLoadFailure(failure));
        }
    }
}

/// <summary>A full-screen card the player closes; each one shows once.</summary>
public sealed class SimulatedInterstitial : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitial(SimulatedAdService service, string adUnitId)
        : base(service, adUnitId)
    {
    }

    public event EventHandler? Opened;

    public event EventHandler? Closed;

    public event EventHandler? LeftApplication;

    public override SimulatedAdKind Kind => SimulatedAdKind.Interstitial;

    public override AdRect Area => FullScreen;

    public override SimulatedAdButtons Buttons => IsShowing ? SimulatedAdButtons.Close | SimulatedAdButtons.Visit : SimulatedAdButtons.None;

    public void Load(AdRequest request) => Service.StartLoad(this, request);

    public void Show()
    {
        if (!HasLoad)
            return;
        HasLoad = false;
        Service.SetVisible(this, true);
        Opened?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The player's close button.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        Service.SetVisible(this, false);
        Closed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The player follows the advert out of the game; the card stays until closed.</summary>
    public void Visit()
    {
        if (IsShowing)
            LeftApplication?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>
/// The shared rewarded video: it plays for <see cref="SimulatedAdService.RewardedVideoSeconds"/> of
/// real time and pays only if it is still on screen at the end. A new video may load while one plays.
/// </summary>
public sealed class SimulatedRewardedVideo : SimulatedFullScreenAd, IRewardedVideoAd
{
    private double _endsAt;

    internal SimulatedRewardedVideo(SimulatedAdService service)
        : base(service, "")
    {
    }

    public event EventHandler? Opened;

    public event EventHandler? Started;

    public event EventHandler<AdReward>? Rewarded;

    public event EventHandler? Closed;

    public event EventHandler? LeftApplication;

    public override SimulatedAdKind Kind => SimulatedAdKind.RewardedVideo;

    public override AdRect Area => FullScreen;

    /// <summary>Real seconds until the reward is earned while the video plays; 0 once earned or when not playing.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the playing video has paid out.</summary>
    public bool HasRewarded { get; private set; }

    public override SimulatedAdButtons Buttons => !IsShowing
        ? SimulatedAdButtons.None
        : (HasRewarded ? SimulatedAdButtons.Close : SimulatedAdButtons.Skip) | SimulatedAdButtons.Visit;

    public void Load(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        Service.StartLoad(this, request);
    }

    public void Show()
    {
        if (!HasLoad || IsShowing)
            return;
        HasLoad = false;
        HasRewarded = false;
        SecondsLeft = SimulatedAdService.RewardedVideoSeconds;
        _endsAt = Service.Now + SimulatedAdService.RewardedVideoSeconds;
        Service.SetVisible(this, true);
        Opened?.Invoke(this, EventArgs.Empty);
        Started?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The player gives up before the end: the video closes and pays nothing.</summary>
    public void Skip()
    {
        if (IsShowing && !HasRewarded)
            End();
    }

    /// <summary>The player closes the video; before the end that is the same as skipping it.</summary>
    public void Close()
    {
        if (IsShowing)
            End();
    }

    public void Visit()
    {
        if (IsShowing)
            LeftApplication?.Invoke(this, EventArgs.Empty);
    }

    internal void Tick(double now)
    {
        if (!IsShowing || HasRewarded)
            return;
        SecondsLeft = (float)Math.Max(0, _endsAt - now);
        if (SecondsLeft > 0)
            return;
        HasRewarded = true;
        Rewarded?.Invoke(this, Service.Reward);
    }

    private void End()
    {
        SecondsLeft = 0;
        Service.SetVisible(this, false);
        Closed?.Invoke(this, EventArgs.Empty);
    }
}
