namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The quad's rider in a window: ridden flat out into the end of a wall the blue rider goes over the
/// bars as a ragdoll, clear of the frame, and lies on the ground beside the bike while control is cut, sits on the bike
/// again once control comes back, and then leans into a turn with hands on the bars.
/// </summary>
public class RiderWindowTests
{
    // The wall stands 20 m ahead; the quad meets it some 3.5 to 4 s after the throttle opens (later
    // on a loaded machine): a picture every fifth of a second or so from 2.6 s on catches the rider
    // in the air over the bars and then lying on the ground, before they are put back 3 s after the crash.
    private const int FlightShots = 20;

    // Pictures of the turn after the reset, a fifth of a second apart, so a slow frame on a loaded
    // machine that catches the rider out of view does not decide the test alone.
    private const int LeanShots = 4;

    private static readonly string[] Steps =
    [
        "wait 1.5",
        "screenshot before.png",
        "hold W 2.6",
        .. Enumerable.Range(0, FlightShots).SelectMany(i => new[] { "hold W 0.1", $"screenshot flight{i}.png" }),
        "wait-until RiderProbe/Back visible 6",
        "wait 0.6",
        "screenshot after.png",
        "hold S 0.8",
        "hold D 0.6",
        .. Enumerable.Range(0, LeanShots).SelectMany(i => new[] { "hold D 0.2", $"screenshot lean{i}.png" }),
        "quit",
    ];

    [Fact]
    public void Riding_into_a_wall_throws_the_rider_off_and_puts_them_back()
    {
        using var game = GameWindow.PlayScript("rider-wall", Steps);
        var before = Rider(Shot(game, "before.png"));
        var flight = Enumerable.Range(0, FlightShots).Select(i => Rider(Shot(game, $"flight{i}.png"))).ToList();
        var after = Rider(Shot(game, "after.png"));
        var lean = Enumerable.Range(0, LeanShots).Select(i => Rider(Shot(game, $"lean{i}.png"))).MaxBy(f => f.All)!;

        Assert.True(before.Seated > 500, $"the rider sits on the quad ({before})");
        Assert.True(after.Seated > 500, $"the rider is back on the quad ({after})");
        Assert.True(lean.All > 1000, $"the rider rides on into the turn ({lean})");
        // Thrown: above the ground off the seated figure, then lying on the ground beside the bike:
        // nothing of the rider left above the saddle and the figure below where the rider sat or off
        // to one side of it (the rider is thrown clear away from the side the bike hit, so which side
        // and how far below depend on the hit; the seat's emptiness is the stronger sign).
        var thrown = flight.FindIndex(f => f.All > 300 && Changed(before, f) && f.Y < before.Y + 20f);
        var lying = flight.FindLastIndex(f => f.All > 100 && f.Seated < 50 && (f.Y > before.Y + 20f || MathF.Abs(f.X - before.X) > 80f));
        Assert.True(thrown >= 0 && lying > thrown, $"the rider was seen thrown (shot {thrown}) and then lying (shot {lying}): {before} then {string.Join(", ", flight)}");
    }

    // Moved away from the seated figure, or slumped into a clearly smaller one (seen from behind, a
    // rider thrown over the bars against the wall shows about a quarter less of the jersey; riding
    // on, the figure stays within a tenth of its size).
    private static bool Changed(Figure seated, Figure now) =>
        MathF.Abs(now.X - seated.X) + MathF.Abs(now.Y - seated.Y) > 15f || MathF.Abs(now.All - seated.All) > 0.15f * seated.All;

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
