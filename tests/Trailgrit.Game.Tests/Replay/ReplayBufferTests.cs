using System.Numerics;
using Trailgrit.Game.Replay;
using Trailgrit.Platform.Core;
using Xunit;

namespace Trailgrit.Game.Tests.Replay;

public class ReplayBufferTests
{
    /// <summary>A buffer of <paramref name="capacity"/> steps given <paramref name="written"/> steps, car 0 of step i at x = i.</summary>
    private static ReplayBuffer Written(int capacity, int written, int cars = 2)
    {
        var buffer = new ReplayBuffer(capacity, cars);
        for (var i = 0; i < written; i++)
        {
            var step = buffer.NextStep();
            step[0].Position = new Vector3(i, 0f, 0f);
            step[0].Rotation = Quaternion.Identity;
            step[cars - 1].Position = new Vector3(0f, 0f, -i);
        }
        return buffer;
    }

    [Theory]
    [InlineData(5, 3, 3, 0)]  // not yet full: every step, the first the oldest
    [InlineData(5, 5, 5, 0)]  // just full
    [InlineData(5, 8, 5, 3)]  // over: the three oldest written over, the rest in order
    [InlineData(5, 23, 5, 18)]
    public void HoldsTheNewestStepsOldestFirst(int capacity, int written, int held, int oldest)
    {
        var buffer = Written(capacity, written);
        Assert.Equal(held, buffer.Count);
        for (var step = 0; step < held; step++)
        {
            Assert.Equal(oldest + step, buffer.At(step, 0).Position.X);
            Assert.Equal(-(oldest + step), buffer.At(step, 1).Position.Z);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.At(held, 0).Position);
        Assert.Equal((held - 1) * GameTime.FixedDeltaTime, buffer.Duration, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0.5f)]    // half a step on
    [InlineData(0.07f, 3.5f)]
    [InlineData(-1f, 0f)]        // before the start: the first step
    [InlineData(100f, 9f)]       // past the end: the last
    public void SamplesBetweenTheTwoNearestSteps(float seconds, float x)
    {
        var buffer = Written(10, 10);
        Assert.Equal(x, buffer.Sample(seconds, 0).Position.X, 4);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]    // the short way over 360
    [InlineData(10f, 350f, 0.25f, 5f)]   // and back under 0
    [InlineData(90f, 170f, 0.5f, 130f)]
    public void WheelsTurnTheShortWayRound(float from, float to, float t, float spin)
    {
        var a = new CarSample { Rotation = Quaternion.Identity };
        var b = a;
        a.Spin[2] = from;
        b.Spin[2] = to;
        var between = CarSample.Between(a, b, t);
        Assert.Equal(spin, between.Spin[2], 3);
    }

    [Fact]
    public void LightsAreTheNearerStepsAndAPoseHalfwayTurnsHalfway()
    {
        var a = new CarSample { Rotation = Quaternion.Identity, Lights = CarLights.None, Steer = -10f };
        var b = new CarSample { Rotation = MathUtil.Euler(0f, 90f, 0f), Lights = CarLights.Braking | CarLights.Nitro, Steer = 30f };
        Assert.Equal(CarLights.None, CarSample.Between(a, b, 0.4f).Lights);
        Assert.Equal(CarLights.Braking | CarLights.Nitro, CarSample.Between(a, b, 0.6f).Lights);
        var half = CarSample.Between(a, b, 0.5f);
        Assert.Equal(45f, MathUtil.ToEuler(half.Rotation).Y, 2);
        Assert.Equal(10f, half.Steer, 4);
    }

    [Theory]
    [InlineData(0f, 3000)]              // the grid and the drive after the line alone
    [InlineData(1800f, 3000 + 40000)]   // four laps of 1.8 km at 9 m/s: 800 s
    public void IsSizedForFourLapsOfTheLongestLap(float lap, int steps)
    {
        Assert.Equal(steps, ReplayBuffer.StepsFor(lap));
        Assert.Equal((long)steps * ReplayBuffer.MaxCars * System.Runtime.CompilerServices.Unsafe.SizeOf<CarSample>(), ReplayBuffer.ForLongestLap(lap).Bytes);
    }
}
