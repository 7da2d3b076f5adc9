/*
 * Checks SkidMarks as a ring of fixed capacity whose colours fade as Advance moves time on, and
 * the trail that feeds it. Tests that call Lay directly read slots back through CornerOf and
 * ColorOf. The trail test goes through Extend, which keeps its progress in a SkidTrail passed by
 * reference, so one trail must use the same variable from call to call.
 */
using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

/// <summary>The ring of ground marks: the newest overwrite the oldest, and every mark fades out by its age.</summary>
public sealed class SkidMarksTests
{
    /// <summary>
    /// With capacity 6 and 20 laid, marks 14 to 19 remain and the next slot is 20 % 6 = 2.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 4, 4)]
    [InlineData(6, 6, 6, 0)]
    [InlineData(6, 7, 6, 1)]
    [InlineData(6, 20, 6, 2)]
    [InlineData(1, 3, 1, 0)]
    public void Marks_past_capacity_overwrite_the_oldest(int capacity, int laid, int count, int next)
    {
        var marks = new SkidMarks("test", capacity, holdSeconds: 10f, fadeSeconds: 5f);
        // Each mark carries its number in corner 0's X, which later tells which marks survived.
        for (var i = 0; i < laid; i++)
            marks.Lay(new Vector3(i, 0f, 0f), Vector3.Zero, Vector3.Zero, Vector3.Zero, Color.Black);

        Assert.Equal(capacity, marks.Capacity);
        Assert.Equal(count, marks.Count);
        Assert.Equal(next, marks.Next);
        var kept = Enumerable.Range(0, marks.Count).Select(s => (int)marks.CornerOf(s, 0).X).Order();
        Assert.Equal(Enumerable.Range(laid - count, count), kept);
        // Once the ring is full, Next is the slot of the oldest mark, here 20 - 6 = 14.
        if (laid >= capacity)
            Assert.Equal(laid - capacity, (int)marks.CornerOf(marks.Next, 0).X);
    }

    /// <summary>
    /// At age 4 the mark is 2 s into its 4 s fade, so half of 0.8 is left. Past 6 s it stays at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(2f, 0.8f)]
    [InlineData(4f, 0.4f)]
    [InlineData(6f, 0f)]
    [InlineData(60f, 0f)]
    public void A_mark_holds_then_fades_out(float age, float alpha)
    {
        var marks = new SkidMarks("test", 4, holdSeconds: 2f, fadeSeconds: 4f);
        marks.Lay(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Color.Black.WithAlpha(0.8f));
        marks.Advance(age);

        Assert.Equal(alpha, marks.ColorOf(0).A, 3);
    }

    [Fact]
    public void A_mark_laid_over_a_faded_one_is_seen_again()
    {
        // One slot forces the second mark onto the faded one, so its age must restart when it is
        // laid.
        var marks = new SkidMarks("test", 1, holdSeconds: 1f, fadeSeconds: 1f);
        marks.Lay(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Color.Black);
        marks.Advance(5f);
        marks.Lay(Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.Zero, Color.Black);

        Assert.Equal(1f, marks.ColorOf(0).A);
        Assert.Equal(Vector3.One, marks.CornerOf(0, 0));
    }

    [Fact]
    public void A_trail_lays_joined_quads_one_per_step_lifted_off_the_ground()
    {
        var marks = new SkidMarks("test", 16, holdSeconds: 5f, fadeSeconds: 5f);
        var trail = default(SkidTrail);
        // Eleven calls cover one metre. The 0.25 m step is first passed at 0.3 m, then at 0.6 and
        // 0.9, which gives three quads.
        for (var i = 0; i <= 10; i++)
            marks.Extend(ref trail, new Vector3(0f, 0f, i * 0.1f), Vector3.UnitY, Vector3.UnitX, 0.3f, Color.Black, step: 0.25f);

        Assert.Equal(3, marks.Count);
        for (var s = 1; s < marks.Count; s++)
        {
            // Corners 3 and 2 end one quad where corners 0 and 1 begin the next; exact equality
            // means no gap.
            Assert.Equal(marks.CornerOf(s - 1, 3), marks.CornerOf(s, 0));
            Assert.Equal(marks.CornerOf(s - 1, 2), marks.CornerOf(s, 1));
        }
        Assert.Equal(SkidMarks.Lift, marks.CornerOf(0, 0).Y, 5);
        Assert.Equal(0.3f, Vector3.Distance(marks.CornerOf(0, 0), marks.CornerOf(0, 1)), 4);
    }
}
