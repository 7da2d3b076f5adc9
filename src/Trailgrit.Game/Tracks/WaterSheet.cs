using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tracks;

/// <summary>A flat sheet of water: its centre on the surface, its turn about the vertical (degrees) and its width across by its length along.</summary>
public readonly record struct WaterSheet(Vector3 Centre, float Yaw, Vector2 Size)
{
    /// <summary>How far under the surface a point may lie and still count as in the water; deeper is the ground the sheet was laid over.</summary>
    public const float Depth = 1.5f;

    /// <summary>Whether <paramref name="point"/> is in the water: inside the sheet's outline and below its surface, where the road under it dips.</summary>
    public bool Covers(Vector3 point)
    {
        var offset = point - Centre;
        if (offset.Y > 0f || offset.Y < -Depth)
            return false;
        var yaw = Yaw * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(yaw);
        var across = offset.X * cos - offset.Z * sin;
        var along = offset.X * sin + offset.Z * cos;
        return MathF.Abs(across) <= Size.X * 0.5f && MathF.Abs(along) <= Size.Y * 0.5f;
    }
}
