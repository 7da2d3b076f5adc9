/*
 * Presses the on-screen nitro and gas pedals of a jeep on a flat road, and checks what they do to
 * throttle, boost, top speed and camera view. The constructor builds the scene and keeps the car,
 * controls and camera for the tests. Input arrives by pointer, by the N key or by direct Press and
 * Release calls, and the host is stepped where an effect needs frames to appear.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Tests.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

[Collection(PedalButtonStatics.Name)]
public sealed class PedalButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private CarPhysics _car = null!;
    private TouchControls _controls = null!;
    private FollowCamera _camera = null!;

    public PedalButtonTests()
    {
        // The flag is static and outlives a test. Pressing nitro clears it, so it is put back
        // before the scene loads.
        PedalButton.ISGAS = true;
        _car = CarPhysicsTests.FlatRoadWithJeep(_host, (scene, jeep) =>
        {
            jeep.GameObject.AddComponent<PlayerCarInput>();
            _controls = TouchControls.Create(scene, jeep);
            _camera = scene.CreateObject("Camera").AddComponent<FollowCamera>();
            _camera.Follow(jeep.Transform);
            // Registers the camera whose field of view the nitro test watches.
            scene.Runtime.Require<VehicleRegistry>().ActivePlayerCamera = _camera;
        });
        _host.Advance(0.5);
    }

    public void Dispose() => _host.Dispose();

    private PedalButton Nitro => _controls.Nitro!;

    private PedalButton Gas => _controls.Gas!;

    [Fact]
    public void Holding_nitro_holds_the_gas_raises_top_speed_and_widens_the_view_until_let_go()
    {
        // Read before the press, so that the test can show the bonus is taken off again exactly.
        var top = _car.MaximumSpeed;
        Pointer.Press(_host, Nitro.RectTransform.ScreenRect.Center);
        Assert.True(Nitro.IsNos);
        Assert.True(Gas.pressing);
        Assert.False(PedalButton.ISGAS);
        Assert.Equal(top + PedalButton.NitroSpeedBonus, _car.MaximumSpeed);

        // Four steps of 6 every 0.2 s: 80, 86, 92, 98, 104, then it stops.
        _host.Advance(1.2);
        Assert.Equal(104f, _camera.MaximumFieldOfView);
        Assert.Equal(1f, _car.Boost);

        Pointer.Release(_host, Nitro.RectTransform.ScreenRect.Center);
        Assert.False(Nitro.IsNos);
        Assert.False(Gas.pressing);
        Assert.Equal(top, _car.MaximumSpeed);
        // The way back from 104 to 80 is given the same 1.2 s as the way up.
        _host.Advance(1.2);
        Assert.Equal(80f, _camera.MaximumFieldOfView);
        Assert.Equal(0f, _car.Throttle);
    }

    [Theory]
    [InlineData(SteeringInputMode.TouchButtons)]
    [InlineData(SteeringInputMode.Joystick)]
    public void The_nitro_key_presses_the_nitro_button_even_while_the_pedals_are_hidden(SteeringInputMode mode)
    {
        // Joystick mode hides the pedals, yet the key must still work the nitro button.
        _host.Runtime.Require<VehicleRegistry>().SteeringMode = mode;
        _host.Step();
        var top = _car.MaximumSpeed;
        _host.Runtime.Require<InputState>().SetKey(Key.N, true);
        _host.Advance(0.5);
        Assert.True(Nitro.IsNos);
        Assert.Equal(top + PedalButton.NitroSpeedBonus, _car.MaximumSpeed);
        Assert.Equal(1f, _car.Boost);

        _host.Runtime.Require<InputState>().SetKey(Key.N, false);
        _host.Step(2);
        Assert.False(Nitro.IsNos);
        Assert.Equal(top, _car.MaximumSpeed);
    }

    [Fact]
    public void Letting_go_of_nitro_tells_whoever_listens_once()
    {
        var released = 0;
        Nitro.NitroReleased += () => released++;
        Nitro.Press();
        Nitro.Release();
        // Neither a second release nor a press and release of the plain gas pedal may raise the
        // event, so the count stays at 1.
        Nitro.Release();
        Gas.Press();
        Gas.Release();
        Assert.Equal(1, released);
    }

    [Fact]
    public void An_extra_release_takes_nothing_off_the_top_speed()
    {
        var top = _car.MaximumSpeed;
        Nitro.Press();
        Nitro.Release();
        // If a release without a press took off the bonus, the top speed would end below where it
        // began.
        Nitro.Release();
        Assert.Equal(top, _car.MaximumSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_made_uninteractable_or_switched_off_drops_its_press_at_once(bool switchOff)
    {
        Gas.Press();
        _host.Advance(0.5);
        Assert.Equal(1f, Gas.input);

        if (switchOff)
            Gas.GameObject.SetActive(false);
        else
            Gas.Interactable = false;
        // No Release is called: one frame must clear both the press and the eased input, which had
        // reached 1.
        _host.Step();
        Assert.False(Gas.pressing);
        Assert.Equal(0f, Gas.input);
    }
}
