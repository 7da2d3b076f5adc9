using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>Target times of a time trial, seconds, for one, two and three stars.</summary>
public readonly record struct StarTimes(float One, float Two, float Three)
{
    /// <summary>
    /// Average speeds, km/h, a lap from the standing start must beat for each star. A computer driver
    /// laps every route in the starter jeep at 85 to 97 km/h: three stars take a clean lap close to
    /// that, one a steady drive with a few mistakes.
    /// </summary>
    public static readonly (float One, float Two, float Three) Pace = (60f, 70f, 80f);

    /// <summary>The targets of a lap of this length, metres, on ground that slows a car by <paramref name="roughness"/> (1 is the smoothest).</summary>
    public static StarTimes ForLap(float metres, float roughness = 1f) => new(
        metres / (Pace.One / 3.6f) * roughness,
        metres / (Pace.Two / 3.6f) * roughness,
        metres / (Pace.Three / 3.6f) * roughness);
}

/// <summary>
/// The time trial's screen in the race's look: the countdown in the middle, the best time, the
/// drift meter and the warning signs over the view, the pause panel with its sound and music
/// switches, the finish card with its stars and pay, and the fade with the loading bar over all.
/// </summary>
public static class TimeTrialScreen
{
    private static readonly Color WarningRed = Color.Rgb(200, 36, 30, 0.92f);
    private static readonly Color StarUnearned = new(0.28f, 0.28f, 0.3f);

    /// <summary>Builds the screen and its <see cref="GameUI"/>, judged against <paramref name="targets"/>.</summary>
    public static GameUI Build(Scene scene, StarTimes targets)
    {
        var ui = scene.CreateObject("GameUI").AddComponent<GameUI>();
        var panels = ui.panels;
        panels.gameStart = StartPanel(scene, out var fade);
        panels.gamePlay = PlayPanel(scene);
        panels.gamePuased = PausePanel(scene, ui);
        panels.gameFinish = FinishPanel(scene, ui, targets);
        panels.gameStart.FadeBackGround = fade;
        ui.sounds.countDown = Sounds.Countdown;
        ui.sounds.countStart = Sounds.CountdownStart;
        return ui;
    }

    private static GameUI.Panels.GameStart StartPanel(Scene scene, out ScreenFade fade)
    {
        var canvas = Ui.Canvas(scene, "GameStart", sortOrder: 8);
        var count = Ui.Label(canvas.RectTransform, "StartTime", "", 200f);
        count.Color = Color.White;
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 260f));
        count.GameObject.AddComponent<AudioSource>();

        // The fade and the loading bar sit over everything, the pause and finish panels too: they are how the race is left.
        var leaving = Ui.Canvas(scene, "Leaving", sortOrder: 20).RectTransform;
        var veil = Ui.Image(leaving, "Fade", Color.Black.WithAlpha(0f));
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        fade = veil.GameObject.AddComponent<ScreenFade>();
        var loading = Ui.Rect(leaving, "Loading");
        loading.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(520f, 70f));
        var rows = StackLayout.Column(loading, 10f, align: Align.Stretch);
        var caption = Ui.Label(loading, "Caption", "LOADING", 24f);
        caption.Color = UiPalette.TextMuted;
        caption.RectTransform.SizeDelta = new Vector2(0f, 30f);
        rows.Add(caption);
        var track = Ui.Image(loading, "Track", UiPalette.Track, 8f);
        track.RectTransform.SizeDelta = new Vector2(0f, 20f);
        rows.Add(track);
        var bar = Ui.Image(track.RectTransform, "Bar", UiPalette.Accent, 8f);
        bar.RectTransform.Stretch();
        bar.FillAmount = 0f;
        loading.GameObject.SetActive(false);

        return new GameUI.Panels.GameStart
        {
            root = canvas.GameObject,
            startTimeUI = count,
            loading = loading.GameObject,
            loadingBar = bar,
        };
    }

    private static GameUI.Panels.GamePlay PlayPanel(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "GamePlay", sortOrder: 7);
        var root = canvas.RectTransform;

        // The clock's card at the top centre: the best time to beat and, under it, the penalty in red while it runs.
        var top = Ui.Image(root, "TimeCard", GamePalette.HudCard, 12f);
        top.RaycastTarget = false;
        top.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 0f));
        var lines = StackLayout.Column(top.RectTransform, 2f, new Padding(16f, 8f, 16f, 10f), Align.Stretch);
        lines.FitLength = true;
        var best = Ui.Label(top.RectTransform, "BestTime", "Best: --:--.--", 26f);
        best.RectTransform.SizeDelta = new Vector2(0f, 34f);
        lines.Add(best);
        var penalty = Ui.Label(top.RectTransform, "Penalty", "PENALTY", 18f);
        penalty.RectTransform.SizeDelta = new Vector2(0f, 24f);
        lines.Add(penalty);

        // The drift meter at the top left, under the lap card and clear of the steering: a wheel that fills and spins while coins are earned.
        var meter = Ui.Rect(root, "DriftMeter");
        meter.Place(Vector2.Zero, new Vector2(40f, 116f), new Vector2(150f, 190f));
        var dial = EmptyDial(meter);
        // A spinning gold tile, small enough that its corners stay inside the dial as it turns.
        var wheel = Ui.Image(dial.RectTransform, "DriftWheel", GamePalette.Gold, 14f);
        wheel.RaycastTarget = false;
        wheel.FillMethod = FillMethod.Radial;
        wheel.FillAmount = 0f;
        wheel.RectTransform.Stretch(22f, 22f, 22f, 22f);
        var points = Ui.Label(dial.RectTransform, "DriftText", "", 34f);
        points.Color = Color.Black;
        points.RectTransform.Stretch();
        var multiplier = Ui.Label(meter, "DriftXText", "1X", 40f);
        multiplier.Color = GamePalette.Gold;
        multiplier.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 54f));
        multiplier.GameObject.AddComponent<TextPulse>();
        multiplier.GameObject.SetActive(false);

        var wrongWay = Ui.Image(root, "WrongWay", WarningRed, 16f);
        wrongWay.RaycastTarget = false;
        wrongWay.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(380f, 84f));
        Ui.Label(wrongWay.RectTransform, "Text", "WRONG WAY", 44f).RectTransform.Stretch();
        wrongWay.GameObject.SetActive(false);

        var brake = Ui.Image(root, "BrakeWarning", Color.White.WithAlpha(0.2f), 12f);
        brake.RaycastTarget = false;
        brake.Tint = WarningRed;
        brake.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(120f, 40f));
        Ui.Label(brake.RectTransform, "Text", "BRAKE", 22f).RectTransform.Stretch();

        return new GameUI.Panels.GamePlay
        {
            root = canvas.GameObject,
            wrongWay = wrongWay,
            driftWheel = wheel,
            brakeWarning = brake,
            bestTime = best,
            driftText = points,
            driftXText = multiplier,
            penaltyText = penalty,
        };
    }

    /// <summary>
    /// The drift meter's face as it stands between drifts: a light track ring round a dark face and
    /// dimmed ticks, so that the meter reads as a gauge waiting to fill, not as a hole in the screen.
    /// </summary>
    private static Image EmptyDial(RectTransform meter)
    {
        const float size = 130f;
        const float ring = 9f;
        var dial = Ui.Image(meter, "Dial", DialRing, size * 0.5f);
        dial.RaycastTarget = false;
        dial.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size, size));
        var face = Ui.Image(dial.RectTransform, "Face", UiPalette.PanelRaised, size * 0.5f - ring);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(ring, ring, ring, ring);
        const int ticks = 12;
        var tickRadius = size * 0.5f - ring - 9f;
        for (var i = 0; i < ticks; i++)
        {
            var angle = i * MathF.Tau / ticks;
            var tick = Ui.Image(dial.RectTransform, $"Tick{i}", DialTick, 1.5f);
            tick.RaycastTarget = false;
            tick.Rotation = i * 360f / ticks;
            tick.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * tickRadius, new Vector2(3f, i % 3 == 0 ? 12f : 7f));
        }
        return dial;
    }

    private static readonly Color DialRing = Color.White.WithAlpha(0.3f);
    private static readonly Color DialTick = Color.White.WithAlpha(0.4f);

    private static GameUI.Panels.GamePuased PausePanel(Scene scene, GameUI ui)
    {
        var panel = CardPanel(scene, "GamePaused", "PAUSED", 440f);
        var (canvas, card, rows) = panel;
        var resume = ButtonRow(panel, "Resume", "RESUME", ui.ResumeGame, primary: true, [Key.Enter]);
        Ui.FocusScope(canvas, resume, resume);
        ButtonRow(panel, "Restart", "RESTART", ui.RestartGame, primary: false, ControlBindings.Of(scene.Runtime, Race.RaceBindings.Restart).Keys);
        ButtonRow(panel, "Menu", "MENU", ui.MainMenu, primary: false, ControlBindings.Of(scene.Runtime, Race.RaceBindings.Home).Keys);
        rows.AddSpace(4f);
        var sound = Ui.Toggle(card, "Sound", "SOUND");
        sound.RectTransform.SizeDelta = new Vector2(0f, 44f);
        rows.Add(sound);
        sound.ValueChanged += _ => ui.DisableAudio(sound);
        var music = Ui.Toggle(card, "Music", "MUSIC");
        music.RectTransform.SizeDelta = new Vector2(0f, 44f);
        rows.Add(music);
        music.ValueChanged += _ => ui.DisableMusic(music);
        canvas.SetActive(false);
        return new GameUI.Panels.GamePuased { root = canvas, audioToggle = sound, musicToggle = music };
    }

    private static GameUI.Panels.GameFinish FinishPanel(Scene scene, GameUI ui, StarTimes targets)
    {
        var (canvas, card, rows) = CardPanel(scene, "GameFinish", "FINISHED", 520f);
        var starRow = Ui.Row(card, "Stars", 24f, justify: Align.Center);
        starRow.RectTransform.SizeDelta = new Vector2(0f, 72f);
        rows.Add(starRow);
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Ui.Image(starRow.RectTransform, $"Star{i + 1}", StarUnearned, 32f);
            stars[i].Tint = GamePalette.Gold;
            stars[i].RaycastTarget = false;
            stars[i].RectTransform.SizeDelta = new Vector2(64f, 64f);
            starRow.Add(stars[i]);
        }
        Label Line(string name, float size = 24f)
        {
            var label = Ui.Label(card, name, "", size);
            label.RectTransform.SizeDelta = new Vector2(0f, size + 8f);
            rows.Add(label);
            return label;
        }
        var finish = new GameUI.Panels.GameFinish
        {
            root = canvas,
            yourTime = Line("YourTime", 30f),
            penaltyTime = Line("PenaltyTime"),
            bestTime = Line("BestTime"),
            racePrize = Line("RacePrize"),
            driftPrize = Line("DriftPrize"),
            totalPrize = Line("TotalPrize", 30f),
            stars = new GameUI.Panels.StarClass
            {
                Star1Time = targets.One,
                Star2Time = targets.Two,
                Star3Time = targets.Three,
                Star1 = stars[0],
                Star2 = stars[1],
                Star3 = stars[2],
            },
        };
        finish.totalPrize!.Color = GamePalette.Gold;
        rows.AddSpace(8f);
        var buttons = Ui.Row(card, "Buttons", 16f, justify: Align.Center);
        buttons.RectTransform.SizeDelta = new Vector2(0f, 64f);
        rows.Add(buttons);
        foreach (var (name, caption, action, binding) in new (string, string, Action, ControlAction)[]
                 {
                     ("Restart", "RESTART", ui.RestartGame, Race.RaceBindings.Restart),
                     ("Menu", "MENU", ui.MainMenu, Race.RaceBindings.Home),
                 })
        {
            var button = Ui.Button(buttons.RectTransform, name, caption, 24f);
            button.RectTransform.SizeDelta = new Vector2(200f, 64f);
            button.Click += action;
            Shortcuts(button, ControlBindings.Of(scene.Runtime, binding).Keys);
            buttons.Add(button);
        }
        // The replay takes this button as the race scene builds it; on a row of its own under the two.
        rows.Add(RaceResultScreens.ReplayButton(card));
        var exits = buttons.RectTransform.Transform;
        Ui.FocusScope(canvas, exits.Find("Menu")!.GameObject.GetComponent<Button>(), exits.Find("Restart")!.GameObject.GetComponent<Button>()!);
        canvas.SetActive(false);
        return finish;
    }

    /// <summary>A dimmed screen with a titled card whose rows stand in a column, on a canvas of its own.</summary>
    private static ModalCard CardPanel(Scene scene, string name, string title, float width)
    {
        var panel = Widgets.Modal(Ui.Canvas(scene, name, sortOrder: 10).RectTransform, new Vector2(width, 0f), 12f, new Padding(50f, 28f, 50f, 32f));
        panel.Title(title);
        return panel;
    }

    private static Button ButtonRow(ModalCard panel, string name, string caption, Action action, bool primary, IReadOnlyList<Key> keys)
    {
        var button = panel.Button(name, caption, action, primary);
        Shortcuts(button, keys);
        return button;
    }

    private static void Shortcuts(Button button, IReadOnlyList<Key> keys)
    {
        foreach (var key in keys)
            button.GameObject.AddComponent<RunButton>().keyPress = key;
    }
}
