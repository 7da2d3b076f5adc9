using System.Numerics;
using Trailgrit.Game.Replay;
using Xunit;

namespace Trailgrit.Game.Tests.Replay;

public class ReplayClockTests
{
    /// <summary>Each step: s slower, f faster, p play/pause, a advance one real second, &gt; skip 5 s ahead, &lt; 5 s back.</summary>
    [Theory]
    [InlineData("a", 1f, 1f, false)]
    [InlineData("sa", 0.5f, 0.5f, false)]
    [InlineData("ssa", 0.25f, 0.25f, false)]
    [InlineData("sssssa", 0.25f, 0.25f, false)]   // no slower than a quarter
    [InlineData("fa", 2f, 2f, false)]
    [InlineData("ffffa", 4f, 4f, false)]          // no faster than four times
    [InlineData("pa", 0f, 1f, true)]              // paused: the clock stands
    [InlineData("papa", 1f, 1f, false)]
    [InlineData(">a<", 1f, 1f, false)]
    [InlineData(">>a", 10f, 1f, true)]           // not past the end
    [InlineData("<<<a", 1f, 1f, false)]           // not before the start
    [InlineData("ffffaaa", 10f, 4f, true)]        // stops at the end, paused
    [InlineData("ffffaaap", 0f, 4f, false)]       // play at the end starts over
    public void RunsAtTheChosenSpeedWithinTheRecording(string steps, float time, float speed, bool paused)
    {
        var clock = new ReplayClock();
        clock.Restart(10f);
        foreach (var step in steps)
        {
            switch (step)
            {
                case 's': clock.Slower(); break;
                case 'f': clock.Faster(); break;
                case 'p': clock.TogglePause(); break;
                case 'a': clock.Advance(1f); break;
                case '>': clock.Seek(clock.Time + 5f); break;
                case '<': clock.Seek(clock.Time - 5f); break;
            }
        }
        Assert.Equal(time, clock.Time, 4);
        Assert.Equal(speed, clock.Speed);
        Assert.Equal(paused, clock.Paused);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASeekToNoNumberStaysPut(float seconds)
    {
        var clock = new ReplayClock();
        clock.Restart(10f);
        clock.Seek(3f);
        clock.Seek(seconds);
        Assert.Equal(3f, clock.Time);
    }
}

public class TracksideCameraTests
{
    /// <summary>A square loop 200 m a side.</summary>
    private static readonly Vector3[] Square = [new(0f, 2f, 0f), new(200f, 2f, 0f), new(200f, 2f, 200f), new(0f, 2f, 200f)];

    [Fact]
    public void StandEveryStretchOfTheRouteOnAlternateSidesAboveIt()
    {
        var cameras = TracksideCameras.Along(Square);
        // 800 m of loop, one every 70 m from its start.
        Assert.Equal(12, cameras.Spots.Count);
        for (var i = 0; i < cameras.Spots.Count; i++)
            Assert.Equal(2f + TracksideCameras.Height, cameras.Spots[i].Y, 4);
        // The first two on the first side, 70 m apart, one either side of it.
        Assert.Equal(new Vector3(0f, 0f, -TracksideCameras.Aside), cameras.Spots[0] with { Y = 0f });
        Assert.Equal(new Vector3(70f, 0f, TracksideCameras.Aside), cameras.Spots[1] with { Y = 0f });
        // Round the first corner the spacing runs on: 210 m from the start is 10 m up the second side.
        Assert.Equal(210f - 200f, cameras.Spots[3].Z, 3);
    }

    [Theory]
    [InlineData(10f, 0f, 0)]
    [InlineData(30f, 0f, 0)]
    [InlineData(40f, 0f, 1)]    // past half way to the next: its shot
    [InlineData(150f, 0f, 2)]
    [InlineData(200f, 15f, 3)]  // round the corner
    [InlineData(5f, 25f, 11)]   // the last stretch home
    public void TheNearestFilmsTheCarAsItPasses(float x, float z, int shot)
    {
        Assert.Equal(shot, TracksideCameras.Along(Square).Nearest(new Vector3(x, 2f, z)));
    }

    [Fact]
    public void ARouteOfOnePointHasNone()
    {
        Assert.Equal(-1, TracksideCameras.Along([Vector3.Zero]).Nearest(Vector3.One));
    }
}
