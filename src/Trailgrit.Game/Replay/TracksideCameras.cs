using System.Numerics;

namespace Trailgrit.Game.Replay;

/// <summary>
/// Cameras standing beside the route, as a broadcast places them: one every <see cref="Spacing"/>
/// metres along it, on alternate sides, a little above the road. The one nearest the watched car
/// films it, so the shot changes as the car passes on to the next camera's stretch.
/// </summary>
public sealed class TracksideCameras
{
    /// <summary>Metres along the route between two cameras.</summary>
    public const float Spacing = 70f;

    /// <summary>Metres from the route's line to a camera's side.</summary>
    public const float Aside = 11f;

    /// <summary>Metres above the road.</summary>
    public const float Height = 4.5f;

    private readonly Vector3[] _spots;

    private TracksideCameras(Vector3[] spots) => _spots = spots;

    public IReadOnlyList<Vector3> Spots => _spots;

    /// <summary>Cameras along the closed route through <paramref name="points"/>; none for a route of fewer than two points.</summary>
    public static TracksideCameras Along(IReadOnlyList<Vector3> points)
    {
        var spots = new List<Vector3>();
        if (points.Count >= 2)
        {
            var side = 1f;
            var due = 0f;
            for (var i = 0; i < points.Count; i++)
            {
                var from = points[i];
                var to = points[(i + 1) % points.Count];
                var leg = (to - from) with { Y = 0f };
                var length = leg.Length();
                if (length < 1e-3f)
                    continue;
                var along = leg / length;
                var across = new Vector3(along.Z, 0f, -along.X);
                for (; due < length; due += Spacing)
                {
                    var onRoute = Vector3.Lerp(from, to, due / length);
                    spots.Add(onRoute + across * (Aside * side) + Vector3.UnitY * Height);
                    side = -side;
                }
                due -= length;
            }
        }
        return new TracksideCameras([.. spots]);
    }

    /// <summary>The camera nearest <paramref name="car"/> on the level, or -1 when there are none.</summary>
    public int Nearest(Vector3 car)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _spots.Length; i++)
        {
            var distance = ((_spots[i] - car) with { Y = 0f }).LengthSquared();
            if (distance < bestDistance)
                (best, bestDistance) = (i, distance);
        }
        return best;
    }

    /// <summary>
    /// The lens on the car from a camera at <paramref name="spot"/>: a narrower field the further the
    /// car, so that it fills about the same share of the picture as it comes and goes.
    /// </summary>
    public static float FieldOfView(Vector3 spot, Vector3 car)
    {
        var distance = MathF.Max(1f, Vector3.Distance(spot, car));
        return Math.Clamp(2f * MathF.Atan(9f / distance) * 180f / MathF.PI, 14f, 60f);
    }
}
