/*
 * Runs the game as separate processes and checks its race recordings from outside, by exit code,
 * log lines and files on disk. A replay test lets one GameProcess write run.tgrun and gives the
 * path to a second one, whose command line names no race, laps or seed, so the replay has to take
 * them from the file. The refusal tests need no recorded race: Sound builds a valid file in memory
 * and Patched overwrites bytes in it. The offset properties near the end add up the field sizes of
 * the file format, so they must change together with it. Line and Places cut the compared text out
 * of the logs.
 */
using System.Buffers.Binary;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// A race recorded with --record plays again from its file with --play in a fresh process, bit for
/// bit; a file that is not a sound recording is refused with one line and exit code 2.
/// </summary>
public sealed class RecordedRunTests(ITestOutputHelper output)
{
    // The player's hands on the keys from the release: throttle, a swerve left, nitro on two keys, a
    // swerve right and a handbrake turn, so the run depends on what was pressed and when.
    private static readonly string[] Driving =
    [
        "wait 8",
        "hold W 4",
        "hold W,A 0.6",
        "hold W,N 3",
        "hold W,D 0.8",
        "hold W,Space,A 0.5",
        "hold W 3",
        "hold W,LeftShift,D 1",
        "hold W 40",
    ];

    [Fact]
    public void A_recorded_seven_opponent_race_plays_from_its_file_in_a_fresh_process_with_every_checkpoint_and_the_places_as_recorded()
    {
        using var recording = new GameProcess();
        var (file, playedLine) = RecordAndPlay(recording, ["--race", "modern", "1", "--opponents", "7"], frames: 4200);
        // The played line ends in the word "places" and one entry per car, so splitting at spaces
        // gives nine pieces: the word, the player and seven opponents.
        Assert.Equal(8, Places(playedLine).Split(' ').Length - 1);

        // The check is real: a checkpoint changed in the file is a run that parts from it there.
        var bytes = File.ReadAllBytes(file);
        // Checkpoints close the file at eight bytes each. 4200 frames with one every 60 make 70 of
        // them, so the first begins 560 bytes from the end. Flipping a single bit there leaves the
        // file well formed: the replay has to start, and part at its first comparison, instead of
        // being refused as damaged.
        bytes[^(70 * 8)] ^= 1;
        File.WriteAllBytes(file, bytes);
        using var tampered = new GameProcess { SeedsRuns = false };
        Assert.Equal(RunPlayer.PartedExitCode, tampered.Run(["--headless", "--play", file]).ExitCode);
        Line(tampered.LogText, "run.tgrun parts from its recording at frame 60 (checkpoint 1 of 70)");
    }

    [Fact]
    public void A_recorded_time_trial_plays_from_its_file_in_a_fresh_process_alone_against_the_clock_with_every_checkpoint_as_recorded()
    {
        using var recording = new GameProcess();
        var (file, playedLine) = RecordAndPlay(recording, ["--time-trial", "hills", "2"], frames: 3000);
        // The mode is the first byte of the race setup. Reading it from a file the game itself
        // wrote also ties SetupAt to the real layout, not just to what Sound builds.
        Assert.Equal((byte)RaceMode.TimeTrial, File.ReadAllBytes(file)[SetupAt]);
        // The range drops the word "places"; exactly one entry may remain, because a time trial
        // has no opponents.
        Assert.Single(Places(playedLine).Split(' ')[1..]);
    }

    [Fact]
    public void A_run_driven_on_the_on_screen_gas_by_the_mouse_plays_with_every_checkpoint_as_recorded()
    {
        using var recording = new GameProcess();
        var script = Path.Combine(recording.Folder, "drive.txt");
        // These holds name on-screen controls instead of keys, so the replay depends on the
        // recorded pointer. The steps add up to 8 + 6 + 1 + 20 = 35 s, which is the 2100 frames
        // asked for below at 60 a second, and gives the 35 checkpoints expected of the replay.
        File.WriteAllLines(script, ["wait 8", "hold TouchControls/Pedals/Gas 6", "hold TouchControls/Arrows/Left 1", "hold TouchControls/Pedals/Gas 20"]);
        var file = Path.Combine(recording.Folder, "run.tgrun");
        var recorded = recording.Run(["--headless", "--race", "desert", "1", "--opponents", "1", "--laps", "1", "--seed", "5",
            "--script", script, "--record", file, "--frames", "2100"]);
        Assert.True(recorded.ExitCode == 0, recorded.StandardError);
        Line(recording.LogText, "recorded run.tgrun: 2100 frames");

        using var playing = new GameProcess { SeedsRuns = false };
        var played = playing.Run(["--headless", "--play", file]);
        Assert.True(played.ExitCode == 0, played.StandardError + playing.LogText);
        output.WriteLine(Line(playing.LogText, "played run.tgrun: 2100 frames, all 35 checkpoints as recorded"));
    }

    [Fact]
    public void A_run_that_a_script_quits_plays_the_frames_it_ran()
    {
        using var recording = new GameProcess();
        var (file, frames) = RecordShortRun(recording);

        using var playing = new GameProcess { SeedsRuns = false };
        Assert.Equal(0, playing.Run(["--headless", "--play", file]).ExitCode);
        // The checkpoint count is left out of the expected text because the script, not a --frames
        // argument, decides how long the run is. Line compares only the start of a log line, so
        // whatever follows "all " is accepted.
        Line(playing.LogText, $"played run.tgrun: {frames} frames, all ");
    }

    [Fact]
    public void A_run_recorded_headless_plays_the_same_in_the_window()
    {
        using var recording = new GameProcess();
        var (file, frames) = RecordShortRun(recording);

        // The window's frames take what time they take; the played run's clock must not.
        using var playing = new GameProcess { SeedsRuns = false };
        var result = playing.Run(["--play", file], underXvfb: true, timeoutSeconds: 240);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Line(playing.LogText, $"played run.tgrun: {frames} frames, all ");
    }

    [Fact]
    public void A_run_recorded_on_other_vector_paths_says_so_in_one_line_and_plays_on()
    {
        using var recording = new GameProcess();
        var (file, frames) = RecordShortRun(recording);
        var bytes = File.ReadAllBytes(file);
        // The new value must differ from the recorded one on whatever machine the test runs: a
        // byte that already holds 4 becomes 16, anything else becomes 4. Seed, setup and controls
        // stay untouched, so the replay can still match to its end.
        bytes[VectorFlagsAt + 1] = (byte)(bytes[VectorFlagsAt + 1] == 4 ? 16 : 4);
        File.WriteAllBytes(file, bytes);

        using var playing = new GameProcess { SeedsRuns = false };
        var result = playing.Run(["--headless", "--play", file]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        // Exactly one line may carry the notice: none means the difference went unreported, two or
        // more that it was repeated.
        Assert.Single(playing.LogText.Split('\n'), line => line.Contains("so it may not play as it was recorded", StringComparison.Ordinal));
        Line(playing.LogText, $"played run.tgrun: {frames} frames, all ");
    }

    [Fact]
    public void A_run_recorded_before_the_mouse_was_recorded_plays_on()
    {
        using var recording = new GameProcess();
        var (file, frames) = RecordShortRun(recording);
        var bytes = File.ReadAllBytes(file);
        // Only the two-byte format number after the magic changes, to 1 in little-endian order.
        // That is enough because the short run is driven by keys alone; the hostile row with a
        // mouse button under the same format number must be refused.
        File.WriteAllBytes(file, Patched(bytes, 4, [1, 0]));

        using var playing = new GameProcess { SeedsRuns = false };
        var result = playing.Run(["--headless", "--play", file]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Line(playing.LogText, $"played run.tgrun: {frames} frames, all ");
    }

    /// <summary>
    /// Each row pairs a name for the failure message with a function from the sound file's bytes to
    /// the hostile ones. Rows that take b damage one spot, so the rest of the file stays valid and
    /// the refusal is down to that spot. Rows that take _ ignore the input and return something
    /// else: no bytes, an oversized array, or a well-formed file from Sound whose controls hold the
    /// bad value.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> HostileFiles => new()
    {
        { "empty", _ => [] },
        { "truncated", b => b[..(b.Length / 2)] },
        { "one byte short", b => b[..^1] },
        { "wrong magic", b => Patched(b, 0, "XXXX"u8) },
        { "wrong format version", b => Patched(b, 4, [3, 0]) },
        { "1 GB claimed length of controls", b => Patched(b, ControlsLengthAt, UInt32(1u << 30)) },
        { "4 billion frames claimed", b => Patched(b, FramesAt, UInt32(uint.MaxValue)) },
        { "frames but no controls", b => Patched(b, FramesAt, UInt32(4000)) },
        { "no such environment", b => Patched(b, SetupAt + 1, [9]) },
        { "four opponents", b => Patched(b, SetupAt + 5, [4]) },
        { "NaN statistic", b => Patched(b, SetupAt + 8, UInt32(BitConverter.SingleToUInt32Bits(float.NaN))) },
        { "bytes after the end", b => [.. b, 0] },
        { "NaN steering", _ => Sound(new FrameControls(0, 0, float.NaN, 0f, 0f, 0f)) },
        { "infinite trigger", _ => Sound(new FrameControls(Held(Key.W), 0, 0f, 0f, 0f, float.PositiveInfinity)) },
        { "stick past its end", _ => Sound(new FrameControls(Held(Key.W), 0, 3f, 0f, 0f, 0f)) },
        { "the key of no key", _ => Sound(new FrameControls(1, 0, 0f, 0f, 0f, 0f)) },
        { "buttons the game has not", _ => Sound(new FrameControls(0, 0x8000, 0f, 0f, 0f, 0f)) },
        { "NaN mouse", _ => Sound(new FrameControls(0, 0, 0f, 0f, 0f, 0f) { Mouse = new(float.NaN, 300f) }) },
        { "infinite mouse", _ => Sound(new FrameControls(0, 0, 0f, 0f, 0f, 0f) { Mouse = new(640f, float.NegativeInfinity) }) },
        { "mouse far off any window", _ => Sound(new FrameControls(0, 0, 0f, 0f, 0f, 0f) { Mouse = new(-40000f, 300f) }) },
        { "mouse buttons the game has not", _ => Sound(new FrameControls(0, 0, 0f, 0f, 0f, 0f) { Mouse = new(640f, 300f), MouseButtons = 0x80 }) },
        { "a mouse in the format from before the mouse", _ => Patched(Sound(new FrameControls(0, 0, 0f, 0f, 0f, 0f) { MouseButtons = 1 }), 4, [1, 0]) },
        { "a binding to a key the game has not", b => Patched(b, BindingsAt + 1, [1, 200]) },
        { "more bound actions than the race has", b => Patched(b, BindingsAt, [40]) },
        { "larger than the cap", _ => new byte[RunRecording.MaximumFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_recording_gets_one_line_and_exit_code_two(string what, Func<byte[], byte[]> damage)
    {
        using var game = new GameProcess { SeedsRuns = false };
        var file = Path.Combine(game.Folder, "run.tgrun");
        File.WriteAllBytes(file, damage(Sound(new FrameControls(Held(Key.W), 0, 0.5f, 0f, 0f, 0f))));
        var result = game.Run(["--headless", "--play", file], timeoutSeconds: 30);
        Assert.True(result.ExitCode == 2, $"{what}: exit code {result.ExitCode}, {result.StandardError}");
        // The trailing newline is trimmed first, as it would otherwise count as a second, empty
        // line.
        var line = Assert.Single(result.StandardError.TrimEnd().Split('\n'));
        Assert.Matches("^Trailgrit: .*run.tgrun (is not a run this game can play|cannot be read)", line);
        // A refused file must leave the player's save alone, so the refusal has to come before the
        // save is created.
        Assert.False(File.Exists(game.SavePath), $"{what}: the save was opened");
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void A_recording_that_is_not_a_file_gets_one_line_and_exit_code_two(string what)
    {
        using var game = new GameProcess { SeedsRuns = false };
        var file = Path.Combine(game.Folder, "run.tgrun");
        // The "missing" case creates nothing at the path; here the path exists but is a directory.
        if (what == "folder")
            Directory.CreateDirectory(file);
        var result = game.Run(["--headless", "--play", file], timeoutSeconds: 30);
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("Trailgrit: the recorded run run.tgrun cannot be read", Assert.Single(result.StandardError.TrimEnd().Split('\n')));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run()
    {
        using var game = new GameProcess();
        var file = Path.Combine(game.Folder, "no such folder", "run.tgrun");
        // The folder in the path is never created, so writing has to fail. The race is valid and
        // only 30 frames long, which leaves the write as the reason for the exit code.
        var result = game.Run(["--headless", "--race", "desert", "2", "--opponents", "1", "--frames", "30", "--record", file], timeoutSeconds: 60);
        Assert.Equal(RunRecorder.CannotWriteExitCode, result.ExitCode);
        Assert.Contains("the recorded run could not be written to run.tgrun", game.LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Records one lap of <paramref name="race"/> that <see cref="Driving"/> drives for <paramref name="frames"/>
    /// frames, plays the file in a fresh process and checks every checkpoint and the places came out as recorded;
    /// returns the file and the played run's line.
    /// </summary>
    private (string File, string PlayedLine) RecordAndPlay(GameProcess recording, string[] race, int frames)
    {
        var script = Path.Combine(recording.Folder, "drive.txt");
        File.WriteAllLines(script, Driving);
        var file = Path.Combine(recording.Folder, "run.tgrun");
        // Driving has no quit step, so --frames ends the run. The script lasts about 61 s: 4200
        // frames (70 s) outlast it, while 3000 frames (50 s) stop within its last hold.
        var recorded = recording.Run(["--headless", .. race, "--laps", "1", "--seed", "5", "--script", script, "--record", file, "--frames", $"{frames}"]);
        Assert.True(recorded.ExitCode == 0, recorded.StandardError);
        var recordedLine = Line(recording.LogText, $"recorded run.tgrun: {frames} frames");
        output.WriteLine(recordedLine);
        // At 60 frames a second a minute is 3600 frames, so a file of 7000 bytes for 4200 frames
        // is reported as 6000 bytes a minute.
        output.WriteLine($"{new FileInfo(file).Length * 60 * 60 / frames} bytes a minute");

        using var playing = new GameProcess { SeedsRuns = false };
        var played = playing.Run(["--headless", "--play", file]);
        Assert.True(played.ExitCode == 0, played.StandardError + playing.LogText);
        var playedLine = Line(playing.LogText, $"played run.tgrun: {frames} frames, all {frames / RunRecording.CheckpointFrames} checkpoints as recorded");
        output.WriteLine(playedLine);
        // Places are compared as text between the two logs, so the test needs no fixed finishing
        // order.
        Assert.Equal(Places(recordedLine), Places(playedLine));
        return (file, playedLine);
    }

    /// <summary>Records a short race in the desert that a script steers and quits; returns the file and the frames it ran.</summary>
    private static (string File, string Frames) RecordShortRun(GameProcess game)
    {
        var script = Path.Combine(game.Folder, "drive.txt");
        File.WriteAllLines(script, ["wait 8", "hold W,D 1.5", "quit"]);
        var file = Path.Combine(game.Folder, "run.tgrun");
        Assert.Equal(0, game.Run(["--headless", "--race", "desert", "2", "--opponents", "3", "--script", script, "--record", file]).ExitCode);
        var recorded = Line(game.LogText, "recorded run.tgrun: ");
        // Takes what stands between the prefix and " frames": "recorded run.tgrun: 570 frames"
        // gives "570". It stays a string because callers only put it back into an expected log
        // line.
        return (file, recorded["recorded run.tgrun: ".Length..recorded.IndexOf(" frames", StringComparison.Ordinal)]);
    }

    /// <summary>A sound recording of a short race, its one run of frames holding these controls.</summary>
    private static byte[] Sound(FrameControls controls) => new RunRecording
    {
        GameVersion = GameVersion.Text,
        Machine = VectorPaths.Current,
        Seed = 3,
        RacesWon = 0,
        Setup = new RaceSetup { Environment = 1, Laps = 1, Opponents = 3, Statistics = Economy.Cars[0].Base },
        SteeringMode = SteeringInputMode.TouchButtons,
        Bindings = RaceBindings.All.Select(action => action.Defaults).ToArray(),
        Controls = [new RunRecording.ControlsRun(120, controls)],
        Checkpoints = [1, 2],
    }.ToBytes();

    // Where the fields stand in the sound recording: magic, format, the version's length and text,
    // the vector flags, the seed, the races won, then the race's eight bytes, its statistics and its paint flag.
    private static int VectorFlagsAt => 4 + 2 + 1 + GameVersion.Text.Length;

    /// <summary>
    /// Skips six bytes of vector flags, four of seed and four of races won. With a version text of
    /// five characters the flags start at 12 and the setup at 26.
    /// </summary>
    private static int SetupAt => VectorFlagsAt + 6 + 4 + 4;

    private static int BindingsAt => SetupAt + 8 + 16 + 1;

    /// <summary>
    /// After the byte that counts the actions, each action takes two count bytes plus one byte per
    /// bound key and button. The sum uses the default bindings, so it fits files from Sound, which
    /// writes those defaults.
    /// </summary>
    private static int FramesAt => BindingsAt + 1 + RaceBindings.All.Sum(a => 2 + a.Defaults.Keys.Count + a.Defaults.Buttons.Count);

    /// <summary>
    /// One bit per key, at the key's numeric value. C# takes a ulong shift count modulo 64, so
    /// values from 64 up would land on another key's bit.
    /// </summary>
    private static ulong Held(Key key) => 1UL << (int)key;

    private static int ControlsLengthAt => FramesAt + 4;

    /// <summary>
    /// Overwrites in a copy and never inserts, so the length and all later offsets stay as they
    /// were. The new bytes must fit between the position and the end, or CopyTo throws.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, ReadOnlySpan<byte> with)
    {
        var copy = bytes.ToArray();
        with.CopyTo(copy.AsSpan(at));
        return copy;
    }

    private static byte[] UInt32(uint value)
    {
        var bytes = new byte[4];
        // Little-endian, as the file stores its numbers: 4000 becomes A0 0F 00 00.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }

    private static string Line(string log, string start)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));
        // The whole log goes into the message, since the text that came instead usually tells why
        // the run failed.
        Assert.True(line is not null, $"no line \"{start}…\" in the log:\n{log}");
        return line;
    }

    /// <summary>
    /// Searches from the end and keeps the word itself, which is why callers discount the first
    /// piece after splitting. A line without "places " makes the range throw.
    /// </summary>
    private static string Places(string line) => line[line.LastIndexOf("places ", StringComparison.Ordinal)..];
}
