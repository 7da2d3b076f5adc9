using Trailgrit.Game.Config;
using Trailgrit.Platform.Ads;

namespace Trailgrit.Game.Rewards;

/// <summary>
/// One banner slot as the scene sets it: its ad unit, where it sits and how big it is. The ad manager
/// hands each slot to the advertising service when it wakes; the banner itself is made on first use.
/// </summary>
public sealed class BannerClass
{
    /// <summary>A label for whoever sets up the scene; nothing reads it.</summary>
    public string Name = "";

    /// <summary>The banner's ad unit.</summary>
    public string Id = "";

    public BannerSamplePositions Banner_Sample_Position;

    /// <summary>True: the size is <see cref="Banner_Sample_Sizes"/>; false: <see cref="BannerWidth"/> × <see cref="BannerHeight"/>.</summary>
    public bool UseBannerSampleSize;

    public BannerSampleSizes Banner_Sample_Sizes;

    /// <summary>Custom size, in the service's size units.</summary>
    public int BannerWidth;

    public int BannerHeight;

    private AdsManager? _manager;

    /// <summary>The service's banner; null until the slot is first initialised.</summary>
    public IBannerAd? Banner { get; private set; }

    /// <summary>A slot from the settings file's description of it.</summary>
    public static BannerClass FromSettings(BannerSlotSettings slot) => new()
    {
        Name = slot.Name,
        Id = slot.Id,
        Banner_Sample_Position = slot.Position switch
        {
            AdPosition.Top => BannerSamplePositions.TopCentre,
            AdPosition.TopRight => BannerSamplePositions.TopRight,
            AdPosition.TopLeft => BannerSamplePositions.TopLeft,
            AdPosition.Bottom => BannerSamplePositions.BottomCentre,
            AdPosition.BottomRight => BannerSamplePositions.BottomRight,
            AdPosition.BottomLeft => BannerSamplePositions.BottomLeft,
            _ => BannerSamplePositions.ScreenCentre,
        },
        UseBannerSampleSize = slot.Size.IsAdaptiveFullWidth,
        Banner_Sample_Sizes = BannerSampleSizes.AdaptiveBannerFullWidth,
        BannerWidth = slot.Size.Width,
        BannerHeight = slot.Size.Height,
    };

    /// <summary>Makes the banner, loads it and hides it at once: banners wait hidden until a screen asks for one.</summary>
    public void InitBanner()
    {
        if (_manager?.Service is not { } service)
            return;
        var size = BannerSize();
        var position = BannerPosition();
        Banner = service.CreateBanner(Id, size, position);
        Banner.Load(CreateBannerRequest());
        Banner.Hide();
    }

    public void ShowBanner()
    {
        if (Banner is null)
            InitBanner();
        Banner?.Show();
    }

    public void HideBanner() => Banner?.Hide();

    /// <summary>Destroys the banner; the slot keeps the destroyed banner, so a later hide does not bring one back.</summary>
    public void DestroyBanner() => Banner?.Destroy();

    /// <summary>The preset or custom size; null for a preset value outside the table.</summary>
    public AdSize? BannerSize()
    {
        if (!UseBannerSampleSize)
            return new AdSize(BannerWidth, BannerHeight);
        return Banner_Sample_Sizes switch
        {
            BannerSampleSizes.StandardBanner320x50_Phone_Tablets => new AdSize(320, 50),
            BannerSampleSizes.LargeBanner320x100_Phone_Tablets => new AdSize(320, 100),
            BannerSampleSizes.MediumRectangle300x250_Phone_Tablets => new AdSize(300, 250),
            BannerSampleSizes.AdaptiveBannerFullWidth => AdSize.AdaptiveFullWidth,
            _ => null,
        };
    }

    /// <summary>The service's position for the slot; the centre of the screen for centre and any value past it.</summary>
    public AdPosition BannerPosition() => Banner_Sample_Position switch
    {
        BannerSamplePositions.TopCentre => AdPosition.Top,
        BannerSamplePositions.TopRight => AdPosition.TopRight,
        BannerSamplePositions.TopLeft => AdPosition.TopLeft,
        BannerSamplePositions.BottomCentre => AdPosition.Bottom,
        BannerSamplePositions.BottomRight => AdPosition.BottomRight,
        BannerSamplePositions.BottomLeft => AdPosition.BottomLeft,
        _ => AdPosition.Center,
    };

    /// <summary>The same consent-dependent request as <see cref="AdsManager.CreateAdRequest"/>.</summary>
    public AdRequest CreateBannerRequest() => _manager is { } manager ? manager.CreateAdRequest() : AdsManager.RequestForConsent("");

    internal void Attach(AdsManager manager) => _manager = manager;
}

/// <summary>Where a banner slot sits; each value stands for one position of the service.</summary>
public enum BannerSamplePositions
{
    TopCentre = 0,
    TopRight = 1,
    TopLeft = 2,
    BottomCentre = 3,
    BottomRight = 4,
    BottomLeft = 5,

    /// <summary>The centre of the screen; so does any larger value.</summary>
    ScreenCentre = 6,
}

/// <summary>Preset banner sizes, in the service's size units.</summary>
public enum BannerSampleSizes
{
    StandardBanner320x50_Phone_Tablets = 0,
    LargeBanner320x100_Phone_Tablets = 1,
    MediumRectangle300x250_Phone_Tablets = 2,

    /// <summary>The anchored adaptive size for the current orientation at the full width of the screen.</summary>
    AdaptiveBannerFullWidth = 3,
}
