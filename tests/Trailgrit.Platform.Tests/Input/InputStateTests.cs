/*
 * Drives InputState with simulated keys, mouse and gamepad, and checks what a frame sees of them.
 * A test sets device state, steps the headless host so that the state is taken into a frame, then
 * reads keys, axes or touches. The order matters: edges last for one frame and axes move by a
 * fixed amount per frame, so the number of steps between a change and a read decides the expected
 * value.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.Tests.Input;

/// <summary>
/// xUnit creates a new instance for each test case, so the host, its clock and the input state are
/// not shared between them.
/// </summary>
public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputState _input;

    public InputStateTests()
    {
        _host.LoadScene(_ => { });
        _input = _host.Runtime.Require<InputState>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Counts, from inside the frame, what a behaviour sees of the space bar.</summary>
    private sealed class KeyWatcher : Behaviour
    {
        public int Downs, Ups, HeldFrames;

        protected internal override void OnFrame()
        {
            var input = Runtime.Require<InputState>();
            Downs += input.GetKeyDown(Key.Space) ? 1 : 0;
            Ups += input.GetKeyUp(Key.Space) ? 1 : 0;
            HeldFrames += input.GetKey(Key.Space) ? 1 : 0;
        }
    }

    [Fact]
    public void A_key_goes_down_and_up_once_each_for_the_whole_frame()
    {
        var watcher = _host.Runtime.Scenes.Active.CreateObject("Watcher").AddComponent<KeyWatcher>();

        _input.SetKey(Key.Space, true);
        _host.Step();
        // Read after the step has finished: the edge stays visible until the next frame begins,
        // not just while behaviours run.
        var downAfterFrame = _input.GetKeyDown(Key.Space);
        _host.Step(4);
        _input.SetKey(Key.Space, false);
        _host.Step(2);

        Assert.True(downAfterFrame);
        // Space is held for the first step and the four after it, which makes five frames. The
        // release frame counts as an up, not as held.
        Assert.Equal((1, 1, 5), (watcher.Downs, watcher.Ups, watcher.HeldFrames));
        Assert.False(_input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void The_horizontal_axis_ramps_up_falls_back_and_snaps_through_zero()
    {
        // 60 frames a second at 3 units a second: 0.05 a frame.
        var samples = new List<float>();
        // Takes one sample after the whole run of frames, so five calls give five samples.
        void Frames(int n)
        {
            _host.Step(n);
            samples.Add(_input.GetAxis("Horizontal"));
        }

        // Ten frames give 0.5; twenty more would give 1.5 but stop at 1. Four released frames fall
        // by 0.2 to 0.8. Pressing A drops the value to zero at once, so two frames reach -0.1
        // rather than 0.7, and the last release settles at exactly 0.
        _input.SetKey(Key.RightArrow, true);
        Frames(10);
        Frames(20);
        _input.SetKey(Key.RightArrow, false);
        Frames(4);
        _input.SetKey(Key.A, true);
        Frames(2);
        _input.SetKey(Key.A, false);
        Frames(30);

        // Repeated float additions of 0.05 drift slightly, hence the rounding to four places.
        Assert.Equal([0.5f, 1f, 0.8f, -0.1f, 0f], samples.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_axis_does_not_depend_on_how_often_it_is_read()
    {
        _input.SetKey(Key.W, true);
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            _input.GetAxis("Vertical");
        }
        // A seventh read in the same frame: if reading advanced the ramp, the value would be past
        // six frames' worth, 6 × 0.05 = 0.3.
        var readEveryFrame = _input.GetAxis("Vertical");
        _input.SetKey(Key.W, false);
        _input.SetKey(Key.S, true);
        _host.Step(6);

        Assert.Equal(0.3f, readEveryFrame, 4);
        Assert.Equal(-0.3f, _input.GetAxis("Vertical"), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.6f)]
    [InlineData(-0.4f, 1f, 1f)]
    public void A_stick_past_its_dead_zone_wins_over_weaker_keys(float stick, float keyTarget, float expected)
    {
        _input.SetGamepadConnected(true);
        _input.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        if (keyTarget > 0f)
            _input.SetKey(Key.D, true);

        // Thirty frames are more than the twenty a key needs to ramp to 1, so the stick is
        // compared with a fully grown key value. The larger magnitude wins: 1 beats -0.4.
        _host.Step(30);

        Assert.Equal(expected, _input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_mouse_is_one_touch_through_its_phases()
    {
        var seen = new List<(int Count, TouchPhase Phase, Vector2 Delta)>();
        void Frame()
        {
            _host.Step();
            var count = _input.TouchCount;
            // Also called in the fifth frame, when the count is zero, so asking for a touch that
            // is not there must not throw.
            var touch = _input.GetTouch(0);
            seen.Add((count, touch.Phase, touch.DeltaPosition));
        }

        _input.SetMousePosition(new Vector2(100f, 100f));
        _input.SetMouseButton(MouseButton.Left, true);
        Frame();
        _input.SetMousePosition(new Vector2(130f, 90f));
        Frame();
        Frame();
        _input.SetMouseButton(MouseButton.Left, false);
        Frame();
        Frame();

        // The first delta is the pointer's whole move to (100, 100). The release frame still
        // counts one touch, so a reader can see Ended before the count drops to zero.
        Assert.Equal(
            [
                (1, TouchPhase.Began, new Vector2(100f, 100f)),
                (1, TouchPhase.Moved, new Vector2(30f, -10f)),
                (1, TouchPhase.Stationary, Vector2.Zero),
                (1, TouchPhase.Ended, Vector2.Zero),
            ],
            seen.Take(4));
        Assert.Equal(0, seen[4].Count);
    }

    [Fact]
    public void Unplugging_the_gamepad_releases_its_buttons_and_centres_its_sticks()
    {
        _input.SetGamepadConnected(true);
        _input.SetGamepadButton(GamepadButton.South, true);
        _input.SetGamepadAxis(GamepadAxis.LeftStickY, 0.9f);
        _host.Step();
        // Proves the press had registered; without it the later assertions would pass even if the
        // button had never worked.
        var pressed = _input.GetGamepadButtonDown(GamepadButton.South);

        _input.SetGamepadConnected(false);
        _host.Step();

        Assert.True(pressed);
        Assert.False(_input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(0f, _input.GetAxis("Vertical"));
        Assert.False(_input.IsMobilePlatform);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        _input.GetAxis("Mouse ScrollWheel");
        _input.GetAxis("Mouse ScrollWheel");

        // Raw and smoothed reads share the one warning: three reads of the name leave a single log
        // line.
        Assert.Equal(0f, _input.GetAxisRaw("Mouse ScrollWheel"));
        Assert.Single(_host.Log.Lines, l => l.Contains("no axis named Mouse ScrollWheel"));
    }

    [Theory]
    [InlineData(Key.J, "Horizontal", -1f)]
    [InlineData(Key.L, "Horizontal", 1f)]
    [InlineData(Key.K, "Vertical", -1f)]
    [InlineData(Key.I, "Vertical", 1f)]
    [InlineData(Key.LeftArrow, "Horizontal", 0f)]
    [InlineData(Key.W, "Vertical", 0f)]
    public void The_axes_follow_the_keys_a_scene_sets_and_leave_the_old_ones(Key key, string axis, float expected)
    {
        // The order is left, right, down, up. The last two rows press former default keys and
        // expect zero.
        _input.SetAxisKeys([Key.J], [Key.L], [Key.K], [Key.I]);

        _input.SetKey(key, true);
        _host.Step();

        // The raw value jumps to full in one frame, where the smoothed axis would only be at 0.05.
        Assert.Equal(expected, _input.GetAxisRaw(axis));
    }
}
