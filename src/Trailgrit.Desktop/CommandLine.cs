using System.Globalization;
using Trailgrit.Game.Race;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Desktop;

/// <summary>The executable's options, parsed from its arguments.</summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: Trailgrit [--version] [--headless] [--frames N] [--scene N|NAME] [--save PATH] [--dump-save] [--dev] [--autodrive]\n" +
        "                 [--script FILE] [--screenshot FILE] [--gizmos] [--audio-capture FILE.wav] [--benchmark NAME]\n" +
        "                 [--window WIDTHxHEIGHT] [--race ENV ROUTE [--laps N] [--opponents N] [--car K]]\n" +
        "                 [--time-trial ENV ROUTE [--laps N] [--car K]] [--seed N]\n" +
        "                 [--record FILE] [--play FILE] [--fixed-step]";

    public bool Headless { get; private init; }
    public long? Frames { get; private init; }
    public string? Scene { get; private init; }
    public string? SavePath { get; private init; }
    public bool DumpSave { get; private init; }
    public bool Developer { get; private init; }
    /// <summary>The player's car drives itself in the race, from the start.</summary>
    public bool AutoDrive { get; private init; }

    /// <summary>The window's frames each step the clock by 1/60 s, however long they take to draw.</summary>
    public bool FixedStep { get; private init; }
    public string? ScriptPath { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public bool Gizmos { get; private init; }
    public string? AudioCapturePath { get; private init; }
    public string? Benchmark { get; private init; }
    /// <summary>The window's size in pixels when it opens, if not the default.</summary>
    public (int Width, int Height)? WindowSize { get; private init; }
    public bool Help { get; private init; }
    /// <summary>Prints the game's version and exits.</summary>
    public bool Version { get; private init; }
    /// <summary>The seed of the run's random numbers, to play a run again; a player's run takes one from the clock.</summary>
    public int? Seed { get; private init; }
    /// <summary>Where to write the run's seed, race and the player's controls when it ends, to play it again with <see cref="PlayPath"/>.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>A recorded run to play in place of the player's devices: its seed, its race, its controls.</summary>
    public string? PlayPath { get; private init; }

    /// <summary>An assembly of fixture scenes to register beside the game's; for the window's tests and the draw benchmark, so left out of the usage.</summary>
    public string? FixturesPath { get; private init; }
    /// <summary>Where to write the game's icon as a PNG, and exit; for packing the Linux download, so left out of the usage.</summary>
    public string? IconPath { get; private init; }

    /// <summary>A race or time trial to start in at once: environment index (0 hills … 4 classic) and route index (0 or 1).</summary>
    public (int Environment, int Route)? Race { get; private init; }

    /// <summary>That race against opponents, or with --time-trial against the clock alone.</summary>
    public RaceMode Mode { get; private init; }

    /// <summary>Laps of that race, 1 to 4.</summary>
    public int? Laps { get; private init; }

    /// <summary>Computer opponents of that race: 1, 3, 5 or 7.</summary>
    public int? Opponents { get; private init; }

    /// <summary>The garage car raced with, by index from 0 (the command line counts from 1).</summary>
    public int? Car { get; private init; }

    /// <summary>Parses the arguments; on a wrong one returns null and a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--dump-save":
                    result = result with { DumpSave = true };
                    break;
                case "--dev":
                    result = result with { Developer = true };
                    break;
                case "--autodrive":
                    result = result with { AutoDrive = true };
                    break;
                case "--fixed-step":
                    result = result with { FixedStep = true };
                    break;
                case "--gizmos":
                    result = result with { Gizmos = true };
                    break;
                case "--version":
                    result = result with { Version = true };
                    break;
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--frames":
                    var frames = Value();
                    if (frames is null || !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }
                    result = result with { Frames = n };
                    break;
                case "--seed":
                    var seed = Value();
                    if (seed is null || !int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var seedValue))
                    {
                        error = $"--seed needs a whole number from 0 to {int.MaxValue}";
                        return null;
                    }
                    result = result with { Seed = seedValue };
                    break;
                case "--window":
                    if (!TryParseSize(Value(), out var size))
                    {
                        error = "--window needs a size such as 1024x768";
                        return null;
                    }
                    result = result with { WindowSize = size };
                    break;
                case "--race" or "--time-trial":
                    var environment = Value();
                    var route = Value();
                    var index = environment is null ? -1 : EnvironmentIndex(environment);
                    if (index < 0 || route is not ("1" or "2"))
                    {
                        error = $"{arg} needs an environment ({string.Join(", ", TrackEnvironments.ShortNames)} or 0-4) and a route (1 or 2)";
                        return null;
                    }
                    if (result.Race is not null)
                    {
                        error = "give one race: --race or --time-trial, once";
                        return null;
                    }
                    result = result with { Race = (index, route == "1" ? 0 : 1), Mode = arg == "--race" ? RaceMode.Race : RaceMode.TimeTrial };
                    break;
                case "--laps" or "--opponents" or "--car":
                    var number = Value();
                    int[] allowed = arg switch { "--laps" => [1, 2, 3, 4], "--opponents" => [1, 3, 5, 7], _ => [1, 2, 3, 4, 5, 6] };
                    if (number is null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || !allowed.Contains(count))
                    {
                        error = $"{arg} needs one of {string.Join(", ", allowed)}";
                        return null;
                    }
                    result = arg switch
                    {
                        "--laps" => result with { Laps = count },
                        "--opponents" => result with { Opponents = count },
                        _ => result with { Car = count - 1 },
                    };
                    break;
                case "--scene" or "--save" or "--script" or "--screenshot" or "--audio-capture" or "--benchmark" or "--fixtures" or "--write-icon" or "--record" or "--play":
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }
                    result = arg switch
                    {
                        "--scene" => result with { Scene = value },
                        "--save" => result with { SavePath = value },
                        "--script" => result with { ScriptPath = value },
                        "--screenshot" => result with { ScreenshotPath = value },
                        "--audio-capture" => result with { AudioCapturePath = value },
                        "--fixtures" => result with { FixturesPath = value },
                        "--write-icon" => result with { IconPath = value },
                        "--record" => result with { RecordPath = value },
                        "--play" => result with { PlayPath = value },
                        _ => result with { Benchmark = value },
                    };
                    break;
                default:
                    error = $"unknown option {arg}";
                    return null;
            }
        }
        if (result.Race is null && (result.Laps ?? result.Opponents ?? result.Car) is not null)
        {
            error = "--laps, --opponents and --car go with --race (--laps and --car with --time-trial)";
            return null;
        }
        if (result.Mode == RaceMode.TimeTrial && result.Opponents is not null)
        {
            error = "a time trial runs alone; leave out --opponents";
            return null;
        }
        if (result.Race is not null && (result.Scene is not null || result.Benchmark is not null))
        {
            error = "--race and --time-trial start their own scene; leave out --scene and --benchmark";
            return null;
        }
        if (result.RecordPath is not null && result.Race is null)
        {
            error = "--record records a race; give it one with --race or --time-trial";
            return null;
        }
        if (result.PlayPath is not null && (result.Race is not null || result.Seed is not null || result.Scene is not null
            || result.Benchmark is not null || result.RecordPath is not null || result.AutoDrive))
        {
            error = "--play takes its race and seed from the file; leave out --race, --time-trial, --seed, --scene, --benchmark, --record and --autodrive";
            return null;
        }
        return result;
    }

    /// <summary>
    /// Accepts a single digit or a short name in any letter case, and returns -1 for neither. "3"
    /// gives 3, while "03" is looked up as a name.
    /// </summary>
    private static int EnvironmentIndex(string text)
    {
        if (text.Length == 1 && text[0] is >= '0' and <= '4')
            return text[0] - '0';
        for (var i = 0; i < TrackEnvironments.ShortNames.Count; i++)
            if (string.Equals(TrackEnvironments.ShortNames[i], text, StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>
    /// Splits at the first lowercase x: "1024x768" gives 1024 and 768. "1024X768", "x768" and
    /// "10x20x30" all fail, and size then stays (0, 0).
    /// </summary>
    private static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        // Null text becomes -1 here, so the first test below stops before the text is sliced.
        var x = text?.IndexOf('x') ?? -1;
        if (x < 0 ||
            !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height) ||
            width is < MinimumWindowSide or > MaximumWindowSide || height is < MinimumWindowSide or > MaximumWindowSide)
            return false;
        size = (width, height);
        return true;
    }

    /// <summary>
    /// Both limits are inclusive and apply to each side separately: 64x16384 passes, 63x768 does
    /// not.
    /// </summary>
    private const int MinimumWindowSide = 64;
    private const int MaximumWindowSide = 16384;
}
