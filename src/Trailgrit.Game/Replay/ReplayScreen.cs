using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Replay;

/// <summary>
/// The replay's screen: a "REPLAY" badge at the top, and at the bottom a bar with the time, the
/// speed, the camera and the car watched, the scrub slider over the whole recording, and a line of
/// the controls in the player's own keys.
/// </summary>
public sealed class ReplayScreen
{
    private readonly GameObject _root;
    private readonly Label _status;
    private readonly Slider _scrub;
    private float? _scrubbed;
    private long _scrubbedFrame = -1;
    private (int Time, int Duration, bool Paused, string Speed, ReplayView View, int Watched, int Cars) _shown;

    private ReplayScreen(GameObject root, Label status, Slider scrub)
    {
        (_root, _status, _scrub) = (root, status, scrub);
        scrub.ValueChanged += value =>
        {
            _scrubbed = value;
            _scrubbedFrame = root.Runtime.Time.FrameCount;
        };
    }

    /// <summary>Where the viewer dragged the slider since the last look, seconds, or null.</summary>
    public float? Scrubbed
    {
        get
        {
            var value = _scrubbed;
            _scrubbed = null;
            return value;
        }
    }

    /// <summary>True in a frame the slider moved under the pointer: a drag on it is not a drag of the orbit.</summary>
    public bool IsScrubbing => _scrubbedFrame >= _root.Runtime.Time.FrameCount - 1;

    public GameObject Root => _root;

    /// <summary>The line of controls, as it reads in the player's keys.</summary>
    public string ControlsLine { get; private set; } = "";

    /// <summary>The screen, hidden until the replay plays, on a canvas over the result panel.</summary>
    public static ReplayScreen Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Replay", sortOrder: 14);
        var rect = canvas.RectTransform;
        var badge = Ui.Image(rect, "Badge", GamePalette.HudCard, 20f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(170f, 50f));
        var title = Ui.Label(badge.RectTransform, "Title", "REPLAY", 30f);
        title.Color = UiPalette.Accent;
        title.RectTransform.Stretch();

        var bar = Ui.Image(rect, "Bar", GamePalette.HudCard, 14f);
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(1240f, 118f));
        var status = Ui.Label(bar.RectTransform, "Status", "", 22f, HorizontalAlignment.Left);
        status.RaycastTarget = false;
        status.RectTransform.Place(Vector2.Zero, new Vector2(20f, 8f), new Vector2(1200f, 30f));
        var scrub = Ui.Slider(bar.RectTransform, "Scrub");
        scrub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(1200f, 32f));
        var controls = Ui.Label(bar.RectTransform, "Controls", "", 15f, HorizontalAlignment.Left);
        controls.Color = UiPalette.TextMuted;
        controls.RaycastTarget = false;
        controls.RectTransform.Place(Vector2.Zero, new Vector2(20f, 82f), new Vector2(1200f, 26f));
        var screen = new ReplayScreen(canvas.GameObject, status, scrub);
        screen.ControlsLine = controls.Text = Describe(scene.Runtime);
        canvas.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The controls in the player's first key for each, and the gamepad's.</summary>
    public static string Describe(Runtime runtime)
    {
        string Key(ControlAction action) => ControlBindings.Of(runtime, action).Keys is [var first, ..] ? KeyNames.Caption(first) : "-";
        string Pad(ControlAction action) => ControlBindings.Of(runtime, action).Buttons is [var first, ..] ? KeyNames.Caption(first) : "-";
        return $"{Key(ReplayBindings.PlayPause)} pause   {Key(ReplayBindings.Slower)}/{Key(ReplayBindings.Faster)} speed   "
            + $"{Key(ReplayBindings.Back)}/{Key(ReplayBindings.Ahead)} 5 s   {Key(ReplayBindings.NextCar)} car   "
            + $"{Key(ReplayBindings.Camera)} camera   drag orbit   {Key(ReplayBindings.Leave)} back    "
            + $"pad: {Pad(ReplayBindings.PreviousCar)}/{Pad(ReplayBindings.NextCar)} car, {Pad(ReplayBindings.Camera)} camera, right stick orbit";
    }

    public void Show(bool visible) => _root.SetActive(visible);

    /// <summary>The bar as the replay stands.</summary>
    public void Show(ReplayClock clock, ReplayView view, int watched, int cars)
    {
        _scrub.MaxValue = MathF.Max(0.01f, clock.Duration);
        _scrub.SetValueWithoutNotify(clock.Time);
        // Written only when it reads differently: most frames change nothing, or only the tenths.
        var reading = (Tenths(clock.Time), Tenths(clock.Duration), clock.Paused, clock.SpeedCaption, view, watched, cars);
        if (reading == _shown)
            return;
        _shown = reading;
        var camera = view switch
        {
            ReplayView.Trackside => "TRACKSIDE",
            ReplayView.Orbit => "FREE ORBIT",
            _ => "CHASE",
        };
        var car = watched == 0 ? "YOUR CAR" : $"CAR {watched + 1}/{cars}";
        _status.Text = $"{(clock.Paused ? "PAUSED" : "PLAYING")}  {clock.SpeedCaption}    {Clock(clock.Time)} / {Clock(clock.Duration)}    {camera}    {car}";
    }

    // As the clock text rounds them.
    private static int Tenths(float seconds) => (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);

    private static string Clock(float seconds) => $"{(int)(seconds / 60f)}:{seconds % 60f:00.0}";
}
