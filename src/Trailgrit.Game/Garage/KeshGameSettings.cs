using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The settings panel: its pages, the steering control mode and the graphics quality, both
/// remembered in the save and applied again whenever a scene with this panel starts.
/// </summary>
public sealed class KeshGameSettings : Behaviour
{
    /// <summary>Child index of the marker on a control-mode button, shown while that mode is not the current one.</summary>
    public const int ControlMarkerChild = 7;

    /// <summary>Child index of the marker on a quality button, shown on the current level's button.</summary>
    public const int QualityMarkerChild = 2;

    public const int LowestQuality = 1;
    public const int HighestQuality = 5;

    // --- Pages, set in the scene -------------------------------------------------------------------------

    public GameObject? GraphicList;
    public GameObject? AudioList;
    public GameObject? ControlList;

    /// <summary>The opponents selector's page.</summary>
    public GameObject? AICarsList;

    /// <summary>The laps selector's page.</summary>
    public GameObject? LapsList;

    // --- Buttons -----------------------------------------------------------------------------------------

    /// <summary>Touch-screen steering buttons.</summary>
    public Button? ArrowB;

    /// <summary>Tilt steering.</summary>
    public Button? TiltB;

    /// <summary>On-screen steering wheel.</summary>
    public Button? SteeringB;

    /// <summary>Button k - 1 selects quality level k.</summary>
    public Button[] QualityButton = [];

    // Every runtime the game runs in has a store; only bare core fixtures go without.
    private Platform.Storage.SaveStore Store => Runtime.Store!;

    private VehicleRegistry _registry = null!;

    protected override void OnWake() => _registry = Runtime.Require<VehicleRegistry>();

    /// <summary>Applies the stored control mode and quality, or the defaults on a fresh store.</summary>
    protected override void OnStart()
    {
        if (Store.HasKey(SaveKeys.Control))
        {
            SetMobileController(Store.GetInt(SaveKeys.Control));
        }
        else
        {
            Store.SetInt(SaveKeys.Control, 0);
            _registry.SteeringMode = SteeringInputMode.TouchButtons;
            SetInteractable(ArrowB, false);
            SetInteractable(TiltB, true);
            SetInteractable(SteeringB, true);
            SetMarker(ArrowB, ControlMarkerChild, false);
        }
        if (Store.HasKey(SaveKeys.QualitySetting))
        {
            QualitySetting(Store.GetInt(SaveKeys.QualitySetting));
        }
        else
        {
            Store.SetInt(SaveKeys.QualitySetting, LowestQuality);
            SetPlatformQuality(LowestQuality);
            SetInteractable(QualityButton.Length > 0 ? QualityButton[0] : null, false);
        }
    }

    /// <summary>The page buttons; a name outside the list does nothing.</summary>
    public void OnGameSettings(string ButtonName)
    {
        switch (ButtonName)
        {
            case "Grapphics":
                ShowPage(GraphicList);
                break;
            case "Audio":
                ShowPage(AudioList);
                break;
            case "Control":
                ShowPage(ControlList);
                break;
            case "AICars":
                ShowPage(AICarsList);
                break;
            case "NoOfLaps":
                ShowPage(LapsList);
                break;
            case "OnPrivacyPolicy":
                GameLinks.OpenPrivacyPolicy(Runtime);
                break;
        }
    }

    /// <summary>
    /// Sets the steering mode: 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick. The current
    /// mode's button is not interactable and loses its marker. The joystick has no button and is
    /// not remembered, so the next start brings back the last mode with a button.
    /// </summary>
    public void SetMobileController(int index)
    {
        if (index is < 0 or > 3)
            return;
        _registry.SteeringMode = (SteeringInputMode)index;
        if (index == 3)
            return;
        SetModeButton(ArrowB, index != 0);
        SetModeButton(TiltB, index != 1);
        SetModeButton(SteeringB, index != 2);
        Store.SetInt(SaveKeys.Control, index);
    }

    /// <summary>Selects quality level 1 to 5; its button becomes the only one not interactable, with its marker shown.</summary>
    public void QualitySetting(int quality)
    {
        if (quality is < LowestQuality or > HighestQuality)
            return;
        foreach (var button in QualityButton)
        {
            SetInteractable(button, true);
            SetMarker(button, QualityMarkerChild, false);
        }
        var chosen = quality - 1 < QualityButton.Length ? QualityButton[quality - 1] : null;
        SetInteractable(chosen, false);
        SetMarker(chosen, QualityMarkerChild, true);
        SetPlatformQuality(quality);
        Store.SetInt(SaveKeys.QualitySetting, quality);
    }

    private void ShowPage(GameObject? page)
    {
        foreach (var other in (ReadOnlySpan<GameObject?>)[GraphicList, AudioList, ControlList, AICarsList, LapsList])
            if (other != page)
                other?.SetActive(false);
        page?.SetActive(true);
    }

    private void SetPlatformQuality(int quality) => Runtime.Require<IQualitySettings>().Level = quality;

    private static void SetModeButton(Button? button, bool selectable)
    {
        SetInteractable(button, selectable);
        SetMarker(button, ControlMarkerChild, selectable);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
            button.Interactable = interactable;
    }

    private static void SetMarker(Button? button, int child, bool shown)
    {
        if (button is not null && child < button.Transform.ChildCount)
            button.Transform.GetChild(child).GameObject.SetActive(shown);
    }
}
