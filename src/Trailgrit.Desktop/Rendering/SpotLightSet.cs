using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// The spot lights one camera's view is lit by, the nearest to it first, packed as the lit shader
/// takes them. Filled again for each camera into the same arrays, so a frame allocates nothing.
/// </summary>
internal sealed class SpotLightSet
{
    /// <summary>The shader's limit: each light costs every lit pixel a few instructions more.</summary>
    public const int Capacity = 8;

    private readonly Light[] _nearest = new Light[Capacity];

    public int Count { get; private set; }

    public Vector3[] Positions { get; } = new Vector3[Capacity];

    /// <summary>The way each light travels, unit length.</summary>
    public Vector3[] Directions { get; } = new Vector3[Capacity];

    /// <summary>Colour times intensity.</summary>
    public Vector3[] Colors { get; } = new Vector3[Capacity];

    /// <summary>1 / range², the cosine of the outer half-angle, the cosine of the inner one.</summary>
    public Vector3[] Shapes { get; } = new Vector3[Capacity];

    public void Gather(RenderWorld world, Vector3 cameraPosition)
    {
        Count = world.NearestSpotLights(cameraPosition, _nearest);
        for (var i = 0; i < Count; i++)
        {
            var light = _nearest[i];
            Positions[i] = light.Transform.DrawPosition;
            Directions[i] = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light.Transform.DrawRotation));
            Colors[i] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            var range = MathF.Max(light.Range, 0.01f);
            var outer = MathF.Cos(light.OuterConeAngle * MathUtil.Deg2Rad);
            // A rim of no width would make smoothstep undefined; a hair keeps it a sharp edge.
            var inner = MathF.Max(MathF.Cos(light.InnerConeAngle * MathUtil.Deg2Rad), outer + 1e-4f);
            Shapes[i] = new Vector3(1f / (range * range), outer, inner);
        }
        Array.Clear(_nearest);
    }
}
