using System.Numerics;
using Trailgrit.Game.Run;
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Screens;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>The race's on-screen controls against the player's devices, and the heads-up cards around the road.</summary>
[Collection(GarageCollection.Name)]
public sealed class OnScreenControlsTests : IDisposable
{
    /// <summary>
    /// The part of the screen, as shares of its width and height from the top-left corner, where the
    /// road ahead and the cars are. The chase camera holds the car's centre in the middle third across
    /// and between half and nine tenths down; the car is about a fifth of the width wide at 16:9 and
    /// a little more at 4:3, so its body reaches a quarter in from either side. Above it the road
    /// runs up to its vanishing point a little over a third down, and opponents ahead drive on it
    /// there. The sky above and the verges to the sides can take the cards.
    /// </summary>
    private static readonly (float Left, float Top, float Right, float Bottom) RoadRegion = (0.25f, 0.35f, 0.75f, 0.95f);

    /// <summary>The heads-up cards, by their path under the race's canvas.</summary>
    private static readonly string[] HudCards = ["Standing/Lap", "Standing/Place", "PlaceBadge", "Coins", "MiniMapView", "NosSlider", "RaceKeys/Card"];

    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: _ => { });

    public OnScreenControlsTests()
    {
        GarageFixture.ResetStatics();
        PedalButton.ISGAS = true;
    }

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    private InputState Input => _host.Runtime.Require<InputState>();

    private TouchControls Controls => _host.Runtime.FindObjectOfType<TouchControls>()!;

    private OnScreenControlsPresence Presence => _host.Runtime.FindObjectOfType<OnScreenControlsPresence>()!;

    private RectTransform Gauge => _host.Runtime.FindObjectOfType<KeshPlayHandler>()!.NosSlider!.GetComponent<RectTransform>()!;

    public static TheoryData<int, int, bool> Layouts()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
            foreach (var shown in new[] { true, false })
                data.Add(width, height, shown);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_card_covers_the_road_and_the_nitro_gauge_covers_no_control(int width, int height, bool controlsShown)
    {
        Load(controlsShown ? OnScreenControls.Always : OnScreenControls.Never);
        var handler = _host.Runtime.FindObjectOfType<KeshPlayHandler>()!;
        // Every card on screen, as after the start, and the keys card as the first race opens it.
        Assert.True(KeysCard.IsOpen);
        handler.NosSlider!.SetActive(true);
        handler.PostionText!.SetActive(true);
        _host.Runtime.Require<UiSystem>().SetScreenSize(width, height);
        _host.Step(2);

        Assert.Equal(controlsShown, Controls.Shown);
        var road = new UiRect(RoadRegion.Left * width, RoadRegion.Top * height, (RoadRegion.Right - RoadRegion.Left) * width, (RoadRegion.Bottom - RoadRegion.Top) * height);
        var hud = _host.Runtime.FindObjectOfType<KeshPlayHandler>()!.NosSlider!.Transform.Parent!;
        foreach (var path in HudCards)
        {
            var card = hud.Find(path)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(card, road), $"{path} at {card} covers the road {road} at {width}×{height}");
        }
        var gauge = Gauge.ScreenRect;
        foreach (var control in Controls.GameObject.GetComponentsInChildren<Image>())
            Assert.False(Overlap(gauge, control.RectTransform.ScreenRect), $"the nitro gauge {gauge} covers {control.Name} at {width}×{height}");
    }

    [Fact]
    public void On_auto_the_controls_fade_after_the_keys_take_over_and_come_back_with_the_mouse()
    {
        Load(OnScreenControls.Auto);
        var beside = Gauge.AnchorMin;
        Press(Key.W);
        _host.Advance(OnScreenControlsPresence.HideAfter - 0.5);
        Assert.True(Controls.Shown);
        // Keys pressed on the way do not put off the fade: the player is on the keys.
        Press(Key.A);
        _host.Advance(0.7);
        Assert.InRange(Controls.Opacity, 0.01f, 0.99f);
        _host.Advance(OnScreenControlsPresence.FadeTime);
        Assert.False(Controls.Shown);
        Assert.NotEqual(beside, Gauge.AnchorMin);

        Input.SetMousePosition(new Vector2(300f, 300f));
        _host.Step(2);
        Assert.Equal((true, 1f), (Controls.Shown, Controls.Opacity));
        Assert.Equal(beside, Gauge.AnchorMin);
    }

    [Theory]
    [InlineData(OnScreenControls.Always, true)]
    [InlineData(OnScreenControls.Never, false)]
    public void Always_and_never_ignore_the_devices(OnScreenControls choice, bool shown)
    {
        Load(choice);
        Assert.Equal(shown, Controls.Shown);
        Press(Key.W);
        _host.Advance(OnScreenControlsPresence.HideAfter + OnScreenControlsPresence.FadeTime + 0.5);
        Assert.Equal(shown, Controls.Shown);
        Input.SetMousePosition(new Vector2(300f, 300f));
        _host.Step(2);
        Assert.Equal(shown, Controls.Shown);
    }

    [Fact]
    public void Nitro_held_with_the_mouse_keeps_the_controls_and_is_let_go_when_they_go()
    {
        var (car, topSpeed) = LoadUntilNitro();
        var nitro = Controls.Nitro!;
        Input.SetMousePosition(nitro.GetComponent<RectTransform>()!.ScreenRect.Center);
        Input.SetMouseButton(MouseButton.Left, true);
        _host.Step(2);
        Press(Key.D);
        _host.Advance(OnScreenControlsPresence.HideAfter + OnScreenControlsPresence.FadeTime + 0.5);
        Assert.True(Controls.Shown);
        Assert.True(nitro.IsNos);

        Presence.Choice = OnScreenControls.Never;
        _host.Step(2);
        Assert.False(Controls.Shown);
        Assert.Equal((false, false, topSpeed), (nitro.IsNos, Controls.Gas!.pressing, car.MaximumSpeed));
        Input.SetMouseButton(MouseButton.Left, false);
        _host.Step(2);
        Assert.Equal(topSpeed, car.MaximumSpeed);
    }

    [Fact]
    public void Nitro_held_on_its_key_burns_on_through_the_fade_with_one_speed_bonus()
    {
        var (car, topSpeed) = LoadUntilNitro();
        // The nitro alone: the gas it holds down must stay held through the fade as well.
        Input.SetKey(Key.N, true);
        _host.Advance(OnScreenControlsPresence.HideAfter + OnScreenControlsPresence.FadeTime + 0.5);
        Assert.False(Controls.Shown);
        Assert.True(Controls.Nitro!.IsNos);
        Assert.Equal((topSpeed + PedalButton.NitroSpeedBonus, true), (car.MaximumSpeed, Controls.Gas!.pressing));

        Input.SetKey(Key.N, false);
        _host.Step(2);
        Assert.False(Controls.Nitro.IsNos);
        Assert.Equal(topSpeed, car.MaximumSpeed);
    }

    [Fact]
    public void The_first_race_of_a_save_opens_the_keys_card_for_a_few_seconds_and_f1_opens_it_later()
    {
        Load(OnScreenControls.Auto);
        Assert.True(KeysCard.IsOpen);
        Assert.Equal(1, _host.Store.GetInt(SaveKeys.RaceKeysShown));
        _host.Advance(RaceKeysCard.FirstRaceSeconds - 1);
        Assert.True(KeysCard.IsOpen);
        _host.Advance(1.5);
        Assert.False(KeysCard.IsOpen);
        Assert.False(KeysCard.Transform.Find("Card")!.GameObject.ActiveSelf);

        Press(KeysCard.FoldKey);
        Assert.True(KeysCard.IsOpen);
        // Opened by the player, it stays until they fold it.
        _host.Advance(RaceKeysCard.FirstRaceSeconds + 1);
        Press(Key.W);
        Assert.True(KeysCard.IsOpen);
        Press(KeysCard.FoldKey);
        Assert.False(KeysCard.IsOpen);
    }

    [Fact]
    public void A_key_closes_the_first_race_card_early_and_a_later_race_starts_without_it()
    {
        Load(OnScreenControls.Auto);
        Press(Key.W);
        Assert.False(KeysCard.IsOpen);

        _host.Runtime.FindObjectOfType<KeshPlayHandler>()!.OnWhichButton("Restart");
        _host.Step(2);
        Assert.False(KeysCard.IsOpen);
    }

    [Fact]
    public void The_keys_card_lists_every_race_binding_by_the_names_the_player_reads()
    {
        Load(OnScreenControls.Auto);
        var list = KeysCard.Transform.Find("Card/List")!;
        Assert.Equal(RaceBindings.All.Count * 2, list.ChildCount);
        var rows = Enumerable.Range(0, RaceBindings.All.Count)
            .Select(i => (list.Find("Keys" + i)!.GameObject.GetComponent<Label>()!.Text, list.Find("What" + i)!.GameObject.GetComponent<Label>()!.Text))
            .ToArray();
        Assert.Contains(("W / \u2191", "throttle"), rows);
        Assert.Contains(("N / Shift", "nitro"), rows);
        Assert.Contains(("Backspace", "rescue"), rows);
        Assert.Contains(("P / Esc", "pause"), rows);
    }

    private KeysCard KeysCard => _host.Runtime.FindObjectOfType<RaceKeysCard>()!.Card;

    private void Load(OnScreenControls choice)
    {
        _host.Store.SetInt(SaveKeys.NoOfAICars, 1);
        _host.Store.SetInt(SaveKeys.OnScreenControls, (int)choice);
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        _host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Environment = 1, Route = 0, Car = 0, Opponents = 1, Laps = 1 };
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Race);
        _host.Step(2);
    }

    private (CarPhysics Car, float TopSpeed) LoadUntilNitro()
    {
        Load(OnScreenControls.Auto);
        var handler = _host.Runtime.FindObjectOfType<KeshPlayHandler>()!;
        Assert.True(_host.RunUntil(() => handler.NosButton!.ActiveSelf, 25));
        _host.Step(2);
        var car = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        return (car, car.MaximumSpeed);
    }

    private void Press(Key key)
    {
        Input.SetKey(key, true);
        _host.Step();
        Input.SetKey(key, false);
        _host.Step();
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.Width > 0f && a.Height > 0f && b.Width > 0f && b.Height > 0f
        && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
