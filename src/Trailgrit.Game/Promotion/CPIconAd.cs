using System.Collections;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Promotion;

/// <summary>
/// The main menu's small cross-promotion button: hidden until the icon advert is ready, then its
/// picture; a tap opens the advertised app's store page and takes the icon away for this visit.
/// </summary>
public sealed class CPIconAd : Behaviour
{
    /// <summary>The button on this object; found when it wakes.</summary>
    public Button? AdButton;

    /// <summary>The picture on this object; found when it wakes.</summary>
    public Image? AdImage;

    /// <summary>The frame and badge drawn around the picture; shown and hidden with it.</summary>
    public GameObject? Decoration;

    public string AdStoreLink = "";

    private bool _started;
    private CrossPromotionManager _manager = null!;

    public void OnAdClick()
    {
        GameLinks.Open(Runtime, AdStoreLink);
        GameObject.SetActive(false);
    }

    /// <summary>Nothing to see or tap until the advert is ready.</summary>
    protected override void OnWake()
    {
        // Resolved here, in the frame that brings the menu up: the wait restarts whenever the main panel is shown again.
        _manager = CrossPromotionManager.Instance;
        AdButton = GetComponent<Button>();
        AdImage = GetComponent<Image>();
        Show(false);
    }

    protected override void OnStart()
    {
        _started = true;
        CheckForIconAd();
    }

    /// <summary>
    /// Hiding the main panel ends this object's routines, the wait for the advert among them: shown
    /// again, the icon waits anew, or shows at once if the picture came while it was hidden.
    /// </summary>
    protected override void OnEnabled()
    {
        if (_started)
            CheckForIconAd();
    }

    public IEnumerator CheckForIconAdCo()
    {
        yield return Wait.Until(_manager.IsIconAdReady);
        AdStoreLink = _manager.GetIconAdStoreLink();
        if (AdImage is not null)
            AdImage.Texture = _manager.GetIconAdImage();
        Show(true);
    }

    private void CheckForIconAd()
    {
        if (!IsRoutineRunning(nameof(CheckForIconAdCo)))
            StartRoutine(CheckForIconAdCo(), nameof(CheckForIconAdCo));
    }

    private void Show(bool shown)
    {
        if (AdButton is not null)
            AdButton.Enabled = shown;
        if (AdImage is not null)
            AdImage.Enabled = shown;
        Decoration?.SetActive(shown);
    }
}
