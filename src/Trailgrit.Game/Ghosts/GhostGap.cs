using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// On the player's car: at each waypoint, and at the line, how far the player is ahead of the
/// ghost or behind it, "-0.42" in green when ahead, "+0.42" in red when behind, on a card left of
/// the clock, clear of the coins at the top right. It stays until the next waypoint.
/// </summary>
public sealed class GhostGap : Behaviour
{
    public static readonly Color Ahead = new(0.35f, 0.95f, 0.45f);
    public static readonly Color Behind = new(1f, 0.3f, 0.25f);

    private WaypointSplits? _splits;
    private float[] _ghostSplits = [];
    private int _lapsSeen;

    /// <summary>The player's lap timer.</summary>
    public AIVehicle? Timer { get; set; }

    /// <summary>The lap raced against.</summary>
    public GhostLap? Lap { get; set; }

    /// <summary>The card the gap is written on; hidden until the first waypoint.</summary>
    public Image? Card { get; set; }

    public Label? Text { get; set; }

    /// <summary>The last gap shown, seconds, negative when the player is ahead; NaN before the first.</summary>
    public float Shown { get; private set; } = float.NaN;

    /// <summary>The text of a gap: its sign always, hundredths of a second.</summary>
    public static string Format(float seconds) =>
        (seconds < 0f ? "-" : "+") + MathF.Abs(seconds).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The gap's card on the race screen's <paramref name="hud"/>, left of the clock's, and its counter on the player's car.</summary>
    public static GhostGap Build(RectTransform hud, GameObject car, AIVehicle timer, GhostLap lap)
    {
        var card = Ui.Image(hud, "GhostGap", GamePalette.HudCard, 12f);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-240f, 20f), new Vector2(140f, 52f));
        var text = Ui.Label(card.RectTransform, "Text", "", 30f);
        text.RectTransform.Stretch();
        card.GameObject.SetActive(false);
        var gap = car.AddComponent<GhostGap>();
        gap.Timer = timer;
        gap.Lap = lap;
        gap.Card = card;
        gap.Text = text;
        return gap;
    }

    protected override void OnStart()
    {
        if (Timer?.Route is not { } route || Lap is null)
            return;
        _splits = new WaypointSplits(route);
        _ghostSplits = WaypointSplits.Of(Lap, route);
    }

    protected override void OnPhysicsStep()
    {
        if (_splits is null || Timer?.Route is not { } route || Lap is null || GameUI.manage is not { gameStarted: true })
            return;
        if (Timer.LapTimes.Count > _lapsSeen)
        {
            _lapsSeen = Timer.LapTimes.Count;
            Show(Timer.LapTimes[^1] - Lap.LapSeconds);
            _splits.NewLap();
        }
        var passed = _splits.Advance(RouteLine.Locate(route, Transform.Position).Along, Timer.LapTime, out var at);
        if (passed >= 0 && !float.IsNaN(_ghostSplits[passed]))
            Show(at - _ghostSplits[passed]);
    }

    private void Show(float gap)
    {
        Shown = gap;
        if (Text is not null)
        {
            Text.Text = Format(gap);
            Text.Color = gap < 0f ? Ahead : Behind;
        }
        Card?.GameObject.SetActive(true);
    }
}
