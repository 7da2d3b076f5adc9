/*
 * Build furnishes the land by calling one helper per prop, each of which asks PlaygroundGround for
 * heights so that its pieces follow the terrain. Solid pieces go through Block, which pairs a box
 * collider with a drawn mesh; crates, barrels and door leaves add a Rigidbody of their own. The
 * watchtower and the copse are instead assembled from draw-only children under a root with an
 * empty renderer and collider, and a MeshCombiner is added once the children exist. Positions
 * along the loop come from TrackPoint and TrackDirection, by angle.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using WheelsSystem;

namespace Trailgrit.Game.Scenes.Playground;

/// <summary>What stands on the playground's ground: ramps, the jump, crates, barrels, the shed, the watchtower and the copse.</summary>
internal static class PlaygroundProps
{
    /// <summary>
    /// The materials are static and shared by every prop that names them, across scene loads too,
    /// so changing one at run time recolours all its users.
    /// </summary>
    private static readonly Material Wood = new(new Color(0.6f, 0.45f, 0.28f), name: "Wood");
    private static readonly Material DarkWood = new(new Color(0.42f, 0.3f, 0.19f), name: "DarkWood");
    private static readonly Material CrateWood = new(new Color(0.72f, 0.56f, 0.32f), name: "Crate");
    private static readonly Material BarrelRed = new(new Color(0.7f, 0.16f, 0.1f), name: "Barrel");
    private static readonly Material BarrelBlue = new(new Color(0.15f, 0.3f, 0.62f), name: "BarrelBlue");
    private static readonly Material ShedWall = new(new Color(0.75f, 0.72f, 0.64f), name: "ShedWall");
    private static readonly Material Roof = new(new Color(0.36f, 0.2f, 0.16f), name: "Roof");
    private static readonly Material Stone = new(new Color(0.62f, 0.6f, 0.56f), name: "Stone");
    private static readonly Material CopingStone = new(new Color(0.5f, 0.49f, 0.46f), name: "CopingStone");
    private static readonly Material Door = new(new Color(0.2f, 0.36f, 0.28f), name: "Door");
    /// <summary>
    /// These two are mesh colours rather than materials: they are built into the tree meshes, which
    /// are then drawn with the white Plain material.
    /// </summary>
    private static readonly Color Leaves = new(0.2f, 0.38f, 0.16f);
    private static readonly Color Bark = new(0.35f, 0.25f, 0.16f);

    public static void Build(Scene scene)
    {
        StartKicker(scene);
        // Angles run round the ellipse in radians, in the direction of travel: 0 is the east end,
        // half pi the north straight, minus half pi the start at (0, -42). The east ramp stands
        // just past the east end, the west one just past pi.
        Ramp(scene, "RampEast", 0.15f, 10f, new Vector3(4f, 1f, 7f));
        Ramp(scene, "RampWest", MathF.PI + 0.2f, 12f, new Vector3(4f, 1f, 6f));
        Jump(scene, MathF.PI * 0.5f);
        // A wall in the infield, facing the start straight: something to crash into.
        StoneWall(scene, "FieldWall", new Vector3(0f, 0f, -27f), Vector3.UnitX, 12f);
        // Only x and z of these spots count; each helper replaces the y with the height of the
        // ground.
        Crates(scene, new Vector3(-12f, 0f, -18f));
        Barrels(scene, new Vector3(14f, 0f, -20f));
        Shed(scene, new Vector3(-30f, 0f, 26f));
        Watchtower(scene, new Vector3(22f, 0f, 24f));
        Copse(scene);
    }

    /// <summary>
    /// A stone wall of <paramref name="length"/> metres standing on the ground at
    /// <paramref name="foot"/> and running along <paramref name="along"/>, taller than a rider:
    /// ridden into, it stops the quad and its rider is thrown on over the bars against it.
    /// </summary>
    internal static void StoneWall(Scene scene, string name, Vector3 foot, Vector3 along, float length)
    {
        const float height = 2f, thickness = 0.6f;
        // The box's local x runs along the wall and its local z through the thickness. The
        // direction must be level and not zero: a vertical one would make the cross product vanish
        // and leave no facing.
        var rotation = MathUtil.LookRotation(Vector3.Cross(along, Vector3.UnitY), Vector3.UnitY);
        // Sunk to its lowest end's ground, so that no gap opens under it where the ground dips.
        var half = Vector3.Normalize(along) * length * 0.5f;
        // Three samples, both ends and the middle, stand for the whole length; a dip between them
        // goes unnoticed, with the 0.3 m of extra depth below as the margin.
        var ground = MathF.Min(PlaygroundGround.Height(foot.X - half.X, foot.Z - half.Z), PlaygroundGround.Height(foot.X + half.X, foot.Z + half.Z));
        ground = MathF.Min(ground, PlaygroundGround.Height(foot.X, foot.Z));
        // The top is measured from the middle, so on a slope the wall stays level and is more than
        // 2 m tall at its lower end.
        var top = PlaygroundGround.Height(foot.X, foot.Z) + height;
        // Halfway between the sunk bottom and the top. With the middle at 0 and the lowest end at
        // -0.2, the box runs from -0.5 to 2: centre 0.75, height 2.5.
        var centre = foot with { Y = (ground - 0.3f + top) * 0.5f };
        Block(scene, name, centre, rotation, new Vector3(length, top - ground + 0.3f, thickness), Stone);
        // Half its 0.12 m thickness above the wall's top, so its underside rests on the wall; it
        // overhangs by 5 cm at the ends and 6 cm at the faces.
        Block(scene, name + "Coping", foot with { Y = top + 0.06f }, rotation, new Vector3(length + 0.1f, 0.12f, thickness + 0.12f), CopingStone);
    }

    /// <summary>
    /// A wall square across the start straight, <paramref name="distance"/> metres ahead of the
    /// sport quad, its end just past the middle of the quad's way on the side away from the trail
    /// quad: the quad meets it with one side, so that its rider, thrown, goes over the bars past
    /// the wall's end and down beside the bike rather than against the wall onto the bike.
    /// </summary>
    internal static void WallAhead(Scene scene, string name, float distance)
    {
        const float length = 8f;
        var t = -MathF.PI * 0.5f;
        var ahead = PlaygroundGround.TrackDirection(t);
        // At the start the travel is along +x, which makes this +z, towards the infield.
        var across = Vector3.Cross(ahead, Vector3.UnitY);
        // The near end lies 0.2 m beyond the centre line, at z = -42.2, and the wall reaches 8 m
        // inwards from there to -34.2. The height of this point is not used, as StoneWall samples
        // its own.
        var end = PlaygroundGround.TrackPoint(t) + ahead * distance - across * 0.2f;
        StoneWall(scene, name, end + across * length * 0.5f, across, length);
    }

    /// <summary>A wooden ramp across the track at <paramref name="t"/>, rising at <paramref name="pitch"/> degrees.</summary>
    private static void Ramp(Scene scene, string name, float t, float pitch, Vector3 size)
    {
        var at = PlaygroundGround.TrackPoint(t);
        var level = MathUtil.LookRotation(PlaygroundGround.TrackDirection(t), Vector3.UnitY);
        // A negative pitch lifts the end that lies ahead. The tilt is applied after the heading,
        // in the ramp's own frame, so the ramp climbs in the direction of travel wherever it
        // stands on the loop.
        var tilt = level * MathUtil.Euler(-pitch, 0f, 0f);
        // Its top face rises from the ground at the foot to the lip.
        var centre = at + Vector3.Transform(new Vector3(0f, -size.Y * 0.5f + 0.05f, size.Z * 0.5f), tilt);
        // The offset puts the foot of the top face at the track point, 5 cm proud of it. A 7 m
        // ramp at 10 degrees has its lip at about 7 x sin 10 = 1.2 m above that foot.
        Block(scene, name, centre, tilt, size, Wood, planked: true);
    }

    /// <summary>A first kicker straight ahead of where the bikes start, for a taste of air before the first bend.</summary>
    private static void StartKicker(Scene scene)
    {
        var t = -MathF.PI * 0.5f;
        var ahead = PlaygroundGround.TrackDirection(t);
        var at = PlaygroundGround.TrackPoint(t) + ahead * 24f;
        // The step ahead is level and keeps the start's height, so the ground is sampled again at
        // the new place.
        at.Y = PlaygroundGround.Height(at.X, at.Z);
        var tilt = MathUtil.LookRotation(ahead, Vector3.UnitY) * MathUtil.Euler(-20f, 0f, 0f);
        // The same placing as in Ramp with the numbers worked out: -0.45 is half the 1 m thickness
        // less 5 cm, and 2.6 is half the length. Change the size and these must follow.
        Block(scene, "StartKicker", at + Vector3.Transform(new Vector3(0f, -0.45f, 2.6f), tilt), tilt, new Vector3(4f, 1f, 5.2f), Wood, planked: true);
    }

    /// <summary>A kicker and a landing with a gap between: a proper jump on the north straight.</summary>
    private static void Jump(Scene scene, float t)
    {
        var at = PlaygroundGround.TrackPoint(t);
        var ahead = PlaygroundGround.TrackDirection(t);
        var level = MathUtil.LookRotation(ahead, Vector3.UnitY);
        var kicker = level * MathUtil.Euler(-22f, 0f, 0f);
        // At 22 degrees the kicker's lip is about 1.7 m up and 4.2 m ahead of the track point.
        Block(scene, "JumpKicker", at + Vector3.Transform(new Vector3(0f, -0.45f, 2.2f), kicker), kicker, new Vector3(4f, 1f, 4.6f), DarkWood, planked: true);
        // The opposite sign to the kicker: this slab falls away in the direction of travel.
        var landing = level * MathUtil.Euler(14f, 0f, 0f);
        // Measured to the landing's middle. Its near edge is about 3.6 m closer, at 7.4 m, so the
        // gap from the lip is roughly 3.2 m.
        var far = at + ahead * 11f;
        far.Y = PlaygroundGround.Height(far.X, far.Z);
        // The slab is placed by its middle, not its foot. Half its length drops 3.75 x sin 14 =
        // 0.91 m, so the lift of 0.9 m brings the far end down to about ground level.
        Block(scene, "JumpLanding", far + Vector3.Transform(new Vector3(0f, -0.45f, 0f), landing) + Vector3.UnitY * 0.9f, landing, new Vector3(4.5f, 1f, 7.5f), DarkWood, planked: true);
    }

    /// <summary>
    /// Stacks six loose crates as an upright triangle, three, two and one to a layer, all sharing
    /// one mesh.
    /// </summary>
    private static void Crates(Scene scene, Vector3 spot)
    {
        var size = 0.8f;
        var mesh = MeshBuilder.Box(new Vector3(size));
        var i = 0;
        for (var layer = 0; layer < 3; layer++)
        {
            for (var k = 0; k < 3 - layer; k++)
            {
                // Centres each layer on the spot: offsets are -0.82, 0 and 0.82 in the bottom
                // layer, -0.41 and 0.41 in the next, then 0. The 2 cm between neighbours keeps the
                // bodies from starting in contact.
                var x = spot.X + (k - (2 - layer) * 0.5f) * (size + 0.02f);
                // Height is taken from the ground under this crate's own x, not from the crates
                // below, so the stack relies on nearly level ground. Each layer adds 0.81 m, which
                // leaves 1 cm between layers.
                var p = new Vector3(x, PlaygroundGround.Height(x, spot.Z) + size * 0.5f + layer * (size + 0.01f), spot.Z);
                var crate = scene.CreateObject($"Crate{++i}");
                crate.Transform.Position = p;
                crate.AddComponent<BoxCollider>().Size = new Vector3(size);
                crate.AddComponent<Rigidbody>().Mass = 20f;
                var look = crate.AddComponent<MeshRenderer>();
                look.Mesh = mesh;
                look.Material = CrateWood;
            }
        }
    }

    private static void Barrels(Scene scene, Vector3 spot)
    {
        // A body with two grey hoops that stand out by 1 cm; the collider below matches the body
        // only.
        var mesh = MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Cylinder(0.3f, 0.9f, 16), Matrix4x4.Identity),
            new MeshPart(MeshBuilder.Cylinder(0.31f, 0.05f, 16, new Color(0.25f, 0.25f, 0.27f)), Matrix4x4.CreateTranslation(0f, 0.25f, 0f)),
            new MeshPart(MeshBuilder.Cylinder(0.31f, 0.05f, 16, new Color(0.25f, 0.25f, 0.27f)), Matrix4x4.CreateTranslation(0f, -0.25f, 0f)),
        ], "Barrel");
        for (var i = 0; i < 6; i++)
        {
            // Two rows of three: the remainder gives the column and the whole division the row, so
            // barrel 5 (i = 4) stands in column 1, row 1. At 0.7 m apart, bodies 0.6 m wide keep
            // 0.1 m between them.
            var x = spot.X + (i % 3) * 0.7f;
            var z = spot.Z + (i / 3) * 0.7f;
            var barrel = scene.CreateObject($"Barrel{i + 1}");
            // Half the height plus 1 cm, so a barrel starts just clear of the ground and settles.
            barrel.Transform.Position = new Vector3(x, PlaygroundGround.Height(x, z) + 0.46f, z);
            var shape = barrel.AddComponent<CylinderCollider>();
            shape.Radius = 0.3f;
            shape.Height = 0.9f;
            barrel.AddComponent<Rigidbody>().Mass = 25f;
            var look = barrel.AddComponent<MeshRenderer>();
            look.Mesh = mesh;
            look.Material = i % 2 == 0 ? BarrelRed : BarrelBlue;
        }
    }

    /// <summary>A shed big enough for a quad, open through two doors at its south end that swing on a click.</summary>
    private static void Shed(Scene scene, Vector3 spot)
    {
        // The root lies 0.1 m below the ground at the spot, and the slab's top is 0.2 m above the
        // root: the floor ends up 0.1 m above the ground there. The whole shed is level, from this
        // single sample.
        var floor = PlaygroundGround.Height(spot.X, spot.Z) - 0.1f;
        var root = scene.CreateObject("Shed");
        root.Transform.Position = spot with { Y = floor };
        const float width = 5f, depth = 7f, height = 3f, wall = 0.2f, doorWidth = 1.5f;
        // Block takes a world position even for a child, hence TransformPoint on each of these
        // local centres.
        Block(scene, "FloorSlab", root.Transform.TransformPoint(new Vector3(0f, 0.05f, 0f)), Quaternion.Identity, new Vector3(width, 0.3f, depth), DarkWood, root.Transform);
        Block(scene, "BackWall", root.Transform.TransformPoint(new Vector3(0f, height * 0.5f, depth * 0.5f)), Quaternion.Identity, new Vector3(width, height, wall), ShedWall, root.Transform);
        Block(scene, "LeftWall", root.Transform.TransformPoint(new Vector3(-width * 0.5f, height * 0.5f, 0f)), Quaternion.Identity, new Vector3(wall, height, depth), ShedWall, root.Transform);
        Block(scene, "RightWall", root.Transform.TransformPoint(new Vector3(width * 0.5f, height * 0.5f, 0f)), Quaternion.Identity, new Vector3(wall, height, depth), ShedWall, root.Transform);
        // What the two doors leave of the front, shared by both sides: (5 - 3) / 2 = 1 m each,
        // with the opening from -1.5 to 1.5.
        var post = (width - 2f * doorWidth) * 0.5f;
        Block(scene, "FrontLeft", root.Transform.TransformPoint(new Vector3(-width * 0.5f + post * 0.5f, height * 0.5f, -depth * 0.5f)), Quaternion.Identity, new Vector3(post, height, wall), ShedWall, root.Transform);
        Block(scene, "FrontRight", root.Transform.TransformPoint(new Vector3(width * 0.5f - post * 0.5f, height * 0.5f, -depth * 0.5f)), Quaternion.Identity, new Vector3(post, height, wall), ShedWall, root.Transform);
        // Spans 2.5 to 3 m, so its lower edge meets the top of the doors, which stand from 0.2 to
        // 2.5.
        Block(scene, "Lintel", root.Transform.TransformPoint(new Vector3(0f, height - 0.25f, -depth * 0.5f)), Quaternion.Identity, new Vector3(2f * doorWidth, 0.5f, wall), ShedWall, root.Transform);
        // Each slab is 3 m wide, tilted up towards the middle, and its centre at 0.26 of the width
        // carries it about 9 cm past the centre line, so the two cross at the ridge without a
        // slit.
        Block(scene, "RoofLeft", root.Transform.TransformPoint(new Vector3(-width * 0.26f, height + 0.45f, 0f)), MathUtil.Euler(0f, 0f, 22f), new Vector3(width * 0.6f, 0.12f, depth + 0.6f), Roof, root.Transform);
        Block(scene, "RoofRight", root.Transform.TransformPoint(new Vector3(width * 0.26f, height + 0.45f, 0f)), MathUtil.Euler(0f, 0f, -22f), new Vector3(width * 0.6f, 0.12f, depth + 0.6f), Roof, root.Transform);
        // Each door turns about its local z, stood up as its hinge; the right one's hinge points down so it swings the other way.
        DoorLeaf(scene, root.Transform, "DoorLeft", new Vector3(-doorWidth, 0.2f, -depth * 0.5f - 0.12f), MathUtil.Euler(-90f, 0f, 0f), doorWidth, height - 0.7f, new Vector3(doorWidth * 0.5f, 0f, (height - 0.7f) * 0.5f));
        // Hung from the top corner because its local z runs downwards: from 2.5 the leaf reaches
        // 2.3 m down to the floor at 0.2. Its centre has a negative x, towards the middle of the
        // opening.
        DoorLeaf(scene, root.Transform, "DoorRight", new Vector3(doorWidth, height - 0.5f, -depth * 0.5f - 0.12f), MathUtil.Euler(90f, 0f, 0f), doorWidth, height - 0.7f, new Vector3(-doorWidth * 0.5f, 0f, (height - 0.7f) * 0.5f));
    }

    /// <summary>
    /// Builds one door as hinge post, leaf and drawn child. The leaf's origin stays on the hinge
    /// line, and centre, given in the hinge's frame, shifts both collider and mesh to the door's
    /// middle; moving the leaf itself instead would make it spin about its middle.
    /// </summary>
    private static void DoorLeaf(Scene scene, Transform shed, string name, Vector3 hinge, Quaternion standUp, float width, float height, Vector3 centre)
    {
        // The door swings about its own z from a rest pose of no turn at all, so its hinge post stands it up.
        var post = scene.CreateObject(name + "Hinge", shed);
        post.Transform.LocalPosition = hinge;
        post.Transform.LocalRotation = standUp;
        var leaf = scene.CreateObject(name, post.Transform);
        var shape = leaf.AddComponent<BoxCollider>();
        shape.Size = new Vector3(width, 0.08f, height);
        shape.Center = centre;
        // Kinematic, so neither gravity nor a quad's push moves the leaf; it turns only when code
        // turns it.
        leaf.AddComponent<Rigidbody>().IsKinematic = true;
        var look = scene.CreateObject("Leaf", leaf.Transform).AddComponent<MeshRenderer>();
        look.Transform.LocalPosition = centre;
        // The two pale battens are 0.1 m deep against the leaf's 0.08, so they show by 1 cm on
        // both faces.
        look.Mesh = MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Box(new Vector3(width, 0.08f, height)), Matrix4x4.Identity),
            new MeshPart(MeshBuilder.Box(new Vector3(width * 0.9f, 0.1f, 0.1f), new Color(0.8f, 0.8f, 0.78f)), Matrix4x4.CreateTranslation(0f, 0f, height * 0.3f)),
            new MeshPart(MeshBuilder.Box(new Vector3(width * 0.9f, 0.1f, 0.1f), new Color(0.8f, 0.8f, 0.78f)), Matrix4x4.CreateTranslation(0f, 0f, -height * 0.3f)),
        ], "DoorLeaf");
        look.Material = Door;
        leaf.AddComponent<DoorTrigger>();
    }

    /// <summary>A timber watchtower of some forty pieces, merged into one mesh and one collider when the scene loads.</summary>
    private static void Watchtower(Scene scene, Vector3 spot)
    {
        var ground = PlaygroundGround.Height(spot.X, spot.Z);
        var tower = scene.CreateObject("Watchtower");
        tower.Transform.Position = spot with { Y = ground - 0.2f };
        tower.Transform.Rotation = MathUtil.Euler(0f, 25f, 0f);
        // Both stay without a mesh here. The pieces have no colliders of their own, so the tower
        // is solid only through the merged mesh.
        tower.AddComponent<MeshRenderer>();
        tower.AddComponent<MeshCollider>();
        const float legs = 1.6f, deck = 4.2f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The leg is 0.4 m longer than the deck is high, so it runs from just below the root
            // to just above the deck; the thinner post over it carries the roof.
            Piece(scene, tower.Transform, new Vector3(x * legs, deck * 0.5f, z * legs), new Vector3(0.25f, deck + 0.4f, 0.25f), Vector3.Zero, DarkWood);
            Piece(scene, tower.Transform, new Vector3(x * legs, deck + 1.1f, z * legs), new Vector3(0.14f, 1.8f, 0.14f), Vector3.Zero, DarkWood);
        }
        // Braces at 1.4 and 2.8 m. The tilt changes sign from one level to the next and between
        // opposite sides, which makes the bracing zigzag.
        for (var level = 1; level <= 2; level++)
        {
            var y = level * deck / 3f;
            Piece(scene, tower.Transform, new Vector3(0f, y, -legs), new Vector3(legs * 2f, 0.14f, 0.14f), new Vector3(0f, 0f, level % 2 == 0 ? 30f : -30f), Wood);
            Piece(scene, tower.Transform, new Vector3(0f, y, legs), new Vector3(legs * 2f, 0.14f, 0.14f), new Vector3(0f, 0f, level % 2 == 0 ? -30f : 30f), Wood);
            Piece(scene, tower.Transform, new Vector3(-legs, y, 0f), new Vector3(0.14f, 0.14f, legs * 2f), new Vector3(level % 2 == 0 ? 30f : -30f, 0f, 0f), Wood);
            Piece(scene, tower.Transform, new Vector3(legs, y, 0f), new Vector3(0.14f, 0.14f, legs * 2f), new Vector3(level % 2 == 0 ? -30f : 30f, 0f, 0f), Wood);
        }
        // Eight centres make seven steps of (3.2 - 0.4) / 7 = 0.4 m, just a plank's width, so the
        // deck has no gaps. Change the count and the 7 must change with it.
        for (var plank = 0; plank < 8; plank++)
            Piece(scene, tower.Transform, new Vector3(-legs + 0.2f + plank * (legs * 2f - 0.4f) / 7f, deck, 0f), new Vector3(0.4f, 0.1f, legs * 2f + 0.4f), Vector3.Zero, Wood);
        foreach (var z in new[] { -legs, legs })
            Piece(scene, tower.Transform, new Vector3(0f, deck + 1f, z), new Vector3(legs * 2f, 0.1f, 0.1f), Vector3.Zero, Wood);
        foreach (var x in new[] { -legs, legs })
            Piece(scene, tower.Transform, new Vector3(x, deck + 1f, 0f), new Vector3(0.1f, 0.1f, legs * 2f), Vector3.Zero, Wood);
        Piece(scene, tower.Transform, new Vector3(0f, deck + 2.1f, 0f), new Vector3(legs * 2.6f, 0.16f, legs * 2.6f), Vector3.Zero, Roof);
        // Rungs from 0.3 to 4.15 m, the last just under the deck, on a ladder standing 0.55 m
        // outside the legs.
        for (var rung = 0; rung < 12; rung++)
            Piece(scene, tower.Transform, new Vector3(0f, 0.3f + rung * 0.35f, -legs - 0.55f), new Vector3(0.6f, 0.06f, 0.06f), Vector3.Zero, Wood);
        foreach (var x in new[] { -0.32f, 0.32f })
            Piece(scene, tower.Transform, new Vector3(x, deck * 0.5f, -legs - 0.55f), new Vector3(0.08f, deck, 0.08f), Vector3.Zero, DarkWood);
        // Added last, when all the pieces are already children of the tower.
        tower.AddComponent<MeshCombiner>();
    }

    /// <summary>Trees around the meadow, merged into one mesh (and one collider) when the scene loads.</summary>
    private static void Copse(Scene scene)
    {
        var copse = scene.CreateObject("Copse");
        copse.AddComponent<MeshRenderer>();
        copse.AddComponent<MeshCollider>();
        // One trunk and one crown mesh serve all the trees; variety comes from each tree's scale.
        var trunk = MeshBuilder.Cylinder(0.22f, 3f, 8, Bark);
        var crown = MeshBuilder.Sphere(1.8f, 8, 6, Leaves);
        // The fixed seed gives the same copse on every load. The draws are used in the order
        // angle, reach, scale, so one more or a changed order moves or resizes the trees that
        // follow.
        var random = new Random(7);
        for (var i = 0; i < 46; i++)
        {
            // Even steps of about 0.137 radians with less than 0.1 of scatter, so neighbours never
            // swap places round the ring.
            var angle = i * MathF.Tau / 46f + (float)random.NextDouble() * 0.1f;
            // 70 to 92 m, beyond the loop, which reaches about 50 m from the origin at its ends.
            var reach = 70f + (float)random.NextDouble() * 22f;
            var x = MathF.Cos(angle) * reach * 1.05f;
            var z = MathF.Sin(angle) * reach * 0.95f - 8f;
            var y = PlaygroundGround.Height(x, z);
            var tree = scene.CreateObject($"Tree{i + 1}", copse.Transform);
            tree.Transform.Position = new Vector3(x, y, z);
            // A uniform 0.8 to 1.4. The tree's origin is at its foot, so it grows upwards and
            // stays on the ground.
            tree.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.6f);
            var bark = scene.CreateObject("Trunk", tree.Transform).AddComponent<MeshRenderer>();
            bark.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            bark.Mesh = trunk;
            bark.Material = Plain;
            var leaves = scene.CreateObject("Crown", tree.Transform).AddComponent<MeshRenderer>();
            // Stretched to 1.8 x 1.3 = 2.34 m of half-height, the crown starts at about 1.46 m and
            // hides the upper half of the 3 m trunk.
            leaves.Transform.LocalPosition = new Vector3(0f, 3.8f, 0f);
            leaves.Transform.LocalScale = new Vector3(1f, 1.3f, 1f);
            leaves.Mesh = crown;
            leaves.Material = Plain;
        }
        copse.AddComponent<MeshCombiner>();
    }

    /// <summary>
    /// White, so that the colours built into the trunk and crown meshes come through unchanged.
    /// </summary>
    private static readonly Material Plain = new(Color.White, name: "Plain");

    /// <summary>
    /// Adds one drawn box in the parent's own frame, with angles in degrees and no collider, for a
    /// parent that merges its children.
    /// </summary>
    private static void Piece(Scene scene, Transform parent, Vector3 at, Vector3 size, Vector3 euler, Material material)
    {
        var piece = scene.CreateObject("Piece", parent).AddComponent<MeshRenderer>();
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalRotation = MathUtil.Euler(euler);
        piece.Mesh = MeshBuilder.Box(size);
        piece.Material = material;
    }

    /// <summary>A static box, drawn as it collides; a planked one shows boards across its top and a rail down each side.</summary>
    private static void Block(Scene scene, string name, Vector3 centre, Quaternion rotation, Vector3 size, Material material,
        Transform? parent = null, bool planked = false)
    {
        var block = scene.CreateObject(name, parent);
        // The two arguments follow different frames: centre is in world space, while rotation is
        // relative to the parent when there is one.
        block.Transform.SetPositionAndRotation(centre, parent is null ? rotation : parent.Rotation * rotation);
        var shape = block.AddComponent<BoxCollider>();
        shape.Size = size;
        shape.Friction = 1f;
        var look = block.AddComponent<MeshRenderer>();
        // The planked look changes only the drawing; the collider stays the plain box, so boards
        // and rails add nothing to ride against.
        look.Mesh = planked ? Planks(size) : MeshBuilder.Box(size);
        look.Material = material;
    }

    /// <summary>
    /// Merges a plain core, shaded boards and two side rails into one mesh, centred like the box it
    /// stands in for.
    /// </summary>
    private static Mesh Planks(Vector3 size)
    {
        // The core loses 4 cm of height and sinks by 2, which keeps its underside in place and
        // frees the room on top for the boards.
        var parts = new List<MeshPart> { new(MeshBuilder.Box(size - new Vector3(0f, 0.04f, 0f)), Matrix4x4.CreateTranslation(0f, -0.02f, 0f)) };
        var board = MeshBuilder.Box(new Vector3(size.X - 0.1f, 0.04f, 0.28f));
        // One board per 0.3 m, rounded down: a 7 m ramp gets 23. A length under 0.3 m gets none.
        var count = (int)(size.Z / 0.3f);
        for (var i = 0; i < count; i++)
        {
            // Spreads the boards evenly with the first and last centres 0.15 m from the ends; for
            // 23 boards on 7 m the step is 6.7 / 22, about 0.305 m. Math.Max matters for a single
            // board, where 0 / 0 would give NaN.
            var z = -size.Z * 0.5f + 0.15f + i * (size.Z - 0.3f) / Math.Max(1, count - 1);
            var shade = i % 3 == 0 ? new Color(0.86f, 0.86f, 0.86f) : i % 3 == 1 ? Color.White : new Color(0.93f, 0.93f, 0.93f);
            // The board's top lies 1 cm above the collider's face.
            parts.Add(new MeshPart(board, Matrix4x4.CreateTranslation(0f, size.Y * 0.5f - 0.01f, z), shade));
        }
        var rail = MeshBuilder.Box(new Vector3(0.12f, 0.12f, size.Z), new Color(0.55f, 0.55f, 0.55f));
        foreach (var side in new[] { -1f, 1f })
            parts.Add(new MeshPart(rail, Matrix4x4.CreateTranslation(side * (size.X * 0.5f - 0.06f), size.Y * 0.5f + 0.05f, 0f)));
        return MeshBuilder.Merge(parts, "Planks");
    }
}
