using System.Numerics;
using Trailgrit.Platform.Core;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>The bike on the ground: it must drive like a quad, not like a pile of jointed bodies.</summary>
public sealed class QuadDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var f = new QuadFixture();
        var built = f.WheelOffsets();
        f.Host.Advance(2);
        output.WriteLine($"settled at {f.Frame.Transform.Position} roll {f.RollDegrees():F1}");
        f.Controller.vertical = 1f;
        for (var i = 0; i < 10; i++)
        {
            f.Host.Advance(1);
            output.WriteLine($"t={i + 1} v={f.ForwardSpeed:F2} wanted={f.Bike.velocityMPS:F2} roll={f.RollDegrees():F1} pos={f.Frame.Transform.Position} offs={string.Join(",", f.WheelOffsets().Zip(built, (a, b) => (a - b).ToString("F3")))}");
        }
    }
}
