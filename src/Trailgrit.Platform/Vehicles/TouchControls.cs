using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The race's on-screen controls on their own canvas: brake, gas and nitro at the bottom right,
/// and at the bottom left either the two arrows or the steering wheel, whichever the registry's
/// steering-input mode asks for. Tilt shows the pedals alone; the joystick hides everything.
/// A game may fade them out while the player drives by other means (<see cref="Opacity"/>).
/// </summary>
public sealed class TouchControls : Behaviour
{
    public const string CanvasName = "TouchControls";

    private static readonly Color PedalColor = Color.Rgb(30, 36, 44, 0.7f);
    private static readonly Color GasColor = Color.Rgb(46, 160, 67, 0.85f);
    private static readonly Color BrakeColor = Color.Rgb(200, 52, 44, 0.85f);
    private static readonly Color NitroColor = Color.Rgb(40, 130, 230, 0.9f);

    private VehicleRegistry _registry = null!;

    /// <summary>The group holding the brake, gas and nitro buttons.</summary>
    public GameObject? Pedals { get; set; }

    /// <summary>The group holding the left and right arrows.</summary>
    public GameObject? Arrows { get; set; }

    public SteeringWheel? Wheel { get; set; }

    public PedalButton? Gas { get; set; }

    public PedalButton? Nitro { get; set; }

    /// <summary>
    /// How much of the controls shows, 0 to 1. At 0 they are off screen like the joystick mode's,
    /// so a pedal or arrow held on them is let go; their keys still reach them.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>True while the mode's controls are on screen: not faded all the way out, and not the joystick mode's none.</summary>
    public bool Shown => Opacity > 0f && (Pedals?.ActiveSelf ?? false);

    private (UiGraphic Graphic, float FullAlpha)[]? _faded;
    private readonly List<PedalButton> _pedals = new();
    private float _drawnOpacity = 1f;

    /// <summary>
    /// Adds the controls to a scene and links them: the nitro button holds the gas button down, and
    /// the player input of <paramref name="car"/>, when given, presses it for the nitro key.
    /// </summary>
    public static TouchControls Create(Scene scene, CarPhysics? car = null)
    {
        var canvas = Ui.Canvas(scene, CanvasName, sortOrder: 5);
        var root = canvas.RectTransform;
        var controls = canvas.GameObject.AddComponent<TouchControls>();

        var pedals = Ui.Rect(root, "Pedals");
        pedals.Stretch();
        Pedal(pedals, PedalInput.Brake, "BRAKE", BrakeColor, new Vector2(-200f, -36f), new Vector2(130f, 150f), 24f);
        var gas = Pedal(pedals, PedalInput.Gas, "GAS", GasColor, new Vector2(-40f, -36f), new Vector2(140f, 200f), 28f);
        var nitro = Pedal(pedals, PedalInput.Nitro, "NOS", NitroColor, new Vector2(-52f, -262f), new Vector2(116f, 116f), 26f);
        nitro.raceuic = gas;

        var arrows = Ui.Rect(root, "Arrows");
        arrows.Stretch();
        Arrow(arrows, PedalInput.Left, "\u2190", new Vector2(40f, -36f));
        Arrow(arrows, PedalInput.Right, "\u2192", new Vector2(210f, -36f));

        var wheelImage = Ui.Image(root, "SteeringWheel", PedalColor, 120f);
        wheelImage.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -36f), new Vector2(240f, 240f));
        var hub = Ui.Image(wheelImage.RectTransform, "Spoke", Color.Rgb(230, 236, 242, 0.85f), 6f);
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(16f, 90f));
        var wheel = wheelImage.GameObject.AddComponent<SteeringWheel>();

        controls.Pedals = pedals.GameObject;
        controls.Arrows = arrows.GameObject;
        controls.Wheel = wheel;
        controls.Gas = gas;
        controls.Nitro = nitro;
        if (car?.GetComponent<PlayerCarInput>() is { } driver)
            driver.NitroButton = nitro;
        controls.ShowForMode(scene.Runtime.Require<VehicleRegistry>().SteeringMode);
        return controls;
    }

    /// <summary>Shows the parts the mode uses and hides the rest.</summary>
    public void ShowForMode(SteeringInputMode mode)
    {
        var on = Opacity > 0f;
        if (!on && (Pedals?.ActiveSelf ?? false))
        {
            FadeOff();
            return;
        }
        Pedals?.SetActive(on && mode != SteeringInputMode.Joystick);
        Arrows?.SetActive(on && mode == SteeringInputMode.TouchButtons);
        Wheel?.GameObject.SetActive(on && mode == SteeringInputMode.SteeringWheel);
        if (on && Opacity != _drawnOpacity)
            DrawAt(Math.Clamp(Opacity, 0f, 1f));
    }

    // The settings can change the mode at any time, so the controls follow it every frame.
    protected internal override void OnWake() => _registry = Runtime.Require<VehicleRegistry>();

    // The scene is built by now, buttons added to the groups later included (the rescue): read here,
    // what a fade and a fade-off walk is not made while the player drives.
    protected internal override void OnStart()
    {
        _faded = FadedGraphics();
        Pedals?.GetComponentsInChildren(_pedals, includeInactive: true);
    }

    protected internal override void OnFrame() => ShowForMode(_registry.SteeringMode);

    // Put away as a whole (the pause does), the controls end every hold, a key's too, as the pedals
    // do when they leave the screen themselves; faded out or in the joystick mode they did not.
    protected internal override void OnDisabled()
    {
        foreach (var pedal in _pedals)
            pedal.LetGo();
    }

    // Faded out, the controls let go of what the pointer held on them; the nitro key (and the gas the
    // nitro holds down for it) still holds what it held, and lets go of it when released.
    private void FadeOff()
    {
        foreach (var pedal in _pedals)
            pedal.KeepKeyHoldWhenHidden = true;
        Pedals!.SetActive(false);
        Arrows?.SetActive(false);
        Wheel?.GameObject.SetActive(false);
        foreach (var pedal in _pedals)
            pedal.KeepKeyHoldWhenHidden = false;
    }

    // Every graphic of the groups keeps its own alpha at full opacity: the pedals are see-through to
    // begin with, and a button may be added to a group after the controls are made (the rescue).
    private void DrawAt(float opacity)
    {
        _drawnOpacity = opacity;
        // The graphics and their own alphas are read once: a fade redraws them every frame for half a second.
        _faded ??= FadedGraphics();
        foreach (var (graphic, full) in _faded)
            graphic.Color = graphic.Color.WithAlpha(full * opacity);
    }

    private (UiGraphic Graphic, float FullAlpha)[] FadedGraphics() =>
        [.. ((GameObject?[])[Pedals, Arrows, Wheel?.GameObject]).OfType<GameObject>()
            .SelectMany(group => group.GetComponentsInChildren<UiGraphic>(includeInactive: true))
            .Select(graphic => (graphic, graphic.Color.A))];

    private static PedalButton Pedal(RectTransform parent, string name, string caption, Color color, Vector2 fromBottomRight, Vector2 size, float fontSize)
    {
        var image = Ui.Image(parent, name, color, UiPalette.PanelRadius);
        image.RectTransform.Place(new Vector2(1f, 1f), fromBottomRight, size);
        Ui.Label(image.RectTransform, "Text", caption, fontSize).RectTransform.Stretch();
        return image.GameObject.AddComponent<PedalButton>();
    }

    private static void Arrow(RectTransform parent, string name, string caption, Vector2 fromBottomLeft)
    {
        var image = Ui.Image(parent, name, PedalColor, UiPalette.PanelRadius);
        image.RectTransform.Place(new Vector2(0f, 1f), fromBottomLeft, new Vector2(140f, 140f));
        Ui.Label(image.RectTransform, "Text", caption, 48f).RectTransform.Stretch();
        image.GameObject.AddComponent<PedalButton>();
    }
}
