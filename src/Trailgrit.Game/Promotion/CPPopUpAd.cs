using System.Collections;
using System.Globalization;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Promotion;

/// <summary>
/// The full-screen cross-promotion pop-up. It is prepared as soon as the pop-up advert is ready and
/// opened by the garage; it may make the player wait out a short countdown before the close button
/// appears. A tap on the picture opens the advertised app's store page at any time.
/// </summary>
public sealed class CPPopUpAd : Behaviour, ICrossPromotionPopUp
{
    /// <summary>The dimming layer over the whole screen behind the advert.</summary>
    public Image? BgImage;

    /// <summary>The card that holds the picture and its close control.</summary>
    public GameObject? AdHolder;

    public Image? AdImage;

    public string AdStoreLink = "";

    /// <summary>True makes the player wait out <see cref="CountDownTime"/> before the pop-up can be closed.</summary>
    public bool IsWaitForCountDownToCloseAd = true;

    /// <summary>Seconds of countdown left; counted down in place and never restored, so a second opening in a visit closes at once.</summary>
    public float CountDownTime = 3f;

    public GameObject? CloseIcon;

    /// <summary>The element showing the seconds left; its label is on it or under it.</summary>
    public GameObject? CountDownText;

    /// <summary>True once the pop-up may be closed.</summary>
    public bool IsClickableNow;

    /// <summary>True once the advert picture is in place; the garage opens the pop-up only then.</summary>
    public bool IsAdLoaded { get; set; }

    public void OpenPopUpAd()
    {
        if (IsWaitForCountDownToCloseAd)
        {
            StartRoutine(CountDownCo(), nameof(CountDownCo));
        }
        else
        {
            IsClickableNow = true;
            CloseIcon?.SetActive(true);
            CountDownText?.SetActive(false);
        }
        if (BgImage is not null)
            BgImage.Enabled = true;
        AdHolder?.SetActive(true);
    }

    public void OnAdClick()
    {
        GameLinks.Open(Runtime, AdStoreLink);
        Hide();
    }

    public void OnAdClose()
    {
        if (IsClickableNow)
            Hide();
    }

    protected override void OnWake() => Hide();

    protected override void OnStart() => StartRoutine(CheckForPopUpAdCo(), nameof(CheckForPopUpAdCo));

    public IEnumerator CheckForPopUpAdCo()
    {
        var manager = CrossPromotionManager.Instance;
        yield return Wait.Until(manager.IsPopUpAdReady);
        AdStoreLink = manager.GetPopUpAdStoreLink();
        if (AdImage is not null)
            AdImage.Texture = manager.GetPopUpAdImage();
        IsAdLoaded = true;
    }

    /// <summary>Counts in real seconds, so the pop-up closes on time whatever the time scale.</summary>
    public IEnumerator CountDownCo()
    {
        CloseIcon?.SetActive(false);
        CountDownText?.SetActive(true);
        // The holder is shown only after this first step, so the label is looked up among inactive objects too.
        var label = CountDownText?.GetComponentInChildren<Label>(includeInactive: true);
        while (CountDownTime > 0f)
        {
            if (label is not null)
                label.Text = CountDownTime.ToString(CultureInfo.InvariantCulture);
            CountDownTime -= 1f;
            yield return Wait.RealSeconds(1f);
        }
        IsClickableNow = true;
        CloseIcon?.SetActive(true);
        CountDownText?.SetActive(false);
    }

    private void Hide()
    {
        if (BgImage is not null)
            BgImage.Enabled = false;
        AdHolder?.SetActive(false);
    }
}
