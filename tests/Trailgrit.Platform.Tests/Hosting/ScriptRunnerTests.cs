/*
 * Checks the script runner by playing short scripts against a small UI scene and reading the exit
 * code, the click label and the log. BuildShowcase must come before Run, since it registers the
 * scene and its builder fills _values. Run then puts a ScriptRunner and a FrameLimit into
 * HeadlessLoop, which steps the game until one of them ends it. xUnit creates a new instance of
 * the class for each test case, so the host, its log and the click count start fresh.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Tests.Storage;

namespace Trailgrit.Platform.Tests.Hosting;

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the scene's builder, so it stays null until the scene has come up; with bringUp
    /// false that happens only during the run.
    /// </summary>
    private Label _values = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A small showcase: a button counting clicks into a label, a hidden button, a locked one, a
    /// button under a cover, and a panel that shows up half a second after the first click.
    /// </summary>
    /// <param name="bringUp">False only asks for the load, so the scene comes up in the script's first frame.</param>
    private void BuildShowcase(bool bringUp = true)
    {
        _host.Runtime.Scenes.Register(0, "Fixture", scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            var panel = Ui.Panel(canvas, "Panel").RectTransform.Stretch(40f, 40f, 40f, 40f);
            _values = Ui.Label(panel, "Values", "Clicks: 0");
            _values.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(600f, 40f));
            // The count is captured by the click handler and shows only through the label, which
            // is why the tests read the label's text.
            var clicks = 0;
            var later = Ui.Label(panel, "Later", "Thanks");
            later.GameObject.SetActive(false);
            var button = Ui.Button(panel, "Button", "Press me");
            button.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(200f, 60f));
            button.Click += () =>
            {
                clicks++;
                _values.Text = $"Clicks: {clicks}";
                // Each click schedules its own call; the second one merely shows a label that is
                // already visible.
                button.CallAfter(0.5f, () => later.GameObject.SetActive(true));
            };
            Ui.Button(panel, "Hidden", "Hidden").GameObject.SetActive(false);
            Ui.Button(panel, "Locked", "Locked").Interactable = false;
            var covered = Ui.Button(panel, "Covered", "Covered");
            covered.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(200f, 60f));
            // Added after Covered, in the same corner and larger, so it lies on top and takes the
            // pointer there.
            Ui.Image(panel, "Cover", Color.Black).RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(400f, 200f));
        });
        if (bringUp)
            _host.LoadScene(0);
        else
            _host.Runtime.Scenes.Load(0);
    }

    private int Run(params string[] lines)
    {
        // The frame limit is a backstop for scripts that never quit. At the 60 frames a second
        // that the hold tests imply, 600 frames are about 10 seconds of play, so the waits in a
        // script must fit within that.
        var context = new HostContext(_host.Runtime, isHeadless: true);
        return HeadlessLoop.Run(context, [new ScriptRunner("play.txt", lines), new FrameLimit(600)]);
    }

    [Fact]
    public void A_scripted_click_goes_through_the_pointer_routing_and_changes_the_label()
    {
        BuildShowcase();

        var exit = Run(
            "# two clicks and a look",
            "",
            "click Canvas/Panel/Button",
            "  click Canvas/Panel/Button  ",
            "wait-until Canvas/Panel/Later visible 2",
            "screenshot after.png",
            "quit");

        Assert.Equal(0, exit);
        Assert.Equal("Clicks: 2", _values.Text);
        Assert.Contains("play.txt:6: screenshot after.png skipped: no window to capture", _host.Log.Lines);
    }

    [Fact]
    public void Pressed_keys_and_gamepad_buttons_reach_the_focused_button()
    {
        BuildShowcase();
        // Searches by name because the panel holds several buttons; the parent of this one is the
        // panel that becomes the focus scope.
        var panel = _host.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Button").Transform.Parent!.GameObject;
        Ui.FocusScope(panel, null);

        var exit = Run("wait 0.1", "press pad:South", "press Enter", "press pad:DpadUp", "quit");

        Assert.Equal(0, exit);
        // South and Enter each click the focused button, while DpadUp must not add a third click.
        Assert.Equal("Clicks: 2", _values.Text);
    }

    [Theory]
    [InlineData("click Canvas/Panel/Nope", "play.txt:2: Canvas/Panel/Nope not found")]
    [InlineData("click Elsewhere/Panel/Button", "play.txt:2: Elsewhere/Panel/Button not found")]
    [InlineData("click Canvas/Panel/Hidden", "play.txt:2: Canvas/Panel/Hidden is hidden")]
    [InlineData("click Canvas/Panel/Locked", "play.txt:2: Canvas/Panel/Locked is not interactable")]
    [InlineData("click Canvas/Panel/Covered", "play.txt:2: Canvas/Panel/Covered is covered by Canvas/Panel/Cover")]
    [InlineData("wait-until Canvas/Panel/Hidden visible 0.5", "play.txt:2: Canvas/Panel/Hidden still hidden after 0.5 s")]
    [InlineData("wait-until Canvas/Panel/Values hidden 1", "play.txt:2: Canvas/Panel/Values still visible after 1 s")]
    [InlineData("press Hyperspace", "play.txt:2: unknown key Hyperspace")]
    [InlineData("press A,B", "play.txt:2: unknown key A,B")]
    [InlineData("press 65", "play.txt:2: unknown key 65")]
    [InlineData("press pad:Turbo", "play.txt:2: unknown gamepad button Turbo")]
    [InlineData("hold Space soon", "play.txt:2: soon is not a number of seconds")]
    [InlineData("hold W,Hyperspace,Space 1", "play.txt:2: unknown key Hyperspace")]
    [InlineData("hold W,,Space 1", "play.txt:2: W,,Space has an empty key name")]
    [InlineData("hold W, Space 1", "play.txt:2: hold needs a key and seconds")]
    [InlineData("hold Canvas/Panel/Hidden 1", "play.txt:2: Canvas/Panel/Hidden is hidden")]
    [InlineData("hold Canvas/Panel/Button soon", "play.txt:2: soon is not a number of seconds")]
    [InlineData("jump Canvas/Panel/Button", "play.txt:2: unknown command jump")]
    public void A_step_that_cannot_run_stops_the_script_with_one_line_and_exit_code_3(string step, string expected)
    {
        BuildShowcase();

        var exit = Run("wait 0.1", step, "click Canvas/Panel/Button", "quit");

        Assert.Equal(ScriptRunner.FailureExitCode, exit);
        Assert.Single(_host.Log.Lines, l => l.StartsWith("play.txt", StringComparison.Ordinal));
        Assert.Contains(expected, _host.Log.Lines);
        // The click after the failing step must not have run.
        Assert.Equal("Clicks: 0", _values.Text);
    }

    [Fact]
    public void A_mistake_anywhere_in_the_file_stops_the_script_before_its_first_step()
    {
        BuildShowcase();

        var exit = Run("click Canvas/Panel/Button", "wait forever", "quit");

        Assert.Equal(ScriptRunner.FailureExitCode, exit);
        Assert.Contains("play.txt:2: wait needs a number of seconds", _host.Log.Lines);
        Assert.Equal("Clicks: 0", _values.Text);
    }

    [Fact]
    public void A_missing_script_file_fails_with_its_name()
    {
        BuildShowcase();
        var context = new HostContext(_host.Runtime, isHeadless: true);

        // A file that cannot be read does not throw here; it shows up as the exit code of the run
        // and a log line with the file name but not its folder.
        var exit = HeadlessLoop.Run(context, [ScriptRunner.FromFile("/nowhere/missing.txt"), new FrameLimit(600)]);

        Assert.Equal(ScriptRunner.FailureExitCode, exit);
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("missing.txt: cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_as_the_first_line_waits_for_the_start_scene_to_come_up()
    {
        // The scene is only asked for at this point, so the button does not exist when the script
        // starts. The click has to wait for it instead of reporting that it was not found.
        BuildShowcase(bringUp: false);

        var exit = Run("click Canvas/Panel/Button", "quit");

        Assert.Equal(0, exit);
        Assert.Equal("Clicks: 1", _values.Text);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_other_than_a_file_at_the_script_path_fails_in_one_line_without_hanging(string kind, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("play.txt");
        NonRegularFiles.Make(path, kind);
        BuildShowcase();
        var context = new HostContext(_host.Runtime, isHeadless: true);

        var exit = HeadlessLoop.Run(context, [ScriptRunner.FromFile(path), new FrameLimit(600)]);

        Assert.Equal(ScriptRunner.FailureExitCode, exit);
        // Assert.Single covers the whole log, so the failure may not leave a second line of any
        // kind.
        Assert.Equal($"play.txt: cannot be read ({problem})", Assert.Single(_host.Log.Lines));
    }

    /// <summary>
    /// One name contains control characters that a terminal would act on, the other is 1,000,007
    /// characters long.
    /// </summary>
    public static TheoryData<string> HostileNames => ["Canvas/\u001b[2J\u001b[31mred\u0007", "Canvas/" + new string('x', 1_000_000)];

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void What_a_script_says_reaches_the_log_as_one_printable_line_of_bounded_length(string path)
    {
        BuildShowcase();

        Assert.Equal(ScriptRunner.FailureExitCode, Run($"click {path}"));

        var line = Assert.Single(_host.Log.Lines);
        Assert.StartsWith("play.txt:1: Canvas/", line);
        Assert.DoesNotContain(line, char.IsControl);
        // The prefix checked above is 19 characters long, so the lower bound of 20 demands that
        // something of the name is still shown after cleaning and cutting.
        Assert.InRange(line.Length, 20, Log.MaximumLineLength + 40);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_one_line()
    {
        BuildShowcase();
        // With a handler set, the screenshot is attempted even though the context is headless, and
        // the returned text becomes the reason in the log. The script has no quit, so the failure
        // itself has to end the run.
        var context = new HostContext(_host.Runtime, isHeadless: true) { TakeScreenshot = _ => "the disk is full" };

        var exit = HeadlessLoop.Run(context, [new ScriptRunner("play.txt", ["screenshot shot.png"]), new FrameLimit(600)]);

        Assert.Equal(ScriptRunner.FailureExitCode, exit);
        Assert.Equal("play.txt:1: screenshot shot.png could not be written (the disk is full)", Assert.Single(_host.Log.Lines));
    }

    /// <summary>Counts the frames in which all of its keys are held, and those in which only some are.</summary>
    private sealed class HeldCounter : Behaviour
    {
        public Key[] Keys = [Key.RightArrow];
        public int Frames;
        public int PartlyHeldFrames;

        protected internal override void OnFrame()
        {
            var input = Runtime.Require<InputState>();
            // With three keys, a count of 3 raises Frames, 1 or 2 raises PartlyHeldFrames, and 0
            // raises neither.
            var held = Keys.Count(input.GetKey);
            Frames += held == Keys.Length ? 1 : 0;
            PartlyHeldFrames += held > 0 && held < Keys.Length ? 1 : 0;
        }
    }

    [Fact]
    public void A_hold_of_several_keys_presses_and_releases_them_together()
    {
        BuildShowcase();
        var counter = _host.Runtime.Scenes.Active.CreateObject("Counter").AddComponent<HeldCounter>();
        counter.Keys = [Key.W, Key.D, Key.Space];

        // Key names ignore case and the repeated d counts once. The wait afterwards keeps frames
        // running, so a key released later than the others would show up as partly held.
        var exit = Run("hold w,D,SPACE,d 0.5", "wait 0.5", "quit");

        Assert.Equal(0, exit);
        // Half a second at 60 frames a second is 30 frames; one more is allowed for rounding at
        // the edge.
        Assert.InRange(counter.Frames, 30, 31);
        Assert.Equal(0, counter.PartlyHeldFrames);
    }

    [Fact]
    public void Holds_and_waits_count_real_time_even_while_the_game_is_paused()
    {
        BuildShowcase();
        var counter = _host.Runtime.Scenes.Active.CreateObject("Counter").AddComponent<HeldCounter>();
        // Scaled time stands still from here on, so a hold or wait measured in it would never
        // finish.
        _host.Time.TimeScale = 0f;
        var start = _host.Time.RealTimeSinceStartup;
        var scaledStart = _host.Time.Time;

        var exit = Run("hold right 0.5", "wait 1", "quit");

        Assert.Equal(0, exit);
        Assert.InRange(counter.Frames, 30, 31);
        // The hold and the wait run one after the other, 0.5 + 1 = 1.5 seconds, with a few frames
        // of slack.
        Assert.InRange(_host.Time.RealTimeSinceStartup - start, 1.5, 1.6);
        Assert.Equal(scaledStart, _host.Time.Time);
    }

    [Fact]
    public void After_the_last_step_the_game_keeps_running()
    {
        BuildShowcase();
        var context = new HostContext(_host.Runtime, isHeadless: true);
        var runner = new ScriptRunner("play.txt", ["click Canvas/Panel/Button"]);

        var exit = HeadlessLoop.Run(context, [runner, new FrameLimit(120)]);

        Assert.Equal(0, exit);
        Assert.True(runner.IsFinished);
        // The single step is done early and the script has no quit, so the run must go on until
        // the limit of 120 frames ends it with exit code 0.
        Assert.Equal(120, context.FramesRun);
        Assert.Contains("play.txt: all 1 steps done", _host.Log.Lines);
    }
}
