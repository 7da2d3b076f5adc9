using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Fits the sun's shadow map around the part of a camera's view it must shade.
/// </summary>
/// <remarks>
/// The map covers the sphere around the view's slice rather than the slice's own outline: the
/// sphere's size does not change as the camera turns, so neither does the size of a texel. Its
/// centre is then moved in whole texels, so that as the camera drives on, every edge of a shadow
/// stays on the same texels and does not crawl.
/// </remarks>
public static class ShadowFit
{
    /// <summary>
    /// The box the sun sees: the sphere around the camera's view from <paramref name="near"/> to
    /// <paramref name="far"/> metres, reaching <paramref name="casterReach"/> metres further towards
    /// the sun for the casters standing between it and the ground in view.
    /// </summary>
    /// <param name="lightDirection">The way the sunlight travels.</param>
    /// <param name="viewToWorld">The camera's pose (+Z ahead, +Y up, +X right), without scale.</param>
    /// <param name="fieldOfViewDegrees">The camera's vertical field of view.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="near">Where the shaded slice of the view starts, in metres from the camera.</param>
    /// <param name="far">Where it ends.</param>
    /// <param name="mapSize">Texels along each side of the map.</param>
    /// <param name="casterReach">How far above the ground in view, along the light, casters are taken.</param>
    public static ShadowBox Fit(Vector3 lightDirection, Matrix4x4 viewToWorld, float fieldOfViewDegrees, float aspect, float near, float far, int mapSize, float casterReach)
    {
        var size = Math.Max(mapSize, 8);
        far = Math.Max(far, near + 0.01f);
        var tanY = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * aspect;
        // Corners of the slice lie k·d off the axis at distance d; the sphere through the near and far
        // corners is centred on the axis, but never beyond the far end.
        var k2 = tanX * tanX + tanY * tanY;
        var centreDistance = Math.Min((far + near) * (1f + k2) * 0.5f, far);
        var radius = MathF.Sqrt(MathF.Max(Square(centreDistance - near) + near * near * k2, Square(far - centreDistance) + far * far * k2));
        // The filter reads two texels around each point: the map is made that much larger.
        var halfSize = radius * size / (size - 4f);
        var texel = 2f * halfSize / size;

        var worldToLight = LightRotation(lightDirection);
        var centre = Vector3.Transform(Vector3.Transform(new Vector3(0f, 0f, centreDistance), viewToWorld), worldToLight);
        var snapped = new Vector3(MathF.Round(centre.X / texel) * texel, MathF.Round(centre.Y / texel) * texel, centre.Z);
        return new ShadowBox(worldToLight, snapped, halfSize, snapped.Z - radius - Math.Max(casterReach, 0f), snapped.Z + radius, size);
    }

    /// <summary>
    /// A rotation from world space into the sun's: +Z along the light, +X and +Y across it, +Y
    /// leaning up. A sun straight overhead or below takes world +Z as its up.
    /// </summary>
    public static Matrix4x4 LightRotation(Vector3 lightDirection)
    {
        var forward = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        return new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    private static float Square(float x) => x * x;
}

/// <summary>
/// What one shadow map holds: a box in the sun's space, square across the light, its centre on the
/// map's texel grid, deep enough along the light to take every caster of the ground it covers.
/// </summary>
public readonly struct ShadowBox
{
    public ShadowBox(Matrix4x4 worldToLight, Vector3 centre, float halfSize, float nearDepth, float farDepth, int mapSize)
    {
        WorldToLight = worldToLight;
        Centre = centre;
        HalfSize = halfSize;
        NearDepth = nearDepth;
        FarDepth = Math.Max(farDepth, nearDepth + 0.01f);
        MapSize = mapSize;
    }

    /// <summary>World space into the sun's (a rotation, see <see cref="ShadowFit.LightRotation"/>).</summary>
    public Matrix4x4 WorldToLight { get; }

    /// <summary>The box's centre across the light (X, Y: whole texels) in the sun's space.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the width and height of the box, in metres.</summary>
    public float HalfSize { get; }

    /// <summary>The box's ends along the light, in the sun's space: the near end faces the sun.</summary>
    public float NearDepth { get; }

    public float FarDepth { get; }

    /// <summary>Texels along each side of the map.</summary>
    public int MapSize { get; }

    /// <summary>The width of one texel on the ground across the light, in metres.</summary>
    public float TexelSize => 2f * HalfSize / MapSize;

    /// <summary>
    /// World space onto the map: X and Y 0 to 1 across it (left to right, bottom to top), Z the depth
    /// 0 at the near end to 1 at the far end.
    /// </summary>
    public Matrix4x4 WorldToMap =>
        WorldToLight
        * Matrix4x4.CreateTranslation(-Centre.X + HalfSize, -Centre.Y + HalfSize, -NearDepth)
        * Matrix4x4.CreateScale(0.5f / HalfSize, 0.5f / HalfSize, 1f / (FarDepth - NearDepth));

    /// <summary>World space into OpenGL's clip space for drawing the map (−1 to 1 on every axis).</summary>
    public Matrix4x4 WorldToClip => WorldToMap * Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-1f, -1f, -1f);

    /// <summary>A world point on the map (see <see cref="WorldToMap"/>).</summary>
    public Vector3 ToMap(Vector3 world) => Vector3.Transform(world, WorldToMap);

    /// <summary>Whether any of a sphere reaches into the box: what casts onto the map is drawn, nothing else.</summary>
    public bool Touches(Vector3 worldCentre, float radius)
    {
        var p = Vector3.Transform(worldCentre, WorldToLight);
        return MathF.Abs(p.X - Centre.X) <= HalfSize + radius
            && MathF.Abs(p.Y - Centre.Y) <= HalfSize + radius
            && p.Z + radius >= NearDepth
            && p.Z - radius <= FarDepth;
    }

    /// <summary>
    /// How this map's coordinates follow from those of <paramref name="inner"/>, which shares its
    /// sun: <c>ToMap(p) = inner.ToMap(p) · Scale + Offset</c> for every point, so a shader carries one
    /// set of coordinates for all the maps.
    /// </summary>
    public (Vector3 Scale, Vector3 Offset) FromMapOf(in ShadowBox inner)
    {
        var scale = new Vector3(inner.HalfSize / HalfSize, inner.HalfSize / HalfSize, (inner.FarDepth - inner.NearDepth) / (FarDepth - NearDepth));
        var offset = ToMap(Vector3.Zero) - inner.ToMap(Vector3.Zero) * scale;
        return (scale, offset);
    }
}
