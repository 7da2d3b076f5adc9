using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Game.Screens;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The race's screens: the touch controls (the steering area hidden under the pause panel), the
/// heads-up slots for place, lap, coins and nitro, the pause button, the letterbox shown before
/// the start and the pause panel.
/// </summary>
internal static class RaceScreens
{
    private static readonly Color PauseDim = Color.Rgb(6, 8, 12, 0.62f);

    /// <summary>Builds the screens; the pause button calls <paramref name="onPause"/>. Returns the letterbox, hidden at the release.</summary>
    public static GameObject Build(Scene scene, KeshPlayHandler handler, RaceSetup choices, IReadOnlyList<GameObject> opponents, WaypointRoute route, Action onPause, AudioSource music)
    {
        var car = handler.PlayerCars[choices.Car].GetComponent<CarPhysics>();
        var controls = TouchControls.Create(scene, car);
        var nitro = car!.GameObject.AddComponent<NosExtended>();
        nitro.NitroButton = controls.Nitro;
        var progress = car.GetComponent<PlayerPosition>()!;
        progress.ControlsScreen = progress.MobileDragPanel = controls.GameObject;
        handler.MobileDragPanel = controls.GameObject;
        handler.NosButton = controls.Nitro!.GameObject;
        handler.NosButton.SetActive(false);

        // Under the controls and the heads-up display: the bars frame the grid, the buttons stay clear.
        var letterbox = Letterbox(Ui.Canvas(scene, "FadePanel", sortOrder: 4).RectTransform);
        var hud = Ui.Canvas(scene, "RaceHud", sortOrder: 6).RectTransform;
        var standing = Ui.Rect(hud, "Standing");
        standing.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(190f, 180f));
        var column = StackLayout.Column(standing, 12f, align: Align.Stretch);
        // The lap first: the place card comes on screen after the start, below it, and moves nothing.
        var (lap, lapValue, laps) = RaceResultScreens.ProgressCard(standing, "Lap", "LAP");
        column.Add(lap);
        var (place, placeValue, players) = RaceResultScreens.ProgressCard(standing, "Place", "POSITION");
        column.Add(place);
        (progress.CurrentLapText, progress.TotalLapsText, progress.PlayerPositionText, progress.TotalPlayersText) = (lapValue, laps, placeValue, players);
        handler.PostionText = place.GameObject;
        handler.PostionText.SetActive(false);
        Coins(hud);
        handler.NosSlider = NitroScreen.Gauge(hud).Card;
        nitro.Fill = handler.NosSlider.GetComponentInChildren<Slider>();
        handler.NosSlider.SetActive(false);
        OnScreenControlsPresence.Add(controls, handler.NosSlider.GetComponent<RectTransform>());
        RaceKeysCard.Add(hud);
        RaceProgressScene.Add(scene, progress, hud, opponents, route, handler.OnWhichButton);
        // The coin total the finish and the double-coins video rewrite is the result panel's, and so is the offer.
        handler.TotalCreditT = progress.TotalCreditT;
        handler.AdScreenForDoubleCoins = progress.AdScreenForDoubleCoins;

        var pause = Ui.Button(hud, "PauseButton", "II", 30f);
        pause.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(72f, 72f));
        pause.GetComponent<Image>()!.Color = GamePalette.Secondary;
        pause.Click += onPause;
        Keys(pause, ControlBindings.Of(scene.Runtime, RaceBindings.Pause).Keys);
        // The pause button belongs to the steering area: it goes away with it while the panel is open.
        pause.Transform.SetParent(controls.Transform);
        RescueScreen.Build(car, TrackEnvironments.All[choices.Environment].Routes[choices.Route].OffRoadBeyond, hud, controls);

        handler.PauseVeil = PauseVeil(scene);
        handler.PauseVeil.SetActive(false);
        handler.PausePanel = PausePanel(scene, handler, music);
        handler.PausePanel.SetActive(false);
        return letterbox;
    }

    /// <summary>Dark bars over the top and bottom of the view until the start: the grid seen as a shot, not yet the race.</summary>
    private static GameObject Letterbox(RectTransform hud)
    {
        var bars = Ui.Rect(hud, "FadePanel");
        bars.Stretch();
        var black = Color.Rgb(0, 0, 0, 0.82f);
        var top = Ui.Image(bars, "Top", black);
        top.RaycastTarget = false;
        top.RectTransform.AnchorMin = Vector2.Zero;
        top.RectTransform.AnchorMax = new Vector2(1f, 0f);
        top.RectTransform.Pivot = Vector2.Zero;
        top.RectTransform.SizeDelta = new Vector2(0f, 84f);
        var bottom = Ui.Image(bars, "Bottom", black);
        bottom.RaycastTarget = false;
        bottom.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bottom.RectTransform.AnchorMax = Vector2.One;
        bottom.RectTransform.Pivot = new Vector2(0f, 1f);
        bottom.RectTransform.SizeDelta = new Vector2(0f, 84f);
        return bars.GameObject;
    }

    /// <summary>The saved coin total at the top right, left of the pause and rescue buttons.</summary>
    private static void Coins(RectTransform hud)
    {
        var card = Ui.Image(hud, "Coins", GamePalette.HudCard, 12f);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(1f, 0f), new Vector2(RescueScreen.ButtonOffset.X - 80f, 20f), new Vector2(200f, 72f));
        var coin = Ui.Image(card.RectTransform, "Coin", GamePalette.Gold, 16f);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(32f, 32f));
        var amount = Ui.Label(card.RectTransform, "TotalCreditT", "", 30f, HorizontalAlignment.Right);
        amount.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 40f));
        amount.GameObject.AddComponent<CoinTotalLabel>().Label = amount;
    }

    /// <summary>
    /// The race dimmed as the pause panel dims it, with "PAUSED" across it, while the panel waits on
    /// its advert; it takes the taps, so nothing under it drives the frozen race.
    /// </summary>
    private static GameObject PauseVeil(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "PauseVeil", sortOrder: 9);
        Ui.Image(canvas.RectTransform, "Backdrop", PauseDim).RectTransform.Stretch();
        var title = Ui.Label(canvas.RectTransform, "Title", "PAUSED", 64f);
        title.Color = UiPalette.Accent;
        title.RectTransform.Stretch();
        return canvas.GameObject;
    }

    /// <summary>The pause panel over a dimmed race: resume, restart, home, rate us and the sound switch.</summary>
    private static GameObject PausePanel(Scene scene, KeshPlayHandler handler, AudioSource music)
    {
        var panel = Widgets.Modal(Ui.Canvas(scene, "PausePanel", sortOrder: 10).RectTransform, new Vector2(440f, 0f), 16f, new Padding(50f, 28f, 50f, 32f), PauseDim);
        panel.Title("PAUSED");
        var runtime = scene.Runtime;
        foreach (var (name, caption, keys, primary) in new (string, string, IReadOnlyList<Key>, bool)[]
                 {
                     ("Resume", "RESUME", [Key.Escape], true),
                     ("Restart", "RESTART", ControlBindings.Of(runtime, RaceBindings.Restart).Keys, false),
                     ("Home", "HOME", ControlBindings.Of(runtime, RaceBindings.Home).Keys, false),
                     ("OnRateUS", "RATE US", [], false),
                 })
            Keys(panel.Button(name, caption, () => handler.OnWhichButton(name), primary), keys);
        var resume = panel.Card.Transform.Find("Resume")!.GameObject.GetComponent<Button>()!;
        Ui.FocusScope(panel.Screen, resume, resume);

        var store = scene.Runtime.Store;
        var sound = Ui.Toggle(panel.Card, "Sound", "SOUND", isOn: (store?.GetInt(SaveKeys.AudioActive) ?? 0) == 0);
        sound.RectTransform.SizeDelta = new Vector2(0f, 44f);
        panel.Rows.AddSpace(4f);
        panel.Rows.Add(sound);
        sound.ValueChanged += on =>
        {
            // "AudioActive" set means the player switched the sound off.
            store?.SetInt(SaveKeys.AudioActive, on ? 0 : 1);
            scene.Runtime.Require<AudioSystem>().ListenerVolume = on ? 1f : 0f;
            handler.ButtonS?.Play();
        };
        var musicSwitch = Ui.Toggle(panel.Card, "Music", "MUSIC", isOn: (store?.GetInt(SaveKeys.MusicActive) ?? 0) == 0);
        musicSwitch.RectTransform.SizeDelta = new Vector2(0f, 44f);
        panel.Rows.Add(musicSwitch);
        musicSwitch.ValueChanged += on =>
        {
            // "MusicActive" set means the player switched the music off.
            store?.SetInt(SaveKeys.MusicActive, on ? 0 : 1);
            music.Mute = !on;
            handler.ButtonS?.Play();
        };

        // The keys that are not on a button of their own.
        var keyLine = Ui.Label(panel.Card, "Keys", $"{FirstKey(runtime, RaceBindings.Nitro)}  nitro    {FirstKey(runtime, RaceBindings.Handbrake)}  handbrake    {FirstKey(runtime, RaceBindings.Rescue)}  rescue", 16f);
        keyLine.Color = UiPalette.TextMuted;
        keyLine.RaycastTarget = false;
        keyLine.RectTransform.SizeDelta = new Vector2(0f, 24f);
        panel.Rows.Add(keyLine);
        return panel.Screen;
    }

    private static string FirstKey(Runtime runtime, ControlAction action) =>
        ControlBindings.Of(runtime, action).Keys is [var first, ..] ? KeyNames.Caption(first) : "-";

    private static void Keys(Button button, IReadOnlyList<Key> keys)
    {
        foreach (var key in keys)
            button.GameObject.AddComponent<RunButton>().keyPress = key;
    }
}
