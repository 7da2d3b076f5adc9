/*
 * Exercises the nitro of the sandbox scene's car in a headless host, with bottles moved onto the
 * car and the nitro button pressed directly. The constructor prepares a new world for each test in
 * a fixed order: the shared ISGAS flag, the scene builders, the scene, the nitro screen, then half
 * a second to settle. A test usually writes the reserve, steps some frames and reads what the
 * nitro, its screen parts or the camera show. Two tests also measure managed allocation on the
 * test's thread and subtract what the physics world reports for its own step.
 */
using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>The nitro as the player meets it in a race, on the sandbox jeep with the race's nitro screen: bottles, the gauge and empty sign, the effect and the widening view.</summary>
[Collection(PedalButtonCollection.Name)]
public sealed class NitroPickupTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, Step(2) covers 0.04 s and Advance(0.2) covers ten frames; the time
    /// tolerances and sampling below count on this.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: runtime =>
    {
        PlatformServices.Install(runtime);
        Wallet.Install(runtime);
    });
    private readonly NosExtended _nitro;
    private readonly PedalButton _button;

    public NitroPickupTests()
    {
        // The flag is static and outlives a test, so it is set before the scene exists to keep an
        // earlier test's value out.
        PedalButton.ISGAS = true;
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Sandbox);
        _nitro = _host.Runtime.FindObjectOfType<NosExtended>()!;
        // Needs both the active scene and the nitro found in it, so it has to follow the load and
        // the lookup.
        NitroScreen.Build(_host.Runtime.Scenes.Active, Ui.Canvas(_host.Runtime.Scenes.Active, "Hud").RectTransform, _nitro);
        _button = _host.Runtime.FindObjectOfType<TouchControls>()!.Nitro!;
        _host.Advance(0.5);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A bottle on the track: a trigger tagged "Nos" with its burst spot as a child, far from the car.</summary>
    private GameObject Bottle(string name)
    {
        var bottle = _host.Runtime.Scenes.Active.CreateObject(name);
        bottle.Tag = NosExtended.BottleTag;
        // 300 units down, the trigger cannot touch the car until a test moves it there.
        bottle.Transform.Position = new Vector3(0f, -300f, 0f);
        var box = bottle.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 3f);
        box.IsTrigger = true;
        bottle.AddComponent<MeshRenderer>();
        _host.Runtime.Scenes.Active.CreateObject("PPosition", bottle.Transform).Transform.LocalPosition = Vector3.UnitY;
        return bottle;
    }

    /// <summary>A collected bottle is not seen until it is back; its trigger stays where it was.</summary>
    private static bool Shown(GameObject bottle) => bottle.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>
    /// Brings the bottle to the car instead of driving the car to it, and steps two frames so that
    /// physics can report the overlap. The bottle then goes back down; left on the car, it could be
    /// collected again as soon as it returned, and the checks that it is shown would fail.
    /// </summary>
    private void DriveThrough(GameObject bottle)
    {
        bottle.Transform.Position = _nitro.Transform.Position;
        _host.Step(2);
        bottle.Transform.Position = new Vector3(0f, -300f, 0f);
    }

    [Fact]
    public void A_bottle_refills_the_reserve_fast_and_each_bottle_comes_back_ten_seconds_after_its_own_pickup()
    {
        var first = Bottle("Bottle1");
        var second = Bottle("Bottle2");
        // Starts well below full, because the quick refill flag clears once the reserve is full.
        _nitro.NitroAmount = 20f;
        DriveThrough(first);
        // Read after the two frames of the pickup, so it can lag the real moment by up to 0.04 s;
        // the 0.05 s tolerance below absorbs that.
        var firstTaken = _host.Time.Time;
        Assert.False(Shown(first));
        Assert.Same(first, _nitro.NosBottle);
        Assert.True(_nitro.NitroQuickRefill);
        Assert.True(_nitro.NosS!.IsPlaying);
        Assert.NotNull(_host.Runtime.FindObject("CrashParticles"));

        Assert.True(_host.RunUntil(() => !_nitro.NitroQuickRefill, 1), "the fast refill ends once the reserve is full");
        // The range accepts a final refill frame that carries the reserve a little past 100.
        Assert.InRange(_nitro.NitroAmount, 100f, 106f);
        // Taken, it gives nothing until it is back.
        _nitro.NitroAmount = 20f;
        // The reserve is low again, so a second pickup would show up as a new quick refill.
        DriveThrough(first);
        Assert.False(_nitro.NitroQuickRefill);

        // Sets the two return times apart. The second bottle is taken roughly 4 to 5 s after the
        // first, so it must still be hidden when the first comes back, which a shared timer would
        // not give.
        _host.Advance(4);
        DriveThrough(second);
        var secondTaken = _host.Time.Time;
        Assert.False(Shown(second));
        Assert.True(_host.RunUntil(() => Shown(first), 8));
        Assert.Equal(10.0, _host.Time.Time - firstTaken, 0.05);
        Assert.False(Shown(second));
        Assert.True(_host.RunUntil(() => Shown(second), 8));
        Assert.Equal(10.0, _host.Time.Time - secondTaken, 0.05);
    }

    [Fact]
    public void A_pickup_its_burst_and_the_bottle_coming_back_allocate_nothing()
    {
        // The car's first brush with a trigger does its own first-time work; the race does that on the grid.
        var first = Bottle("Bottle1");
        var second = Bottle("Bottle2");
        DriveThrough(first);
        // Waits until the warm-up bottle is back, so that its return does not fall inside the
        // measured window.
        _host.Advance(NosExtended.BottleReturnSeconds + 0.1);
        _nitro.NitroAmount = 20f;
        var physics = _host.Runtime.Require<PhysicsWorld>();
        // Both counters are read just before the measured work, as only their growth counts.
        var inPhysics = physics.WorldStepAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();

        DriveThrough(second);
        // Kept in a local because an assertion here could allocate inside the measured window.
        var burstShown = _host.Runtime.FindObject("CrashParticles") is not null;
        _host.Advance(NosExtended.BottleReturnSeconds + 0.1);

        // The thread's growth less the physics step's own growth leaves what the rest of the frame
        // allocated.
        var ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - inPhysics);
        // Without this check, a pickup that never happened would also pass with zero bytes.
        Assert.True(burstShown && _host.Runtime.FindObject("CrashParticles") is null && Shown(second), "the burst came and went, the bottle is back");
        Assert.Equal(0, ours);
    }

    [Fact]
    public void No_pick_up_sound_once_the_result_panel_shows()
    {
        // The nitro reaches the result panel through PPos. The bottle is still taken and the
        // refill still starts; only the sound stays silent.
        _nitro.PPos = _nitro.GameObject.AddComponent<PlayerPosition>();
        _nitro.PPos.LevelComplete = _host.Runtime.Scenes.Active.CreateObject("LevelComplete");
        _nitro.NitroAmount = 20f;
        var bottle = Bottle("Bottle");
        DriveThrough(bottle);
        Assert.False(Shown(bottle));
        Assert.True(_nitro.NitroQuickRefill);
        Assert.False(_nitro.NosS!.IsPlaying);
    }

    [Fact]
    public void The_gauge_shows_the_reserve_and_the_empty_sign_and_effect_follow_it()
    {
        _nitro.NitroAmount = 42f;
        _host.Step();
        Assert.Equal(42f, _nitro.Fill!.Value, 0.5f);
        Assert.False(_nitro.NosEnd!.ActiveSelf);

        _button.Press();
        _host.Step();
        Assert.True(_nitro.NosAfect!.ActiveSelf);
        _button.Release();
        _host.Step();
        Assert.False(_nitro.NosAfect.ActiveSelf);

        _nitro.NitroAmount = 5f;
        // Restarts the idle wait, so the slow refill cannot lift the reserve off 5 during the
        // check.
        _nitro.NitroIdleTime = 0f;
        _host.Step();
        Assert.True(_nitro.NosEnd.ActiveSelf);
        // At 5 units a fresh press must not start the effect.
        _button.Press();
        _host.Step();
        Assert.False(_nitro.NosAfect.ActiveSelf);
        _button.Release();

        _nitro.NitroAmount = 30f;
        _button.Press();
        _host.Step();
        Assert.True(_nitro.NosAfect.ActiveSelf);
        // Drops the reserve while the button is still held, so the effect has to end because of
        // the reserve and not because of a release.
        _nitro.NitroAmount = 4f;
        _host.Step();
        Assert.True(_nitro.NosEnd.ActiveSelf);
        Assert.False(_nitro.NosAfect.ActiveSelf);
        _button.Release();
    }

    [Fact]
    public void Holding_nitro_opens_the_view_from_80_to_104_in_four_steps_and_letting_go_brings_it_back()
    {
        var camera = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!;
        Assert.Equal(80f, camera.MaximumFieldOfView);
        _button.Press();
        // The offset places the samples at 0.3, 0.5, 0.7 s and so on after the press, away from
        // whole multiples of 0.2 s where a step could land on either side.
        _host.Advance(0.1);
        var seen = new List<float>();
        // Each sample rises by 6, from 80 through 86, 92 and 98 to 104. The two extra samples
        // prove that the view stops there.
        for (var i = 0; i < 6; i++)
        {
            _host.Advance(0.2);
            seen.Add(camera.MaximumFieldOfView);
        }
        Assert.Equal([86f, 92f, 98f, 104f, 104f, 104f], seen);
        _button.Release();
        _host.Advance(0.1);
        seen.Clear();
        for (var i = 0; i < 6; i++)
        {
            _host.Advance(0.2);
            seen.Add(camera.MaximumFieldOfView);
        }
        Assert.Equal([98f, 92f, 86f, 80f, 80f, 80f], seen);
    }

    [Fact]
    public void Holding_nitro_and_letting_go_widens_and_narrows_the_view_without_allocating()
    {
        var camera = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!;
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var inPhysics = physics.WorldStepAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();

        _button.Press();
        // Longer than the 0.9 s by which the stepped test sees 104, so both directions run to
        // their end inside the measured window.
        _host.Advance(1.5);
        var widest = camera.MaximumFieldOfView;
        _button.Release();
        _host.Advance(1.5);

        var ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - inPhysics);
        // Proves that the view moved both ways, so that zero bytes is not the result of nothing
        // happening.
        Assert.Equal((104f, 80f), (widest, camera.MaximumFieldOfView));
        Assert.Equal(0, ours);
    }
}
