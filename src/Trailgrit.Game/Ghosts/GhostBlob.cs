using System.Buffers.Binary;
using System.Numerics;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// A ghost lap as bytes, small enough for the save: a version byte, the pose count and the lap's
/// time, the box the lap's positions fill, then per pose its position within that box, 21 bits an
/// axis in 64, and a 32-bit rotation (the quaternion's largest component left out, the other three
/// in 10 bits each). In a box of up to 20 km a side a position comes back within 1 cm of the car's,
/// a rotation within 0.2°. Reading checks every byte's place: anything else is refused, with why.
/// </summary>
public static class GhostBlob
{
    /// <summary>The layout this game writes and reads; a blob of another is refused.</summary>
    public const byte Version = 1;

    /// <summary>Version, count, lap time, the box's corner and step per axis.</summary>
    public const int HeaderBytes = 1 + 4 + 4 + 6 * 4;

    /// <summary>A 64-bit position and a 32-bit rotation.</summary>
    public const int PoseBytes = 8 + 4;

    /// <summary>The largest blob there is: a lap of <see cref="GhostLap.MaximumSamples"/> poses.</summary>
    public const int MaximumBytes = HeaderBytes + GhostLap.MaximumSamples * PoseBytes;

    private const int AxisBits = 21;
    private const ulong AxisMask = (1ul << AxisBits) - 1;
    private const float PositionLevels = AxisMask;
    private const float RotationLevels = 1023f;
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>The lap's bytes.</summary>
    public static byte[] Write(GhostLap lap)
    {
        var positions = lap.Positions;
        var low = positions[0];
        var high = positions[0];
        foreach (var position in positions)
        {
            low = Vector3.Min(low, position);
            high = Vector3.Max(high, position);
        }
        var step = (high - low) / PositionLevels;
        var blob = new byte[HeaderBytes + lap.Count * PoseBytes];
        var span = blob.AsSpan();
        span[0] = Version;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], lap.Count);
        BinaryPrimitives.WriteSingleLittleEndian(span[5..], lap.LapSeconds);
        WriteVector(span[9..], low);
        WriteVector(span[21..], step);
        var pose = span[HeaderBytes..];
        for (var i = 0; i < lap.Count; i++, pose = pose[PoseBytes..])
        {
            var cell = Cell(positions[i], low, step);
            BinaryPrimitives.WriteUInt64LittleEndian(pose, (ulong)cell.X | (ulong)cell.Y << AxisBits | (ulong)cell.Z << 2 * AxisBits);
            BinaryPrimitives.WriteUInt32LittleEndian(pose[8..], PackRotation(lap.Rotations[i]));
        }
        return blob;
    }

    /// <summary>The lap in <paramref name="blob"/>, or null with <paramref name="problem"/> saying what is wrong with it.</summary>
    public static GhostLap? Read(ReadOnlySpan<byte> blob, out string problem)
    {
        if (blob.Length > MaximumBytes)
            return Refuse($"{blob.Length} bytes, more than a ghost's {MaximumBytes}", out problem);
        if (blob.Length < HeaderBytes)
            return Refuse($"{blob.Length} bytes, shorter than a ghost's header", out problem);
        if (blob[0] != Version)
            return Refuse($"version {blob[0]}, not {Version}", out problem);
        var count = BinaryPrimitives.ReadInt32LittleEndian(blob[1..]);
        if (count is < 2 or > GhostLap.MaximumSamples)
            return Refuse($"{count} poses claimed", out problem);
        if (blob.Length != HeaderBytes + count * PoseBytes)
            return Refuse($"{blob.Length} bytes for {count} poses", out problem);
        var lapSeconds = BinaryPrimitives.ReadSingleLittleEndian(blob[5..]);
        var low = ReadVector(blob[9..]);
        var step = ReadVector(blob[21..]);
        if (!(float.IsFinite(lapSeconds) && lapSeconds > 0f))
            return Refuse($"lap time {lapSeconds}", out problem);
        if (!(IsFinite(low) && IsFinite(step) && step.X >= 0f && step.Y >= 0f && step.Z >= 0f))
            return Refuse("its box is not a box", out problem);

        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        var pose = blob[HeaderBytes..];
        for (var i = 0; i < count; i++, pose = pose[PoseBytes..])
        {
            var packed = BinaryPrimitives.ReadUInt64LittleEndian(pose);
            var cell = new Vector3(packed & AxisMask, packed >> AxisBits & AxisMask, packed >> 2 * AxisBits & AxisMask);
            positions[i] = low + cell * step;
            rotations[i] = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(pose[8..]));
        }
        problem = "";
        return new GhostLap(lapSeconds, positions, rotations);
    }

    private static GhostLap? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static Vector3 Cell(Vector3 position, Vector3 low, Vector3 step) => new(
        Level(position.X - low.X, step.X), Level(position.Y - low.Y, step.Y), Level(position.Z - low.Z, step.Z));

    private static float Level(float offset, float step) =>
        step > 0f ? Math.Clamp(MathF.Round(offset / step), 0f, PositionLevels) : 0f;

    /// <summary>
    /// The largest component's index in the top two bits, the other three after it. A quaternion and
    /// its negation are one rotation: the sign is chosen so that the largest is positive, and it is
    /// rebuilt from the unit length; the others are at most 1/√2 each.
    /// </summary>
    private static uint PackRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        Span<float> parts = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
            if (MathF.Abs(parts[i]) > MathF.Abs(parts[largest]))
                largest = i;
        var sign = parts[largest] < 0f ? -1f : 1f;
        var packed = (uint)largest << 30;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
                continue;
            var unit = Math.Clamp((parts[i] * sign * Root2 + 1f) * 0.5f, 0f, 1f);
            packed |= (uint)MathF.Round(unit * RotationLevels) << shift;
            shift -= 10;
        }
        return packed;
    }

    private static Quaternion UnpackRotation(uint packed)
    {
        var largest = (int)(packed >> 30);
        Span<float> parts = stackalloc float[4];
        var shift = 20;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
                continue;
            var part = ((packed >> shift & 0x3FF) / RotationLevels * 2f - 1f) / Root2;
            parts[i] = part;
            sum += part * part;
            shift -= 10;
        }
        parts[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(parts[0], parts[1], parts[2], parts[3]));
    }

    private static void WriteVector(Span<byte> span, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> span) => new(
        BinaryPrimitives.ReadSingleLittleEndian(span),
        BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(span[8..]));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
