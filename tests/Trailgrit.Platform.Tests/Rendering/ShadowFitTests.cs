/*
 * Checks how the sun's shadow box is fitted around a slice of the camera's view, over several
 * camera poses and sun directions. Each theory gets a ShadowBox from Pose.Fit and probes it with
 * world points: samples of the view that must land on the map, distant props that must be culled,
 * and fixed marks that must shift by whole texels. Map X and Y run from 0 to 1, so multiplying by
 * the map's size gives texels. Pose.Fit and PointsInView must describe the same view, or the
 * samples no longer match the box.
 */
using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

/// <summary>The sun's shadow map around a camera: everything the camera sees shaded, edges that keep still as it moves.</summary>
public sealed class ShadowFitTests
{
    private const float Aspect = 16f / 9f;
    /// <summary>
    /// How far towards the sun from the view a caster must still be caught; the highest one tried
    /// is a metre short of it.
    /// </summary>
    private const float CasterReach = 40f;

    /// <summary>
    /// The sun directions are not all unit length; (0.1, -0.2, 1) is about 1.02 long. The overhead
    /// sun is parallel to the world's up axis, where a basis built from that axis would collapse.
    /// </summary>
    public static TheoryData<Pose> Poses => new()
    {
        new Pose(new Vector3(0f, 3f, -6f), 0f, 12f, new Vector3(-0.4f, -0.8f, 0.45f), 0.3f, 60f, 2048),
        new Pose(new Vector3(812.5f, 41f, -1290.25f), 137f, 25f, new Vector3(0.6f, -0.35f, -0.7f), 0.3f, 25f, 1024),
        new Pose(new Vector3(-300f, 12f, 455f), -95f, -10f, new Vector3(0.1f, -0.2f, 1f), 0.5f, 120f, 4096),
        // Low sun behind the camera, and a sun straight overhead.
        new Pose(new Vector3(40f, 2f, 40f), 180f, 5f, new Vector3(0f, -0.15f, -1f), 0.3f, 60f, 2048),
        new Pose(new Vector3(5f, 30f, 5f), 45f, 89f, new Vector3(0f, -1f, 0f), 0.3f, 80f, 1024),
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_point_in_view_and_every_caster_above_it_lands_on_the_map_clear_of_its_filtered_edge(Pose pose)
    {
        var box = pose.Fit();
        // Two texels, for example 2 / 2048, or about 0.001 of the map's width.
        var margin = 2f / pose.Size;
        // Sun is the way the light travels, so it is negated to climb towards the sun, and
        // normalized so that heights are in metres.
        var towardsSun = -Vector3.Normalize(pose.Sun);

        foreach (var ground in PointsInView(pose.View, pose.Near, pose.Far))
            foreach (var height in new[] { 0f, 8f, CasterReach - 1f })
            {
                // Going up the sun's line gives a caster whose shadow falls on that same ground
                // point.
                var point = ground + towardsSun * height;
                var map = box.ToMap(point);
                Assert.True(map.X >= margin && map.X <= 1f - margin && map.Y >= margin && map.Y <= 1f - margin, $"{point} ({height} m above the view) falls on {map}, off the map");
                Assert.InRange(map.Z, 0f, 1f);
                Assert.True(box.Touches(point, 0.01f), $"{point} ({height} m above the view) is culled");
            }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Props_far_beside_behind_or_beyond_the_view_are_not_drawn_into_the_map(Pose pose)
    {
        var box = pose.Fit();
        // For a far distance of 60 this is 3 * 60 + 40 = 220 m, well outside the slice and its
        // casters.
        var reach = 3f * pose.Far + CasterReach;
        // TransformNormal leaves out the translation, so these are directions, not points.
        var right = Vector3.TransformNormal(Vector3.UnitX, pose.View);
        var ahead = Vector3.TransformNormal(Vector3.UnitZ, pose.View);

        foreach (var away in new[] { right * reach, -right * reach, -ahead * reach, ahead * reach })
            Assert.False(box.Touches(pose.Position + away, 5f), $"a prop {away} from the camera is drawn into the map");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void As_the_camera_moves_and_turns_the_map_keeps_its_texel_size_and_moves_by_whole_texels(Pose pose)
    {
        var first = pose.Fit();
        var position = pose.Position;
        // World points that stay put while the camera moves: at its starting place, some metres
        // off and a few centimetres off.
        var marks = new[] { position, position + new Vector3(3.3f, -0.7f, 11.9f), position + new Vector3(-0.01f, 0.4f, 0.02f) };

        foreach (var (move, turn) in new[] { (new Vector3(0.013f, 0f, 0.004f), 0f), (new Vector3(0.37f, 0.05f, -0.21f), 7.5f), (new Vector3(-2.9f, 0.3f, 5.1f), -33f) })
        {
            var moved = (pose with { Position = position + move, Yaw = pose.Yaw + turn }).Fit();
            // Turning must not change the texel size either, as it would if the box were fitted
            // tightly to the turned corners.
            Assert.Equal(first.TexelSize, moved.TexelSize, 5);
            foreach (var mark in marks)
            {
                // A fixed point's place on the map shifts by whole texels, so shadow edges stay on theirs.
                var shift = (moved.ToMap(mark) - first.ToMap(mark)) * pose.Size;
                // Measures the distance to the nearest whole number: a shift of 3.99 texels is
                // 0.01 off and passes, 3.5 fails. The tolerance absorbs float rounding.
                Assert.True(MathF.Abs(shift.X - MathF.Round(shift.X)) < 0.02f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) < 0.02f, $"moving by {move} shifts {mark} by {shift.X}, {shift.Y} texels");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_far_maps_coordinates_follow_from_the_near_ones(Pose pose)
    {
        var inner = pose.Fit();
        var outer = (pose with { Far = 4f * pose.Far }).Fit();
        var (scale, offset) = outer.FromMapOf(inner);

        // The samples span the outer slice, so the inner coordinates may leave 0 to 1 and the
        // scale and offset must still hold there.
        foreach (var point in PointsInView(pose.View, pose.Near, 4f * pose.Far))
        {
            var expected = outer.ToMap(point);
            var actual = inner.ToMap(point) * scale + offset;
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{point}: {actual} instead of {expected}");
        }
    }

    /// <summary>Camera position, yaw and pitch (degrees, positive looks down), the sun's direction, the slice shaded and the map's size.</summary>
    public sealed record Pose(Vector3 Position, float Yaw, float Pitch, Vector3 Sun, float Near, float Far, int Size)
    {
        /// <summary>
        /// Rotation comes first with row vectors; the other order would swing the position around
        /// the world origin.
        /// </summary>
        public Matrix4x4 View =>
            Matrix4x4.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0f) * Matrix4x4.CreateTranslation(Position);

        public ShadowBox Fit() => ShadowFit.Fit(Sun, View, 60f, Aspect, Near, Far, Size, CasterReach);
    }

    /// <summary>The corners, edges and inside of the view between the two distances, in world space.</summary>
    private static IEnumerable<Vector3> PointsInView(Matrix4x4 viewToWorld, float near, float far)
    {
        // Half of the 60 degree field of view passed to ShadowFit.Fit; change both together. At
        // depth 60 the view reaches about 34.6 m up and 61.6 m sideways.
        var tanY = MathF.Tan(30f * MathF.PI / 180f);
        var tanX = tanY * Aspect;
        // Five by five points at three depths make 75. Halving i and j gives -1 to 1, edge to
        // edge, and the view looks along +Z.
        foreach (var depth in new[] { near, (near + far) * 0.5f, far })
            for (var i = -2; i <= 2; i++)
                for (var j = -2; j <= 2; j++)
                    yield return Vector3.Transform(new Vector3(i * 0.5f * tanX * depth, j * 0.5f * tanY * depth, depth), viewToWorld);
    }
}
