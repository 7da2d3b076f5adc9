/*
 * Runs small scene decorations, a row of arrows, a scrolling texture and a frozen stack of crates,
 * each in a scene of its own on a headless host. Every test builds its objects while the scene
 * loads, lets frames pass and then reads the state left on the objects, as the components are
 * never called directly.
 */
using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Race;

public sealed class SceneEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Arrows_light_one_by_one_every_fifth_of_a_second_then_start_again(int count)
    {
        GameObject[] arrows = [];
        _host.LoadScene(scene =>
        {
            arrows = [.. Enumerable.Range(0, count).Select(i => scene.CreateObject($"Arrow{i}"))];
            foreach (var arrow in arrows)
                arrow.SetActive(false);
            scene.CreateObject("Arrows").AddComponent<ArrowAnim>().ArrowOn = arrows;
        });
        // Each change of the lit arrows, frame by frame: always the first ones, one more every 0.2 s.
        var seen = new List<(double Time, int Lit)>();
        // Runs for 1.7 s, room for eight changes at 0.2 s each. The state is read before each
        // step, so the first frame is covered too.
        while (_host.Time.Time < 8 * 0.2 + 0.1)
        {
            var lit = arrows.Count(a => a.ActiveSelf);
            // The lit arrows must form an unbroken run from the first: with two of four lit the
            // pattern is on, on, off, off.
            Assert.Equal(Enumerable.Range(0, count).Select(i => i < lit), arrows.Select(a => a.ActiveSelf));
            if (seen.Count == 0 || seen[^1].Lit != lit)
                seen.Add((_host.Time.Time, lit));
            _host.Step(1);
        }
        if (count > 1)
        {
            // With four arrows the counts read 1, 2, 3, 4, 1, 2 and so on. No 0 may appear, so the
            // row never shows a dark frame between rounds.
            Assert.Equal(Enumerable.Range(0, seen.Count).Select(i => i % count + 1), seen.Select(s => s.Lit));
            // A wait ends on the first frame at or past its time: each step takes 0.2 s and at most one frame more.
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second.Time - p.First.Time, 0.199, 0.221));
        }
        // With one arrow it goes dark and lights again in the same step: it always shows.
        if (count == 1)
            Assert.True(arrows[0].ActiveSelf);
    }

    [Fact]
    public void At_time_scale_0_the_arrows_and_the_scrolling_texture_stand_still()
    {
        GameObject[] arrows = [];
        Material material = null!;
        _host.LoadScene(scene =>
        {
            arrows = [scene.CreateObject("A"), scene.CreateObject("B")];
            arrows[1].SetActive(false);
            scene.CreateObject("Arrows").AddComponent<ArrowAnim>().ArrowOn = arrows;
            var sign = scene.CreateObject("Sign");
            material = new Material(Color.White);
            sign.AddComponent<MeshRenderer>().Material = material;
            sign.AddComponent<TextureShifter>();
        });
        // A condition that stays false makes this a plain wait. At 0.25 s one arrow step of 0.2 s
        // is over and the next is under way when time stops.
        _host.RunUntil(() => false, 0.25);
        _host.Time.TimeScale = 0f;
        var offset = material.TextureOffset;
        var shown = arrows.Select(a => a.ActiveSelf).ToArray();
        _host.RunUntil(() => false, 2);
        Assert.Equal(offset, material.TextureOffset);
        Assert.Equal(shown, arrows.Select(a => a.ActiveSelf));
        _host.Time.TimeScale = 1f;
        // Game time stood still during the pause, so the offset must match about 1.25 s of
        // running, near -1.9. Had the shifter counted the stopped seconds, it would be further
        // along.
        _host.RunUntil(() => false, 1);
        // Default speed: 1.5 texture lengths a second along the second axis.
        Assert.Equal(-1.5f * (float)_host.Time.Time, material.TextureOffset.Y, 3);
        Assert.Equal(0f, material.TextureOffset.X);
    }

    [Fact]
    public void A_frozen_stack_turns_every_body_under_it_kinematic_when_it_starts()
    {
        Rigidbody[] bodies = [];
        _host.LoadScene(scene =>
        {
            var stack = scene.CreateObject("Stack");
            bodies = [.. Enumerable.Range(0, 3).Select(i =>
            {
                var crate = scene.CreateObject($"Crate{i}", stack.Transform);
                crate.Transform.Position = new Vector3(0f, 5f + i, 0f);
                crate.AddComponent<BoxCollider>();
                return crate.AddComponent<Rigidbody>();
            })];
            // Added once the crates hang under the stack, so they are there to be found when it
            // starts. Nothing lies beneath them, and the lowest begins at exactly 5 m, so any fall
            // breaks the height check.
            stack.AddComponent<isKinematic>();
        });
        _host.RunUntil(() => false, 1);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y >= 5f, "the crates hang where they were put"));
    }
}
