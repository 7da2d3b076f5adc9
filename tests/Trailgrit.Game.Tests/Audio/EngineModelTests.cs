using Trailgrit.Game.Audio;

namespace Trailgrit.Game.Tests.Audio;

public sealed class EngineModelTests
{
    private const float Top = 120f;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Flat out from a standstill to 120 km/h (or back down from it, pedal up) at 10 km/h a second,
    /// held at the speed for a second before reading: revs by hand from the gear's top speed at
    /// the red line, and the shifts' hysteresis (40 km/h is second gear going up, fourth coming down).
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1, 3050f)]     // clutch slipping: idle plus the pedal's revs
    [InlineData(10f, true, 1, 3050f)]
    [InlineData(20f, true, 1, 4722f)]    // 20 / (0.24 × 120) × 6800
    [InlineData(30f, true, 2, 4048f)]    // up into second at 26.3 km/h
    [InlineData(40f, true, 2, 5397f)]
    [InlineData(50f, true, 3, 4645f)]
    [InlineData(60f, true, 3, 5574f)]
    [InlineData(70f, true, 4, 4897f)]
    [InlineData(90f, true, 5, 5000f)]
    [InlineData(120f, true, 5, 6667f)]
    [InlineData(90f, false, 5, 5000f)]
    [InlineData(40f, false, 4, 2798f)]   // down into fourth at 46.8 km/h, not yet into third
    [InlineData(30f, false, 3, 2787f)]
    [InlineData(0f, false, 1, 850f)]     // stopped with the pedal up: idle
    public void Revs_and_gear_follow_the_road_speed(float speed, bool rising, int gear, float rpm)
    {
        var engine = new EngineModel();
        if (rising)
            Sweep(engine, 0f, speed, throttle: 1f);
        else
        {
            Sweep(engine, 0f, Top, throttle: 1f);
            Sweep(engine, Top, speed, throttle: 0f);
        }
        Assert.Equal(gear, engine.Gear);
        Assert.InRange(engine.Rpm, rpm * 0.99f, rpm * 1.01f);
    }

    [Fact]
    public void Every_upshift_cuts_the_load_and_drops_the_revs_for_a_moment()
    {
        var engine = new EngineModel();
        var shifts = 0;
        var gear = engine.Gear;
        for (var speed = 0f; speed < Top; speed += 10f * Frame)
        {
            var before = engine.Rpm;
            engine.Update(Frame, speed, Top, 1f);
            if (engine.Gear == gear)
                continue;
            Assert.Equal(gear + 1, engine.Gear);
            Assert.True(engine.Rpm < before, $"revs rose from {before} to {engine.Rpm} into gear {engine.Gear}");
            for (var i = 0; i < 6; i++)
                engine.Update(Frame, speed, Top, 1f);
            Assert.True(engine.Load < 0.5f, $"load {engine.Load} through the shift into {engine.Gear}");
            gear = engine.Gear;
            shifts++;
        }
        Assert.Equal(4, shifts);
        Assert.True(engine.Load > 0.9f);
    }

    [Fact]
    public void Revs_stay_between_idle_and_the_red_line_whatever_the_road_says()
    {
        var engine = new EngineModel();
        foreach (var speed in new[] { 0f, 400f, -300f, 5f, float.Epsilon, 1000f })
            for (var i = 0; i < 60; i++)
            {
                engine.Update(Frame, speed, Top, 1f);
                Assert.InRange(engine.Rpm, EngineModel.IdleRpm, EngineModel.RedlineRpm);
            }
    }

    /// <summary>From one speed to another at 10 km/h a second, then a second holding it.</summary>
    private static void Sweep(EngineModel engine, float from, float to, float throttle)
    {
        var step = MathF.Sign(to - from) * 10f * Frame;
        for (var speed = from; step != 0f && (to - speed) * step > 0f; speed += step)
            engine.Update(Frame, speed, Top, throttle);
        for (var i = 0; i < 60; i++)
            engine.Update(Frame, to, Top, throttle);
    }
}
