using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Race;

/// <summary>
/// The race jeep steered by a key (or the stick) on a flat pad, as a desktop player drives it: a one-second hold
/// makes a bend that the speed allows, not a spin, and the car runs straight again soon after the
/// key is let go.
/// </summary>
public sealed class KeyboardSteeringTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Targets: a bend, not a lane change nor a spin. A one-second hold at 90 km/h turns well under
    /// the 30° of a hard lane change; at least a few degrees at each speed, or the key would not
    /// steer; the turn narrows as speed grows, as the grip per degree of heading does. Straight again
    /// (yaw under 2°/s) within half a second of release: a tap is a correction, not a weave.
    /// </summary>
    [Theory]
    [InlineData(60f, 12f, 40f, false)]
    [InlineData(90f, 8f, 28f, false)]
    [InlineData(120f, 5f, 22f, false)]
    [InlineData(90f, 8f, 28f, true)]
    public void A_one_second_hold_makes_a_bend_and_the_car_runs_straight_soon_after_release(float speed, float least, float most, bool stick)
    {
        var car = JeepOnPad();
        car.Body!.Velocity = car.Transform.Forward * (speed / 3.6f);
        var input = _host.Runtime.Require<InputState>();
        var before = Heading(car);

        Hold(input, stick, true);
        _host.Advance(1);
        var turned = Heading(car) - before;
        var speedAtRelease = car.ForwardSpeed;
        Hold(input, stick, false);
        var released = _host.Time.Time;
        var straight = _host.RunUntil(() => car.Steering == 0f && MathF.Abs(car.Body.AngularVelocity.Y) * MathUtil.Rad2Deg < 2f, 3);
        var back = _host.Time.Time - released;

        output.WriteLine($"| {(stick ? "stick" : "key")} | {speed} km/h | {turned:F1}° after 1 s (target {least}–{most}°) | straight {back:F2} s after release (target ≤ 0.5 s) | {speedAtRelease:F0} km/h at release |");
        Assert.InRange(turned, least, most);
        Assert.True(straight && back <= 0.5, $"straight again {back:F2} s after release");
        Assert.True(car.Transform.Up.Y > 0.95f, "on its wheels");
    }

    [Fact]
    public void A_tap_corrects_the_line_by_a_few_degrees()
    {
        var car = JeepOnPad();
        car.Body!.Velocity = car.Transform.Forward * (90f / 3.6f);
        var input = _host.Runtime.Require<InputState>();
        var before = Heading(car);
        input.SetKey(Key.A, true);
        _host.Advance(0.1);
        input.SetKey(Key.A, false);
        _host.Advance(1);
        var turned = Heading(car) - before;
        output.WriteLine($"tap of 0.1 s at 90 km/h: {turned:F1}°");
        Assert.InRange(turned, -4f, -0.2f);
    }

    /// <summary>The right key, or the stick pushed all the way right.</summary>
    private static void Hold(InputState input, bool stick, bool held)
    {
        if (!stick)
        {
            input.SetKey(Key.D, held);
            return;
        }
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.LeftStickX, held ? 1f : 0f);
    }

    private CarPhysics JeepOnPad()
    {
        CarPhysics? car = null;
        _host.LoadScene(scene =>
        {
            var pad = scene.CreateObject("Pad");
            pad.Transform.Position = new Vector3(0f, -0.5f, 0f);
            pad.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            car = RaceCars.Create(scene, "Jeep", 0, new Material(Color.White), Vector3.Zero, Quaternion.Identity);
            car.GameObject.AddComponent<PlayerCarInput>();
        });
        _host.Advance(0.5);
        return car!;
    }

    /// <summary>Degrees clockwise seen from above, from +Z; a right turn is positive.</summary>
    private static float Heading(CarPhysics car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
