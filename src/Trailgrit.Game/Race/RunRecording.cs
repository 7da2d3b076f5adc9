using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Trailgrit.Game.Content;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// One run of a race as a small file that plays it again: the seed, the race as chosen, the
/// steering mode, the race's key bindings, the player's keyboard, gamepad and mouse frame by frame
/// (unchanged frames stored once with their count) and a hash of the physics state every
/// <see cref="CheckpointFrames"/> frames, against which a play of the file checks itself. The header
/// names the game's version and the machine's vector paths, since a run repeats bit for bit only on
/// the same build and the same kind of processor.
/// </summary>
/// <remarks>
/// Layout, little-endian: "TGRN", the format version (u16), the game's version (u8 length and
/// ASCII), the vector flags (u8 accelerated, u8 floats per vector, u32 instruction sets), the seed
/// (i32), the races the save had won (u32, which strengthens the opponents), the race (mode,
/// environment, route, car, laps, opponents, automatic driver and steering mode as bytes, the four
/// statistics as f32, a paint flag and its four channels as f32), the race's bindings (u8 actions;
/// for each a u8 count of keys and their codes, a u8 count of buttons and theirs), the frames
/// (u32), the bytes of the controls (u32), the controls as runs (varint frames, u64 keys held, u16
/// buttons held, u8 mask of the gamepad axes that are not 0 and, in bit 4, of a mouse away from the
/// corner or held, an f32 for each axis, then for the mouse its position as two f32 and its buttons as u8), then the checkpoints
/// (u32 count and a u64 hash each). Reading trusts none of it: every count is checked against the
/// bytes that are there and against <see cref="MaximumFrames"/> before anything is made from it,
/// and every value against the range the game takes. Format 1, from before the mouse was recorded,
/// is read too: it has no mouse bit, and its runs play with the mouse in the corner, untouched.
/// </remarks>
public sealed record RunRecording
{
    public const int FormatVersion = 2;

    /// <summary>A hash of the bodies is kept after every this many frames.</summary>
    public const int CheckpointFrames = 60;

    /// <summary>Three hours at 60 frames a second: a longer run is not a race.</summary>
    public const int MaximumFrames = 3 * 60 * 60 * 60;

    /// <summary>No more than this is read of a file; a real run is a few KB a minute.</summary>
    public const long MaximumFileBytes = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "TGRN"u8;

    private const int MaximumVersionLength = 64;
    private const uint MaximumRacesWon = 1_000_000;
    private const int MaximumBoundPerAction = 8;
    private const int AxisCount = 4;
    private const int MouseBit = 1 << AxisCount;
    private const int FirstFormatVersion = 1;

    /// <summary>The largest window's side: a mouse further than this from the corner is in no window of the game's.</summary>
    private const float MaximumMouseReach = 16384f;

    public required string GameVersion { get; init; }

    public required VectorPaths Machine { get; init; }

    public required int Seed { get; init; }

    public required RaceSetup Setup { get; init; }

    public required SteeringInputMode SteeringMode { get; init; }

    /// <summary>Races the save had won when the run started: the opponents grow stronger with them.</summary>
    public required int RacesWon { get; init; }

    /// <summary>The keys and buttons of each of the race's actions where the run was recorded, in <see cref="RaceBindings.All"/> order.</summary>
    public required IReadOnlyList<InputBinding> Bindings { get; init; }

    /// <summary>The player's controls, frame by frame from the first, in runs of unchanged frames.</summary>
    public required IReadOnlyList<ControlsRun> Controls { get; init; }

    /// <summary>The physics state's hash after frames <see cref="CheckpointFrames"/>, twice that, and so on.</summary>
    public required IReadOnlyList<ulong> Checkpoints { get; init; }

    /// <summary>Frames the run lasted.</summary>
    public long Frames => Controls.Sum(run => (long)run.Frames);

    public byte[] ToBytes()
    {
        var output = new List<byte>(256);
        output.AddRange(Magic);
        AddUInt16(output, FormatVersion);
        var version = Encoding.ASCII.GetBytes(GameVersion.Length <= MaximumVersionLength ? GameVersion : GameVersion[..MaximumVersionLength]);
        output.Add((byte)version.Length);
        output.AddRange(version);
        output.Add(Machine.Accelerated ? (byte)1 : (byte)0);
        output.Add((byte)Machine.FloatsPerVector);
        AddUInt32(output, Machine.Instructions);
        AddUInt32(output, (uint)Seed);
        AddUInt32(output, (uint)RacesWon);
        var setup = Setup;
        output.AddRange([(byte)setup.Mode, (byte)setup.Environment, (byte)setup.Route, (byte)setup.Car, (byte)setup.Laps,
            (byte)setup.Opponents, setup.AutoDrive ? (byte)1 : (byte)0, (byte)SteeringMode]);
        foreach (var value in new[] { setup.Statistics.TopSpeed, setup.Statistics.EngineTorque, setup.Statistics.BrakeTorque, setup.Statistics.HighSpeedSteerAngle })
            AddSingle(output, value);
        output.Add(setup.Paint is null ? (byte)0 : (byte)1);
        if (setup.Paint is { } paint)
            foreach (var channel in new[] { paint.R, paint.G, paint.B, paint.A })
                AddSingle(output, channel);
        output.Add((byte)Bindings.Count);
        foreach (var binding in Bindings)
        {
            output.Add((byte)binding.Keys.Count);
            output.AddRange(binding.Keys.Select(k => (byte)k));
            output.Add((byte)binding.Buttons.Count);
            output.AddRange(binding.Buttons.Select(b => (byte)b));
        }
        AddUInt32(output, (uint)Frames);
        var controls = new List<byte>();
        foreach (var run in Controls)
            run.AddTo(controls);
        AddUInt32(output, (uint)controls.Count);
        output.AddRange(controls);
        AddUInt32(output, (uint)Checkpoints.Count);
        foreach (var hash in Checkpoints)
            AddUInt64(output, hash);
        return output.ToArray();
    }

    /// <summary>Reads a recording from a file; false with a one-line reason for anything that is not a sound one.</summary>
    public static bool TryLoad(string path, out RunRecording recording, out string problem)
    {
        recording = null!;
        var name = Path.GetFileName(path);
        if (!Platform.Os.RegularFile.TryReadBytes(path, MaximumFileBytes, out var bytes, out var reading))
        {
            problem = $"the recorded run {name} cannot be read ({(reading.Length > 0 ? reading : "there is no such file")})";
            return false;
        }
        if (TryParse(bytes, out recording, out var fault))
        {
            problem = "";
            return true;
        }
        problem = $"{name} is not a run this game can play: {fault}";
        return false;
    }

    /// <summary>Reads a recording from its bytes; false with the reason for anything that is not a sound one.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out RunRecording recording, out string problem)
    {
        recording = null!;
        try
        {
            recording = Parse(new Reader(bytes.ToArray()));
            problem = "";
            return true;
        }
        catch (UnsoundRecording e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static RunRecording Parse(Reader reader)
    {
        if (!reader.Bytes(Magic.Length).SequenceEqual(Magic))
            throw new UnsoundRecording("it does not start as a recorded run");
        var format = reader.UInt16();
        if (format is < FirstFormatVersion or > FormatVersion)
            throw new UnsoundRecording($"it is in format version {format}, and this game reads versions {FirstFormatVersion} to {FormatVersion}");
        var version = reader.Bytes(reader.Byte()).ToArray();
        if (Array.Exists(version, b => b is < 0x20 or > 0x7e))
            throw new UnsoundRecording("its game version is not text");
        var machine = new VectorPaths(Flag(reader.Byte(), "vector flag"), reader.Byte(), reader.UInt32());
        var seed = (int)reader.UInt32();
        if (seed < 0)
            throw new UnsoundRecording($"its seed {seed} is negative");
        var racesWon = reader.UInt32();
        if (racesWon > MaximumRacesWon)
            throw new UnsoundRecording($"it claims {racesWon} races won, more than any save");
        var mode = Choice(reader.Byte(), Enum.GetValues<RaceMode>().Length, "race mode");
        var environment = Choice(reader.Byte(), TrackEnvironments.All.Count, "environment");
        var route = Choice(reader.Byte(), 2, "route");
        var car = Choice(reader.Byte(), ShowroomJeeps.All.Count, "car");
        var laps = reader.Byte();
        if (laps is < 1 or > 4)
            throw new UnsoundRecording($"it has {laps} laps, where a race has 1 to 4");
        var opponents = reader.Byte();
        if (opponents is not (1 or 3 or 5 or 7))
            throw new UnsoundRecording($"it has {opponents} opponents, where a race has 1, 3, 5 or 7");
        var autoDrive = Flag(reader.Byte(), "automatic driver flag");
        var steering = Choice(reader.Byte(), Enum.GetValues<SteeringInputMode>().Length, "steering mode");
        var statistics = new CarStatistics(Statistic(reader), Statistic(reader), Statistic(reader), Statistic(reader));
        Color? paint = Flag(reader.Byte(), "paint flag")
            ? new Color(Channel(reader), Channel(reader), Channel(reader), Channel(reader))
            : null;
        var bindings = ReadBindings(reader);
        var frames = reader.UInt32();
        if (frames > MaximumFrames)
            throw new UnsoundRecording($"it claims {frames} frames, more than the {MaximumFrames} of a run");
        var controlBytes = reader.UInt32();
        if (controlBytes > reader.Left)
            throw new UnsoundRecording($"it claims {controlBytes} bytes of controls and holds {reader.Left}");
        var controls = ReadControls(new Reader(reader.Bytes((int)controlBytes).ToArray()), frames, withMouse: format > FirstFormatVersion);
        var checkpointCount = reader.UInt32();
        if (checkpointCount != frames / CheckpointFrames)
            throw new UnsoundRecording($"it has {checkpointCount} checkpoints for {frames} frames, where {frames / CheckpointFrames} belong");
        var checkpoints = new ulong[checkpointCount];
        for (var i = 0; i < checkpoints.Length; i++)
            checkpoints[i] = reader.UInt64();
        if (reader.Left > 0)
            throw new UnsoundRecording($"{reader.Left} bytes follow its end");
        return new RunRecording
        {
            GameVersion = Encoding.ASCII.GetString(version),
            Machine = machine,
            Seed = seed,
            RacesWon = (int)racesWon,
            Setup = new RaceSetup
            {
                Mode = (RaceMode)mode,
                Environment = environment,
                Route = route,
                Car = car,
                Laps = laps,
                Opponents = opponents,
                AutoDrive = autoDrive,
                Statistics = statistics,
                Paint = paint,
            },
            SteeringMode = (SteeringInputMode)steering,
            Bindings = bindings,
            Controls = controls,
            Checkpoints = checkpoints,
        };
    }

    private static List<ControlsRun> ReadControls(Reader reader, uint frames, bool withMouse)
    {
        var runs = new List<ControlsRun>();
        var total = 0L;
        Span<float> axes = stackalloc float[AxisCount];
        while (reader.Left > 0)
        {
            var length = reader.Varint();
            if (length == 0 || total + length > frames)
                throw new UnsoundRecording($"its controls after frame {total} run past its {frames} frames");
            var keys = reader.UInt64();
            if ((keys & 1) != 0 || (FrameControls.KeyCount < 64 && keys >> FrameControls.KeyCount != 0))
                throw new UnsoundRecording($"its controls at frame {total + 1} hold keys the game does not have");
            var buttons = reader.UInt16();
            if (buttons >> FrameControls.ButtonCount != 0)
                throw new UnsoundRecording($"its controls at frame {total + 1} hold gamepad buttons the game does not have");
            var mask = reader.Byte();
            var known = withMouse ? MouseBit | (MouseBit - 1) : MouseBit - 1;
            if ((mask & ~known) != 0)
                throw new UnsoundRecording($"its controls at frame {total + 1} name devices the game does not have");
            axes.Clear();
            for (var axis = 0; axis < AxisCount; axis++)
            {
                if ((mask & (1 << axis)) == 0)
                    continue;
                var value = reader.Single();
                if (!float.IsFinite(value) || value is < -1f or > 1f || value == 0f)
                    throw new UnsoundRecording($"its gamepad axis at frame {total + 1} reads {value}, where an axis is from -1 to 1");
                axes[axis] = value;
            }
            var (mouse, mouseButtons) = (mask & MouseBit) != 0 ? ReadMouse(reader, total + 1) : (Vector2.Zero, (byte)0);
            runs.Add(new ControlsRun((int)length, new FrameControls(keys, buttons, axes[0], axes[1], axes[2], axes[3]) { Mouse = mouse, MouseButtons = mouseButtons }));
            total += length;
        }
        if (total != frames)
            throw new UnsoundRecording($"its controls cover {total} of its {frames} frames");
        return runs;
    }

    private static (Vector2 Position, byte Buttons) ReadMouse(Reader reader, long frame)
    {
        var position = new Vector2(reader.Single(), reader.Single());
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || MathF.Abs(position.X) > MaximumMouseReach || MathF.Abs(position.Y) > MaximumMouseReach)
            throw new UnsoundRecording($"its mouse at frame {frame} stands at {position.X}, {position.Y}, outside any window");
        var buttons = reader.Byte();
        if (buttons >> FrameControls.MouseButtonCount != 0)
            throw new UnsoundRecording($"its controls at frame {frame} hold mouse buttons the game does not have");
        return (position, buttons);
    }

    private static InputBinding[] ReadBindings(Reader reader)
    {
        var count = reader.Byte();
        if (count != RaceBindings.All.Count)
            throw new UnsoundRecording($"it binds {count} actions, where the race has {RaceBindings.All.Count}");
        var bindings = new InputBinding[count];
        for (var i = 0; i < count; i++)
        {
            var keys = Codes(reader, FrameControls.KeyCount, 1, "key").Select(c => (Key)c).ToArray();
            var buttons = Codes(reader, FrameControls.ButtonCount, 0, "gamepad button").Select(c => (GamepadButton)c).ToArray();
            bindings[i] = new InputBinding(RaceBindings.All[i].Id, keys, buttons);
        }
        return bindings;
    }

    private static byte[] Codes(Reader reader, int count, int lowest, string what)
    {
        var codes = reader.Bytes(Math.Min((int)reader.Byte(), MaximumBoundPerAction + 1)).ToArray();
        if (codes.Length > MaximumBoundPerAction || Array.Exists(codes, c => c < lowest || c >= count))
            throw new UnsoundRecording($"its bindings name a {what} the game does not have");
        return codes;
    }

    private static bool Flag(byte value, string what) => value switch
    {
        0 => false,
        1 => true,
        _ => throw new UnsoundRecording($"its {what} is {value}, where 0 or 1 belongs"),
    };

    private static int Choice(byte value, int count, string what) =>
        value < count ? value : throw new UnsoundRecording($"its {what} is {value}, where the game has {count}");

    private static float Statistic(Reader reader)
    {
        var value = reader.Single();
        return float.IsFinite(value) && value is >= 0f and < 1e6f
            ? value
            : throw new UnsoundRecording($"its car has a statistic of {value}");
    }

    private static float Channel(Reader reader)
    {
        var value = reader.Single();
        return float.IsFinite(value) && value is >= 0f and <= 1f
            ? value
            : throw new UnsoundRecording($"its paint has a channel of {value}, where 0 to 1 belongs");
    }

    private static void AddUInt16(List<byte> output, int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)value);
        output.AddRange(bytes);
    }

    private static void AddUInt32(List<byte> output, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        output.AddRange(bytes);
    }

    private static void AddUInt64(List<byte> output, ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        output.AddRange(bytes);
    }

    private static void AddSingle(List<byte> output, float value) => AddUInt32(output, BitConverter.SingleToUInt32Bits(value));

    private static void AddVarint(List<byte> output, uint value)
    {
        while (value >= 0x80)
        {
            output.Add((byte)(value | 0x80));
            value >>= 7;
        }
        output.Add((byte)value);
    }

    /// <summary>The controls held for a number of frames in a row.</summary>
    public readonly record struct ControlsRun(int Frames, FrameControls Controls)
    {
        internal void AddTo(List<byte> output)
        {
            AddVarint(output, (uint)Frames);
            AddUInt64(output, Controls.Keys);
            AddUInt16(output, Controls.Buttons);
            ReadOnlySpan<float> axes = [Controls.StickX, Controls.StickY, Controls.LeftTrigger, Controls.RightTrigger];
            var mask = 0;
            for (var axis = 0; axis < AxisCount; axis++)
                if (axes[axis] != 0f)
                    mask |= 1 << axis;
            var mouse = Controls.Mouse != Vector2.Zero || Controls.MouseButtons != 0;
            if (mouse)
                mask |= MouseBit;
            output.Add((byte)mask);
            foreach (var value in axes)
                if (value != 0f)
                    AddSingle(output, value);
            if (!mouse)
                return;
            AddSingle(output, Controls.Mouse.X);
            AddSingle(output, Controls.Mouse.Y);
            output.Add(Controls.MouseButtons);
        }
    }

    /// <summary>What makes a file unsound, said once and caught at the top of the parse.</summary>
    private sealed class UnsoundRecording(string message) : Exception(message);

    /// <summary>Reads forward through the bytes; running out is the file cut short.</summary>
    private sealed class Reader(byte[] bytes)
    {
        private int _at;

        public int Left => bytes.Length - _at;

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count > Left)
                throw new UnsoundRecording("it is cut short");
            var span = bytes.AsSpan(_at, count);
            _at += count;
            return span;
        }

        public byte Byte() => Bytes(1)[0];

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));

        public float Single() => BitConverter.UInt32BitsToSingle(UInt32());

        public uint Varint()
        {
            var value = 0u;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (uint)(b & 0x7f) << shift;
                if (b < 0x80)
                    return value;
            }
            throw new UnsoundRecording("it holds a count longer than any");
        }
    }
}
