namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The quad's rider in a window: ridden into a wall the blue rider is thrown off as a ragdoll and
/// lies against it while control is cut, sits on the bike again once control comes back, and then
/// leans into a turn with hands on the bars.
/// </summary>
public class RiderWindowTests
{
    // The wall stands 8 m ahead; the geared-down quad meets it 2 to 3.5 s after the throttle opens,
    // and the rider lies there for 3 s after that.
    private static readonly string[] Steps =
    [
        "wait 1.5",
        "screenshot before.png",
        "hold W 4.5",
        "screenshot lying.png",
        "wait 3.5",
        "screenshot after.png",
        "hold S 0.8",
        "hold D 1.2",
        "screenshot lean.png",
        "quit",
    ];

    [Fact]
    public void Riding_into_a_wall_throws_the_rider_off_and_puts_them_back()
    {
        using var game = GameWindow.PlayScript("rider-wall", Steps);
        var before = Rider(Shot(game, "before.png"));
        var lying = Rider(Shot(game, "lying.png"));
        var after = Rider(Shot(game, "after.png"));
        var lean = Rider(Shot(game, "lean.png"));

        Assert.True(before.Seated > 500, $"the rider sits on the quad ({before})");
        Assert.True(after.Seated > 500, $"the rider is back on the quad ({after})");
        Assert.True(lean.All > 1000, $"the rider rides on into the turn ({lean})");
        // Thrown off, the rider is still in sight but no longer the figure sitting up on the saddle.
        Assert.True(lying.All > 300, $"the rider lies in view ({lying})");
        var moved = MathF.Abs(lying.X - before.X) + MathF.Abs(lying.Y - before.Y);
        Assert.True(moved > 8f || MathF.Abs(lying.All - before.All) > 0.25f * before.All,
            $"the rider's figure changed from {before} to {lying}");
    }

    private static Png Shot(GameProcess game, string name) => Png.Read(Path.Combine(game.Folder, name));

    /// <summary>The rider's blue: how much of it sits up above the saddle, how much is in view, and where its middle is.</summary>
    private static Figure Rider(Png shot)
    {
        var seated = shot.Count(580, 340, 120, 80, IsRiderBlue);
        long count = 0, sx = 0, sy = 0;
        // Below the horizon: the sky is blue too.
        for (var y = 300; y < 720; y++)
        {
            for (var x = 0; x < 1280; x++)
            {
                if (!IsRiderBlue(shot[x, y]))
                    continue;
                count++;
                sx += x;
                sy += y;
            }
        }
        return count == 0 ? new Figure(seated, 0, 0f, 0f) : new Figure(seated, (int)count, sx / (float)count, sy / (float)count);
    }

    // The rider's deep blue, not the sky's paler one.
    private static bool IsRiderBlue((byte R, byte G, byte B) p) => p.B > 90 && p.R < p.B / 4 && p.G < p.B / 2;

    private sealed record Figure(int Seated, int All, float X, float Y);
}
