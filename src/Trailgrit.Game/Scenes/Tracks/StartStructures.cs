/*
 * Builds the start-line structure for a track in a local frame: x runs across the road, y up from
 * the lower foot's ground, z along the road. Build measures the frame, picks one shape method by
 * kind, lets it add boxes and lights to a shared StructureParts, and then finishes the parts into
 * the result. The shape methods keep no state and take the same feet, half-width and banner-top
 * height, so a new kind needs a method with that signature and a case in the switch.
 */
using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The structure over each place's start line, built on the start frame that the start and finish
/// banners hang from: its feet stand beyond the run-off on either side, its beam spans the road
/// over the banners, and only the feet are solid.
/// </summary>
internal static class StartStructures
{
    /// <summary>
    /// Throws ArgumentOutOfRangeException for a kind without a shape method. The kind's name also
    /// becomes part of the finished structure's name, as in "StartTimberArch", so renaming an enum
    /// member changes it.
    /// </summary>
    public static Landmarks.Structure Build(TrackLayout layout, StartKind kind)
    {
        var frame = TrackMarks.StartFrame(layout);
        var rotation = Quaternion.CreateFromRotationMatrix(frame.Facing);
        // The local x axis in world space, needed to measure the gap between the feet along the
        // road's width alone. Feet 16 m apart on that axis give a half of 8.
        var across = Vector3.Transform(Vector3.UnitX, rotation);
        // Local x of the two feet: the frame's left foot lies on the local −x side.
        var half = Vector3.Dot(frame.Left - frame.Right, -across) * 0.5f;
        // The lower foot sets local zero, so one foot has height 0 and the other 0 or more. With
        // feet at 10 and 10.4, the heights are 0 and 0.4, and a banner top at 16 becomes 6.
        var ground = MathF.Min(frame.Left.Y, frame.Right.Y);
        var origin = layout.StartLine with { Y = ground };
        // Each foot is a pair: X is its local x, Y its ground height above the origin.
        var feet = (Left: new Vector2(-half, frame.Left.Y - ground), Right: new Vector2(half, frame.Right.Y - ground));
        var top = frame.Top.Y - ground;
        var parts = new StructureParts(origin, rotation);
        Action<StructureParts, (Vector2 Left, Vector2 Right), float, float> shape = kind switch
        {
            StartKind.TimberArch => TimberArch,
            StartKind.SteelGantry => SteelGantry,
            StartKind.LitBanner => LitBanner,
            StartKind.StoneArch => StoneArch,
            StartKind.TimingTower => TimingTower,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        shape(parts, feet, half, top);
        return parts.Finish("Start" + kind);
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>Metres a foot reaches below the ground where it stands, so that no gap shows on a slope.</summary>
    private const float Footing = 1.5f;

    /// <summary>
    /// A solid square post from Footing below the foot's own ground up to the local height top.
    /// With foot.Y 0 and top 6 it is 7.5 high, centred at 2.25, and so runs from −1.5 to 6.
    /// </summary>
    private static void Post(StructureParts parts, Vector2 foot, float top, float width, Color colour) =>
        parts.Box(new Vector3(foot.X, (foot.Y - Footing + top) * 0.5f, 0f), new Vector3(width, top - foot.Y + Footing, width), colour, solid: true);

    private static void TimberArch(StructureParts parts, (Vector2 Left, Vector2 Right) feet, float half, float top)
    {
        // Height of the upper beam's centre; the banner hangs between it and the lower beam.
        var crown = top + 3.2f;
        foreach (var foot in (ReadOnlySpan<Vector2>)[feet.Left, feet.Right])
        {
            Post(parts, foot, crown + 0.6f, 0.9f, Timber);
            parts.Box(new Vector3(foot.X, crown + 0.9f, 0f), new Vector3(1.3f, 0.3f, 1.3f), DarkTimber);
            // Knee braces under the beam.
            parts.Box(new Vector3(foot.X * 0.9f, top - 0.5f, 0f), new Vector3(0.35f, 2.6f, 0.35f), DarkTimber, roll: foot.X > 0f ? -40f : 40f);
        }
        // The underside is at top + 0.2, which keeps the beam clear of the banners below. The
        // extra 1.6 m of length carries it 0.8 m past each foot's centre.
        parts.Box(new Vector3(0f, top + 0.55f, 0f), new Vector3(half * 2f + 1.6f, 0.7f, 0.8f), Timber);
        parts.Box(new Vector3(0f, crown, 0f), new Vector3(half * 2f + 1.6f, 0.6f, 0.7f), Timber);
        // The banner between the beams: a red cloth with cream borders.
        parts.Box(new Vector3(0f, (top + crown) * 0.5f + 0.15f, -0.1f), new Vector3(half * 1.5f, 1.9f, 0.12f), BannerRed);
        // The borders sit slightly further towards −z than the cloth, so they show in front of it
        // instead of sharing its face.
        parts.Box(new Vector3(0f, (top + crown) * 0.5f + 1.05f, -0.17f), new Vector3(half * 1.5f, 0.18f, 0.05f), Cream);
        parts.Box(new Vector3(0f, (top + crown) * 0.5f - 0.75f, -0.17f), new Vector3(half * 1.5f, 0.18f, 0.05f), Cream);
    }

    private static void SteelGantry(StructureParts parts, (Vector2 Left, Vector2 Right) feet, float half, float top)
    {
        foreach (var foot in (ReadOnlySpan<Vector2>)[feet.Left, feet.Right])
        {
            // A lattice leg: two uprights with cross bars between them.
            foreach (var z in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                parts.Box(new Vector3(foot.X, (foot.Y - Footing + top + 2f) * 0.5f, z), new Vector3(0.3f, top + 2f - foot.Y + Footing, 0.3f), Steel, solid: true);
            // Bars start from each foot's own ground, so legs on a slope may differ in count. With
            // foot.Y 0 and top 6 they lie at 0.8, 2.4, 4.0 and 5.6.
            for (var y = foot.Y + 0.8f; y < top; y += 1.6f)
                parts.Box(new Vector3(foot.X, y, 0f), new Vector3(0.16f, 0.16f, 1.2f), Steel, roll: 0f);
            parts.Box(new Vector3(foot.X, 0.5f + foot.Y, 0f), new Vector3(1.4f, 1f, 1.6f), Concrete, solid: true);
        }
        // The truss: two chords and the diagonals between them.
        var span = half * 2f + 0.6f;
        parts.Box(new Vector3(0f, top + 0.3f, 0f), new Vector3(span, 0.3f, 1.1f), Steel);
        parts.Box(new Vector3(0f, top + 2f, 0f), new Vector3(span, 0.3f, 1.1f), Steel);
        // Rounds down to whole bays, which then stretch to fill the span: 16.6 m gives 9 bays of
        // about 1.84 m. A span under 1.8 m gives none, and the loop with its division by count is
        // skipped.
        var count = (int)(span / 1.8f);
        for (var k = 0; k < count; k++)
        {
            var x = -span * 0.5f + (k + 0.5f) * span / count;
            // Centred midway between the chords. Tilted by 38°, the 2.2 m bar rises about 1.73 m,
            // enough to join chord centres 1.7 m apart, and the alternating sign makes the zigzag.
            parts.Box(new Vector3(x, top + 1.15f, -0.5f), new Vector3(0.14f, 2.2f, 0.14f), Steel, roll: k % 2 == 0 ? 38f : -38f);
            parts.Box(new Vector3(x, top + 1.15f, 0.5f), new Vector3(0.14f, 2.2f, 0.14f), Steel, roll: k % 2 == 0 ? 38f : -38f);
        }
        // Start lights: five pairs of red lamps on a dark board, on both faces, for the grid and for the cars coming round to the finish.
        parts.Box(new Vector3(0f, top + 1.15f, 0f), new Vector3(6.2f, 1.4f, 1.5f), Dark);
        // Lamps lie at −2.4 to 2.4 in steps of 1.2. Each is 1.62 deep against the board's 1.5, so
        // one box shows 0.06 on both faces.
        for (var k = 0; k < 5; k++)
            foreach (var y in (ReadOnlySpan<float>)[0.85f, 1.45f])
                parts.Light(new Vector3(-2.4f + k * 1.2f, top + y, 0f), new Vector3(0.5f, 0.42f, 1.62f), LampRed);
    }

    private static void LitBanner(StructureParts parts, (Vector2 Left, Vector2 Right) feet, float half, float top)
    {
        var crown = top + 3f;
        foreach (var foot in (ReadOnlySpan<Vector2>)[feet.Left, feet.Right])
        {
            Post(parts, foot, crown + 0.4f, 0.7f, Dark);
            // The bulbs climb the side of the post that faces the road, hence the offset's sign
            // opposite to the foot's.
            for (var y = foot.Y + 1f; y < crown; y += 0.9f)
                parts.Light(new Vector3(foot.X + (foot.X > 0f ? -0.4f : 0.4f), y, -0.3f), new Vector3(0.22f, 0.22f, 0.22f), Bulb);
        }
        parts.Box(new Vector3(0f, top + 0.5f, 0f), new Vector3(half * 2f + 0.8f, 0.6f, 0.7f), Dark);
        parts.Box(new Vector3(0f, crown, 0f), new Vector3(half * 2f + 0.8f, 0.6f, 0.7f), Dark);
        // The banner shines by itself in three bands, with a row of bulbs on each beam.
        var bannerY = (top + crown) * 0.5f + 0.2f;
        // The gold strip in front covers the middle 0.6 of the violet's 1.8 height, leaving 0.6 of
        // violet above and below: the three bands.
        parts.Light(new Vector3(0f, bannerY, -0.1f), new Vector3(half * 1.6f, 1.8f, 0.1f), Violet);
        parts.Light(new Vector3(0f, bannerY, -0.17f), new Vector3(half * 1.2f, 0.6f, 0.05f), Gold);
        // Spacing is fixed from the left foot, so the last bulb may stop short of the right one:
        // with half 8, it is the fifteenth, at 7.4.
        for (var x = -half; x <= half; x += 1.1f)
        {
            parts.Light(new Vector3(x, top + 0.5f, -0.4f), new Vector3(0.24f, 0.24f, 0.1f), Bulb);
            parts.Light(new Vector3(x, crown, -0.4f), new Vector3(0.24f, 0.24f, 0.1f), Bulb);
        }
    }

    private static void StoneArch(StructureParts parts, (Vector2 Left, Vector2 Right) feet, float half, float top)
    {
        foreach (var foot in (ReadOnlySpan<Vector2>)[feet.Left, feet.Right])
        {
            Post(parts, foot, top + 1.2f, 1.5f, Sandstone);
            // Courses of stone: every other one a shade darker and a little proud of the pillar.
            for (var y = foot.Y + 0.5f; y < top; y += 1.4f)
                parts.Box(new Vector3(foot.X, y, 0f), new Vector3(1.62f, 0.5f, 1.62f), DarkSandstone);
            parts.Box(new Vector3(foot.X, top + 1.5f, 0f), new Vector3(1.9f, 0.5f, 1.9f), DarkSandstone);
            // The pole starts 0.05 below the capstone's upper face, so it stands with no gap.
            Flag(parts, new Vector3(foot.X, top + 1.7f, 0f), foot.X > 0f ? FlagBlue : FlagRed);
        }
        parts.Box(new Vector3(0f, top + 0.75f, 0f), new Vector3(half * 2f + 2.6f, 1.1f, 1f), Timber);
        parts.Box(new Vector3(0f, top + 0.75f, -0.52f), new Vector3(half * 1.2f, 0.6f, 0.05f), Cream);
        // This height is exactly the upper face of the timber beam.
        Flag(parts, new Vector3(0f, top + 1.3f, 0f), FlagYellow);
    }

    /// <summary>
    /// Adds a 4 m pole standing on the given point, with the cloth near its top. The cloth reaches
    /// towards local +x on whichever side the pole stands.
    /// </summary>
    private static void Flag(StructureParts parts, Vector3 foot, Color colour)
    {
        parts.Box(foot + new Vector3(0f, 2f, 0f), new Vector3(0.12f, 4f, 0.12f), Dark);
        parts.Box(foot + new Vector3(0.9f, 3.3f, 0f), new Vector3(1.7f, 1.1f, 0.05f), colour);
    }

    private static void TimingTower(StructureParts parts, (Vector2 Left, Vector2 Right) feet, float half, float top)
    {
        foreach (var foot in (ReadOnlySpan<Vector2>)[feet.Left, feet.Right])
            Post(parts, foot, top + 1f, 0.5f, White);
        parts.Box(new Vector3(0f, top + 0.5f, 0f), new Vector3(half * 2f + 0.5f, 0.7f, 0.6f), White);
        // The tower beside the grid, well off the run-off, its clock and position board facing the cars.
        var x = half + 8f;
        const float z = -24f;
        const float height = 15f;
        // The shaft runs from 2.5 m below local zero up to height. It goes a metre deeper than the
        // posts because its base is set from the origin, not from ground measured at the tower.
        parts.Box(new Vector3(x, (height - Footing - 1f) * 0.5f, z), new Vector3(4f, height + Footing + 1f, 4f), White, solid: true);
        parts.Box(new Vector3(x, height + 0.3f, z), new Vector3(4.8f, 0.6f, 4.8f), Dark);
        parts.Box(new Vector3(x, height + 2.2f, z), new Vector3(3.6f, 3.2f, 3.6f), Glass);
        parts.Box(new Vector3(x, height + 4f, z), new Vector3(4.4f, 0.4f, 4.4f), Dark);
        // Set on the −x side, the shaft's face towards the road; the rows below use the same side.
        parts.Light(new Vector3(x - 2.05f, height - 3f, z), new Vector3(0.1f, 2.6f, 3.2f), Clock);
        // Row centres are at 9, 7.4, 5.8 and 4.2 m, leaving 0.5 m between rows and keeping them
        // all below the clock.
        for (var row = 0; row < 4; row++)
            parts.Light(new Vector3(x - 2.1f, height - 6f - row * 1.6f, z), new Vector3(0.06f, 1.1f, 2.8f), row % 2 == 0 ? Gold : Bulb);
        // Slightly deeper in z than the glass cabin but smaller in x and y, so the light comes
        // through only the two z faces.
        parts.Light(new Vector3(x, height + 2.2f, z), new Vector3(3.3f, 2.6f, 3.7f), Bulb);
    }

    private static readonly Color Timber = new(0.5f, 0.34f, 0.2f);
    private static readonly Color DarkTimber = new(0.36f, 0.24f, 0.14f);
    private static readonly Color BannerRed = new(0.75f, 0.16f, 0.12f);
    private static readonly Color Cream = new(0.95f, 0.9f, 0.75f);
    private static readonly Color Steel = new(0.62f, 0.66f, 0.7f);
    private static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    /// <summary>
    /// Shared by the lamp board, the lit banner's frame, the flagpoles and the tower's slabs, so a
    /// change here shows on several kinds.
    /// </summary>
    private static readonly Color Dark = new(0.14f, 0.15f, 0.17f);
    private static readonly Color LampRed = new(1f, 0.12f, 0.08f);
    private static readonly Color Bulb = new(1f, 0.9f, 0.6f);
    private static readonly Color Violet = new(0.55f, 0.25f, 0.9f);
    private static readonly Color Gold = new(1f, 0.75f, 0.2f);
    private static readonly Color Sandstone = new(0.8f, 0.62f, 0.42f);
    private static readonly Color DarkSandstone = new(0.68f, 0.5f, 0.33f);
    private static readonly Color FlagRed = new(0.85f, 0.18f, 0.14f);
    private static readonly Color FlagBlue = new(0.15f, 0.35f, 0.8f);
    private static readonly Color FlagYellow = new(0.95f, 0.8f, 0.2f);
    private static readonly Color White = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Glass = new(0.3f, 0.42f, 0.5f);
    private static readonly Color Clock = new(0.95f, 0.95f, 0.95f);
}
