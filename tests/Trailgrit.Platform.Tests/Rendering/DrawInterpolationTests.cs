/*
 * Checks that bodies are drawn smoothly between physics steps while gameplay still reads the
 * stepped pose. Each test has FloatingBody load a scene with one coasting ball, then advances the
 * headless host and compares the draw pose with the physics pose. SpacingSpread boils a series of
 * samples down to one figure for evenness. Teleporter makes a jump from inside a physics step, so
 * both ways of moving a body are covered.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Tests.Physics;

namespace Trailgrit.Platform.Tests.Rendering;

/// <summary>Bodies drawn at 60 frames a second while physics steps at 50: drawn between steps, never juddering.</summary>
public sealed class DrawInterpolationTests : IDisposable
{
    private static readonly Vector3 Speed = new(6f, 0f, 0f);

    private readonly HeadlessHost _host = new(frameSeconds: 1.0 / 60.0);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_body_at_constant_speed_is_drawn_evenly_spaced_while_gameplay_reads_its_steps()
    {
        var body = FloatingBody();
        _host.Step(30);
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            drawn.Add(body.Transform.DrawPosition.X);
            stepped.Add(body.Transform.Position.X);
        }

        // At 6 units a second the body is drawn about 0.1 further each frame, while a step of 0.02
        // s moves its pose by 0.12. The stepped gaps are therefore 0 or 0.12 around a mean near
        // 0.1, a spread of about 1.2.
        Assert.True(SpacingSpread(drawn) < 0.1f, $"drawn spacing varies by {SpacingSpread(drawn):P0}");
        // The physics pose moves 0 or 1 steps a frame: gameplay sees the steps as they are.
        Assert.True(SpacingSpread(stepped) > 0.9f, $"stepped spacing varies by {SpacingSpread(stepped):P0}");
        var lag = body.Transform.Position.X - body.Transform.DrawPosition.X;
        Assert.InRange(lag, 0f, Speed.X * GameTime.FixedDeltaTime + 1e-4f);
    }

    [Fact]
    public void What_hangs_under_a_body_is_drawn_with_it_and_a_spinning_body_turns_evenly()
    {
        var body = FloatingBody();
        var wheel = _host.Runtime.Scenes.Active.CreateObject("Wheel", body.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        body.AngularVelocity = new Vector3(0f, 1.5f, 0f);
        _host.Step(30);
        var angles = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            var rotation = body.Transform.DrawRotation;
            // For a turn about Y alone, Y and W hold the sine and cosine of half the angle. After
            // 90 frames the spin has reached about 2.25 radians, short of π, so no wrap-around
            // shows up as a false gap.
            angles.Add(2f * MathF.Atan2(rotation.Y, rotation.W));
            var expected = body.Transform.DrawPosition + Vector3.Transform(new Vector3(0f, 0f, 1f), rotation);
            Assert.True(Vector3.Distance(expected, wheel.Transform.DrawPosition) < 1e-4f, "the child rides on its parent as drawn");
            Assert.True(Vector3.Distance(expected, wheel.Transform.DrawLocalToWorld.Translation) < 1e-4f);
        }
        Assert.True(SpacingSpread(angles) < 0.1f, $"drawn turn per frame varies by {SpacingSpread(angles):P0}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_teleported_body_is_drawn_at_its_new_place_at_once(bool fromAPhysicsStep)
    {
        var body = FloatingBody();
        var mover = body.GameObject.AddComponent<Teleporter>();
        // 31 frames come to about 25.8 physics steps, so the jump falls between two steps, where a
        // blended pose would show.
        _host.Step(31);
        var target = new Vector3(-40f, 5f, 12f);
        if (fromAPhysicsStep)
        {
            mover.Target = target;
            Assert.True(_host.RunUntil(() => mover.Target is null, 1));
        }
        else
        {
            body.Transform.Position = target;
            Assert.Equal(target, body.Transform.DrawPosition);
            _host.Step();
        }
        Assert.True(Vector3.Distance(target, body.Transform.DrawPosition) < 0.2f, $"drawn at {body.Transform.DrawPosition}");
        // Six frames of drift at 0.1 each stay within 0.7 of the target. The old place is about 45
        // away, so a blend of even a few percent would break the limit.
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            Assert.True(Vector3.Distance(target, body.Transform.DrawPosition) < 0.7f, "never drawn between the old place and the new");
        }
    }

    private Rigidbody FloatingBody()
    {
        Rigidbody? body = null;
        _host.LoadScene(scene =>
        {
            var ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, 10f, 0f));
            body = ball.GetComponent<Rigidbody>()!;
            // Without gravity and angular drag the speed and spin hold steady, so uneven spacing
            // can only come from the drawing.
            body.UseGravity = false;
            body.AngularDrag = 0f;
            body.Velocity = Speed;
        });
        return body!;
    }

    /// <summary>How much the distance covered from frame to frame varies: (largest − smallest) ÷ mean.</summary>
    private static float SpacingSpread(IReadOnlyList<float> values)
    {
        // Needs at least two values, as Max throws on an empty list.
        var gaps = new List<float>();
        for (var i = 1; i < values.Count; i++)
            gaps.Add(MathF.Abs(values[i] - values[i - 1]));
        return (gaps.Max() - gaps.Min()) / gaps.Average();
    }

    /// <summary>Moves its object in its next physics step, as a reset does.</summary>
    private sealed class Teleporter : Behaviour
    {
        public Vector3? Target { get; set; }

        protected internal override void OnPhysicsStep()
        {
            if (Target is not { } target)
                return;
            Transform.Position = target;
            // Clearing the target keeps the jump to one step and tells the waiting test that it
            // has happened.
            Target = null;
        }
    }
}
