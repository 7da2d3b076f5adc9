/*
 * Checks how the sandbox car's nitro burns, boosts, sounds and refills, using button presses, key
 * states or values written straight into the car. Each test gets its own host, whose constructor
 * loads the scene, then looks up the car, its nitro and the touch controls, and lets half a second
 * pass. Tests change an input, advance time and compare the reserve, the car's boost and the audio
 * sources that are playing. The pedal flag is static, so classes that press pedals join one
 * collection and do not run in parallel.
 */
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>
/// Tests that press the pedal buttons share the class-wide <see cref="PedalButton.ISGAS"/> the game's
/// design gives them: they take turns among themselves. Only a held nitro button reads it, so the
/// races of other tests, nobody's fingers on their pedals, run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PedalButtonCollection
{
    /// <summary>
    /// xUnit pairs the definition with its test classes by this string, so both sides use the
    /// constant.
    /// </summary>
    public const string Name = "Pedal buttons";
}

/// <summary>The sandbox jeep's nitro, driven as the player drives it: the on-screen button and the keys.</summary>
[Collection(PedalButtonCollection.Name)]
public sealed class NosExtendedTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CarPhysics _car;
    private readonly NosExtended _nitro;
    private readonly TouchControls _controls;

    public NosExtendedTests()
    {
        PedalButton.ISGAS = true;
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Sandbox);
        // The registry knows the active player car only after the scene has loaded.
        _car = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        _nitro = _car.GetComponent<NosExtended>()!;
        _controls = _host.Runtime.FindObjectOfType<TouchControls>()!;
        _host.Advance(0.5);
    }

    public void Dispose() => _host.Dispose();

    private PedalButton Nitro => _controls.Nitro!;

    private PedalButton Gas => _controls.Gas!;

    private AudioClip?[] NitroLoopsSounding() => Sounding(Sounds.Nitro, loop: true);

    private AudioClip?[] BlowOffsSounding() => Sounding(Sounds.BlowOff, loop: false);

    /// <summary>
    /// Gives one entry for each playing source with this clip and loop setting, so comparing with a
    /// one-item array also proves that the sound is not doubled.
    /// </summary>
    private AudioClip?[] Sounding(AudioClip clip, bool loop) =>
        [.. _host.Runtime.Require<AudioSystem>().LiveSources.Where(s => s.IsPlaying && s.Loop == loop && s.Clip == clip).Select(s => s.Clip)];

    [Fact]
    public void Holding_the_nitro_button_burns_the_reserve_with_sound_and_boost_until_let_go()
    {
        Assert.Same(Nitro, _nitro.NitroButton);
        Nitro.Press();
        _host.Advance(1.2);
        Assert.True(_nitro.IsBoosting);
        Assert.Equal([Sounds.Nitro], NitroLoopsSounding());
        Assert.Empty(BlowOffsSounding());
        Assert.Equal(_nitro.NitroTorqueBoost, _car.TorqueBoost);
        Assert.True(_nitro.NitroAmount < 100f);

        // No frame runs before the next two checks: the release itself must stop the loop and
        // start the blow-off. The boost gets half a second to die away.
        Nitro.Release();
        Assert.Empty(NitroLoopsSounding());
        Assert.Equal([Sounds.BlowOff], BlowOffsSounding());
        _host.Advance(0.5);
        Assert.False(_nitro.IsBoosting);
        Assert.Equal(0f, _car.TorqueBoost);
    }

    [Theory]
    [InlineData(Key.N)]
    [InlineData(Key.LeftShift)]
    public void The_nitro_keys_boost_the_jeep_through_its_button(Key key)
    {
        // Taken before the key goes down, so the test can show that the bonus is added once and
        // removed in full.
        var top = _car.MaximumSpeed;
        _host.Runtime.Require<InputState>().SetKey(key, true);
        _host.Advance(0.5);
        Assert.True(Nitro.IsNos);
        Assert.True(_nitro.IsBoosting);
        Assert.Equal(top + PedalButton.NitroSpeedBonus, _car.MaximumSpeed);

        _host.Runtime.Require<InputState>().SetKey(key, false);
        // Gives the key release two frames to reach the button.
        _host.Step(2);
        Assert.False(Nitro.IsNos);
        Assert.Empty(NitroLoopsSounding());
        Assert.Equal(top, _car.MaximumSpeed);
    }

    /// <summary>
    /// The order of the presses decides the outcome. With gas then nitro, running empty clears the
    /// gas button's pressing state; with nitro then gas, it stays pressed.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_reserve_lets_go_of_the_held_gas_unless_the_player_pressed_gas_last(bool gasPressedLast, bool gasStaysDown)
    {
        // Little enough for the nitro to cut out within the three frames stepped below.
        _nitro.NitroAmount = 2f;
        if (gasPressedLast)
        {
            Nitro.Press();
            Gas.Press();
        }
        else
        {
            Gas.Press();
            Nitro.Press();
        }
        _host.Step(3);
        Assert.True(_host.Log.Contains("Nos Stopped"));
        Assert.Equal(gasStaysDown, Gas.pressing);
        Assert.False(_nitro.IsBoosting);
    }

    [Fact]
    public void The_reserve_drains_while_boosting_and_refills_slowly_after_three_idle_seconds()
    {
        // Inputs straight into the car, without the eased pedals in between.
        _car.GetComponent<PlayerCarInput>()!.Enabled = false;
        _car.Throttle = 1f;
        _car.Boost = 1f;
        _host.Advance(2);
        // Burning 17.5 units a second for 2 s takes 35, so about 65 should be left.
        Assert.Equal(100f - 17.5f * 2f, _nitro.NitroAmount, 1f);
        Assert.Equal("NOS Blow", _nitro.BlowOffSound!.Name);

        _car.Boost = 0f;
        _car.Throttle = 0f;
        // Sits out the idle wait, so the next 3 s measure only the refill.
        _host.Advance(3);
        var rested = _nitro.NitroAmount;
        _host.Advance(3);
        // The rate is 25 / 1.5 × 0.2, about 3.33 units a second, so 3 s should add 10.
        Assert.Equal(rested + 25f / 1.5f * 0.2f * 3f, _nitro.NitroAmount, 0.5f);
    }

    [Fact]
    public void A_switched_off_nitro_neither_burns_nor_boosts()
    {
        _nitro.Enabled = false;
        Nitro.Press();
        _host.Advance(1);
        // An exact comparison, since not even one frame of burning is allowed.
        Assert.Equal(100f, _nitro.NitroAmount);
        Assert.Equal(0f, _car.TorqueBoost);
    }
}
