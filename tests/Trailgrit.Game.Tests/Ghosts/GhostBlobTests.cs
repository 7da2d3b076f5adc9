/*
 * Sends ghost laps through their byte form and the save, and checks how poses are blended in
 * between. Lap makes a repeatable random lap, GhostSave.Keep and Load carry it through the store,
 * and the worst position and rotation errors are held to fixed limits. The damage cases start from
 * valid bytes, spoil one thing each and put the text straight into the store, so that Load has to
 * refuse it. The last test asks GhostLap for poses at chosen times without saving anything.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tests.Save;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tests.Ghosts;

/// <summary>A ghost lap through its bytes and the save: what comes back is close enough to race against, and what is damaged is refused in one line.</summary>
public sealed class GhostBlobTests
{
    /// <summary>A lap wandering over a box of <paramref name="extent"/> metres a side, turning every way.</summary>
    private static GhostLap Lap(float extent, int count = 3000, int seed = 7)
    {
        // The fixed seed gives the same lap on every run, so a failed error limit can be
        // reproduced.
        var random = new Random(seed);
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        var origin = new Vector3(-412.3f, 31.7f, 905.1f);
        for (var i = 0; i < count; i++)
        {
            // Height varies over only a tenth of the extent. With an extent of 0 all poses share
            // one position, which covers a box without size.
            positions[i] = origin + new Vector3(random.NextSingle(), random.NextSingle() * 0.1f, random.NextSingle()) * extent;
            rotations[i] = Quaternion.Normalize(new Quaternion(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
        }
        // The corners of the box are in the lap, so that it spans the whole extent.
        positions[0] = origin;
        positions[1] = origin + new Vector3(extent, extent * 0.1f, extent);
        return new GhostLap(count * GhostLap.SampleSeconds, positions, rotations);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(650f)]
    [InlineData(1300f)]
    [InlineData(20000f)]
    public void A_lap_comes_back_from_the_save_within_a_centimetre_and_half_a_degree(float extent)
    {
        using var save = new SaveFixture();
        var lap = Lap(extent);
        GhostSave.Keep(save.Store, 2, 1, lap);
        var log = Log.InMemory();
        var back = GhostSave.Load(save.Store, 2, 1, log);

        Assert.NotNull(back);
        Assert.Empty(log.Lines);
        Assert.Equal(lap.Count, back.Count);
        Assert.Equal(lap.LapSeconds, back.LapSeconds);
        var (worstMetres, worstDegrees) = (0f, 0f);
        for (var i = 0; i < lap.Count; i++)
        {
            worstMetres = MathF.Max(worstMetres, Vector3.Distance(lap.Positions[i], back.Positions[i]));
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // The cap at 1 matters because rounding can push the dot product slightly above it,
            // and Acos would then return NaN.
            var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(lap.Rotations[i], back.Rotations[i])));
            worstDegrees = MathF.Max(worstDegrees, 2f * MathF.Acos(dot) * 180f / MathF.PI);
        }
        Assert.True(worstMetres <= 0.01f, $"position off by {worstMetres * 100f:F2} cm");
        Assert.True(worstDegrees <= 0.5f, $"rotation off by {worstDegrees:F3}°");
        // Nothing was kept under this pair of numbers. A missing ghost is an ordinary case and
        // returns null without a log line, unlike a damaged one.
        Assert.Null(GhostSave.Load(save.Store, 2, 0, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each case turns a valid blob into the text to store. The fixed offsets follow the header:
    /// the version in byte 0, the pose count at 1, the lap time at 5 and box values at 21 and 25,
    /// all little-endian. If that layout changes, these offsets must change with it, or a case will
    /// spoil a different field than its name says.
    /// </summary>
    public static TheoryData<string, Func<byte[], string>> Damage() => new()
    {
        { "cut short", blob => Convert.ToBase64String(blob[..^7]) },
        { "header alone", blob => Convert.ToBase64String(blob[..10]) },
        { "another version", blob => Convert.ToBase64String([2, .. blob[1..]]) },
        { "a billion poses claimed", blob => Convert.ToBase64String(With(blob, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), 1_000_000_000))) },
        { "a negative count", blob => Convert.ToBase64String(With(blob, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), -3))) },
        { "no lap time", blob => Convert.ToBase64String(With(blob, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(5), float.NaN))) },
        { "an endless box", blob => Convert.ToBase64String(With(blob, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(21), float.PositiveInfinity))) },
        { "a box turned inside out", blob => Convert.ToBase64String(With(blob, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(25), -1f))) },
        { "bytes past the end", blob => Convert.ToBase64String([.. blob, 0, 0, 0]) },
        { "oversized", _ => Convert.ToBase64String(new byte[GhostBlob.MaximumBytes + 1]) },
        { "not base 64", _ => "this is *not* a ghost" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_ghost_is_one_line_in_the_log_and_no_ghost(string damage, Func<byte[], string> spoil)
    {
        using var save = new SaveFixture();
        // Writes the text directly under the ghost's key, since GhostSave.Keep would only store a
        // valid lap.
        save.Store.SetString(SaveKeys.GhostOn(0, 1), spoil(GhostBlob.Write(Lap(300f, count: 50))));
        var log = Log.InMemory();

        Assert.Null(GhostSave.Load(save.Store, 0, 1, log));
        var line = Assert.Single(log.Lines);
        Assert.Contains("ghost", line);
        // The line has to name the save key, so that the log tells which ghost was refused.
        Assert.Contains(SaveKeys.GhostOn(0, 1), line);
        Assert.False(string.IsNullOrEmpty(damage));
    }

    [Fact]
    public void Between_two_poses_the_ghost_is_blended_and_outside_its_lap_it_holds_the_end()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Three poses over 0.04 s lie 0.02 s apart. At 0.005 s a quarter of the first interval has
        // passed, giving x 0.5 and 22.5 of the 90 degrees; at 0.03 s the lap is halfway through
        // the second, giving z 2. Times of -1 and 5 hold the first and last pose.
        var lap = new GhostLap(0.04f, [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 4f)], [Quaternion.Identity, turned, turned]);
        (float Seconds, Vector3 Position, float Degrees)[] cases =
        [
            (-1f, Vector3.Zero, 0f),
            (0.005f, new Vector3(0.5f, 0f, 0f), 22.5f),
            (0.01f, new Vector3(1f, 0f, 0f), 45f),
            (0.03f, new Vector3(2f, 0f, 2f), 90f),
            (5f, new Vector3(2f, 0f, 4f), 90f),
        ];
        foreach (var (seconds, position, degrees) in cases)
        {
            var (at, rotation) = lap.At(seconds);
            Assert.True(Vector3.Distance(position, at) < 1e-4f, $"{seconds} s: at {at}, not {position}");
            // W is the cosine of half the turn, so this gives the angle from the unrotated pose.
            var angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(rotation.W))) * 180f / MathF.PI;
            Assert.True(MathF.Abs(angle - degrees) < 0.1f, $"{seconds} s: turned {angle}°, not {degrees}°");
        }
    }

    private static byte[] With(byte[] blob, Action<byte[]> change)
    {
        // The change is made on a copy, so the array passed in keeps its bytes.
        var copy = (byte[])blob.Clone();
        change(copy);
        return copy;
    }
}
