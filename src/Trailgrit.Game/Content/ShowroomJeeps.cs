using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>The cab a jeep carries over its rear half.</summary>
public enum JeepCab
{
    /// <summary>No roof: a windscreen frame and seats, usually a roll bar behind them.</summary>
    Open,

    /// <summary>A closed wagon roof over both rows of seats.</summary>
    HardTop,

    /// <summary>A short cab and an open load bed behind it.</summary>
    Pickup,

    /// <summary>A low tube cage instead of panels.</summary>
    Buggy,
}

/// <summary>What a jeep looks like: proportions, cab and the add-ons that make it recognisable.</summary>
public sealed record JeepShape(
    float Length,
    float Width,
    float BodyHeight,
    float WheelRadius,
    JeepCab Cab,
    bool RollBar = false,
    bool RoofRack = false,
    bool Snorkel = false,
    bool BullBar = false,
    bool SpareWheel = false,
    bool LightBar = false,
    float Lift = 0f)
{
    /// <summary>Distance between the front and rear axles.</summary>
    public float Wheelbase => Length * 0.6f;

    /// <summary>Distance between the left and right wheel centres: the tyres stand a little out of the body's sides.</summary>
    public float Track => Width - 0.12f;

    /// <summary>Width of each tyre; bigger wheels get wider tyres.</summary>
    public float TyreWidth => 0.32f + WheelRadius * 0.15f;
}

/// <summary>
/// How one car of the showroom looks. <see cref="Name"/> is the object's name and so the suffix of its
/// save keys: it never changes. Its price and statistics are in <see cref="Economy.Cars"/>, in the same order.
/// </summary>
public sealed record JeepDesign(string Name, string Title, Color Paint, JeepShape Shape);

/// <summary>
/// The meshes of a jeep: paint panels, dark trim, the see-through panes over the dark cabin, the
/// headlamps (with any light bar), the tail lamps that glow brighter under braking, the spare wheel
/// if it carries one, and one road wheel, its axle along Y and its centre at the origin, drawn once
/// at each corner; and the points where its lamps and exhaust are.
/// </summary>
public sealed record JeepModel(Mesh Body, Mesh Trim, Mesh Glass, Mesh Headlamps, Mesh TailLamps, Mesh? Spare, Mesh Wheel, JeepFittings Fittings);

/// <summary>
/// Where a jeep's headlamps shine from and its exhaust blows, on its model (facing +Z, standing on
/// y = 0), and the size of the ground it covers, width by length, for the shadow under it.
/// </summary>
public sealed record JeepFittings(Vector3 HeadlightLeft, Vector3 HeadlightRight, Vector3 Exhaust, Vector2 Footprint);

/// <summary>
/// The six jeeps on sale, from the free starter to the lifted monster, and their procedural models.
/// Models face +Z and stand on y = 0; the paint mesh is white so that the car's own material colours it.
/// </summary>
public static class ShowroomJeeps
{
    public static IReadOnlyList<JeepDesign> All { get; } =
    [
        new("Jeep1", "SCOUT", new Color(0.78f, 0.2f, 0.14f),
            new JeepShape(3.5f, 1.7f, 0.55f, 0.42f, JeepCab.Open, RollBar: true, SpareWheel: true)),
        new("Jeep2", "RANGER", new Color(0.22f, 0.42f, 0.26f),
            new JeepShape(4.1f, 1.8f, 0.6f, 0.44f, JeepCab.HardTop, RoofRack: true, SpareWheel: true)),
        new("Jeep3", "DUNE RUNNER", new Color(0.95f, 0.72f, 0.15f),
            new JeepShape(3.7f, 1.95f, 0.4f, 0.46f, JeepCab.Buggy, LightBar: true)),
        new("Jeep4", "TREKKER", new Color(0.82f, 0.76f, 0.62f),
            new JeepShape(4.3f, 1.85f, 0.65f, 0.46f, JeepCab.HardTop, RoofRack: true, Snorkel: true, BullBar: true, SpareWheel: true, Lift: 0.1f)),
        new("Jeep5", "HAULER", new Color(0.18f, 0.32f, 0.62f),
            new JeepShape(4.8f, 1.9f, 0.62f, 0.47f, JeepCab.Pickup, BullBar: true, LightBar: true, Lift: 0.05f)),
        new("Jeep6", "TITAN", new Color(0.2f, 0.2f, 0.22f),
            new JeepShape(4.2f, 2.0f, 0.6f, 0.62f, JeepCab.Open, RollBar: true, Snorkel: true, BullBar: true, LightBar: true, Lift: 0.35f)),
    ];

    private static readonly Lazy<Material[]> PaintMaterials = new(() => All.Select(d => new Material(d.Paint, name: d.Name + "Paint")).ToArray());
    private static readonly Lazy<JeepModel[]> Models = new(() => All.Select(d => Build(d.Shape)).ToArray());

    /// <summary>
    /// The paint material of each car, by car index. Made once for the whole run: a colour bought in
    /// the paint shop stays on it in the race and when the garage opens again.
    /// </summary>
    public static IReadOnlyList<Material> Paints => PaintMaterials.Value;

    /// <summary>The model of each car, by car index, built once and shared by every scene that shows the car.</summary>
    public static JeepModel ModelOf(int car) => Models.Value[car];

    /// <summary>Builds a jeep's meshes from its shape.</summary>
    public static JeepModel Build(JeepShape shape)
    {
        var kit = new Kit();
        var l = shape.Length;
        var w = shape.Width;
        var r = shape.WheelRadius;
        var wheelbase = shape.Wheelbase;
        var track = shape.Track;
        // The floor of the body sits a little above the axles; a lift raises it further.
        var floor = r * 1.05f + shape.Lift;
        var top = floor + shape.BodyHeight;
        var front = l * 0.5f;
        var dark = new Color(0.18f, 0.18f, 0.2f);

        // Lower body, with a slightly narrower bonnet that ends in the grille.
        kit.Body(new Vector3(w, shape.BodyHeight, l), new Vector3(0f, floor + shape.BodyHeight * 0.5f, 0f));
        kit.Body(new Vector3(w * 0.94f, 0.12f, l * 0.34f), new Vector3(0f, top + 0.06f, front - l * 0.19f));
        kit.Trim(new Vector3(w * 0.7f, shape.BodyHeight * 0.6f, 0.04f), new Vector3(0f, floor + shape.BodyHeight * 0.55f, front + 0.02f), dark);

        // Wheel arches over each wheel, in trim.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var axle in (ReadOnlySpan<float>)[-1f, 1f])
                kit.Trim(new Vector3(0.26f, 0.1f, r * 2.4f), new Vector3(side * (w * 0.5f + 0.05f), floor + 0.12f, axle * wheelbase * 0.5f));

        // Bumpers front and back.
        kit.Trim(new Vector3(w + 0.1f, 0.2f, 0.22f), new Vector3(0f, floor + 0.05f, front + 0.08f));
        kit.Trim(new Vector3(w + 0.1f, 0.2f, 0.22f), new Vector3(0f, floor + 0.05f, -front - 0.08f));

        switch (shape.Cab)
        {
            case JeepCab.HardTop:
                {
                    var cabLength = l * 0.56f;
                    var cabZ = -l * 0.5f + cabLength * 0.5f + 0.05f;
                    const float cabHeight = 0.75f;
                    kit.Body(new Vector3(w * 0.96f, cabHeight, cabLength), new Vector3(0f, top + cabHeight * 0.5f, cabZ));
                    kit.Window(new Vector3(w * 0.86f, cabHeight * 0.62f, 0.04f), new Vector3(0f, top + cabHeight * 0.55f, cabZ + cabLength * 0.5f + 0.02f));
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                        kit.Window(new Vector3(0.04f, cabHeight * 0.5f, cabLength * 0.82f), new Vector3(side * w * 0.49f, top + cabHeight * 0.58f, cabZ));
                    if (shape.RoofRack)
                        RoofRack(kit, w * 0.9f, cabLength * 0.85f, top + cabHeight, cabZ);
                    break;
                }
            case JeepCab.Pickup:
                {
                    const float cabLength = 1.35f;
                    var cabZ = front - l * 0.34f - cabLength * 0.5f;
                    const float cabHeight = 0.72f;
                    kit.Body(new Vector3(w * 0.96f, cabHeight, cabLength), new Vector3(0f, top + cabHeight * 0.5f, cabZ));
                    kit.Window(new Vector3(w * 0.86f, cabHeight * 0.6f, 0.04f), new Vector3(0f, top + cabHeight * 0.55f, cabZ + cabLength * 0.5f + 0.02f));
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                        kit.Window(new Vector3(0.04f, cabHeight * 0.5f, cabLength * 0.7f), new Vector3(side * w * 0.49f, top + cabHeight * 0.58f, cabZ));
                    // The load bed: side walls and a tailgate over the rear of the body.
                    var bedLength = cabZ - cabLength * 0.5f + front;
                    var bedZ = -front + bedLength * 0.5f;
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                        kit.Body(new Vector3(0.08f, 0.3f, bedLength), new Vector3(side * (w * 0.5f - 0.04f), top + 0.15f, bedZ));
                    kit.Body(new Vector3(w, 0.3f, 0.08f), new Vector3(0f, top + 0.15f, -front + 0.04f));
                    kit.Trim(new Vector3(w * 0.8f, 0.02f, bedLength * 0.9f), new Vector3(0f, top + 0.01f, bedZ), dark);
                    Tube(kit, new Vector3(-w * 0.45f, top, cabZ - cabLength * 0.5f - 0.1f), new Vector3(-w * 0.45f, top + cabHeight + 0.15f, cabZ - cabLength * 0.5f - 0.1f), 0.05f);
                    Tube(kit, new Vector3(w * 0.45f, top, cabZ - cabLength * 0.5f - 0.1f), new Vector3(w * 0.45f, top + cabHeight + 0.15f, cabZ - cabLength * 0.5f - 0.1f), 0.05f);
                    Tube(kit, new Vector3(-w * 0.45f, top + cabHeight + 0.15f, cabZ - cabLength * 0.5f - 0.1f), new Vector3(w * 0.45f, top + cabHeight + 0.15f, cabZ - cabLength * 0.5f - 0.1f), 0.05f);
                    break;
                }
            case JeepCab.Buggy:
                {
                    // A tube cage: four posts, a roof frame and a diagonal brace.
                    var halfW = w * 0.42f;
                    const float cageHeight = 0.9f;
                    var zFront = front - l * 0.38f;
                    var zBack = -l * 0.28f;
                    var roof = top + cageHeight;
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        Tube(kit, new Vector3(side * halfW, top, zFront + 0.35f), new Vector3(side * halfW * 0.9f, roof, zFront - 0.1f), 0.045f);
                        Tube(kit, new Vector3(side * halfW, top, zBack), new Vector3(side * halfW * 0.9f, roof, zBack + 0.1f), 0.045f);
                        Tube(kit, new Vector3(side * halfW * 0.9f, roof, zFront - 0.1f), new Vector3(side * halfW * 0.9f, roof, zBack + 0.1f), 0.045f);
                    }
                    Tube(kit, new Vector3(-halfW * 0.9f, roof, zFront - 0.1f), new Vector3(halfW * 0.9f, roof, zFront - 0.1f), 0.045f);
                    Tube(kit, new Vector3(-halfW * 0.9f, roof, zBack + 0.1f), new Vector3(halfW * 0.9f, roof, zBack + 0.1f), 0.045f);
                    Tube(kit, new Vector3(-halfW, top, zBack), new Vector3(halfW * 0.9f, roof, zBack + 0.1f), 0.04f);
                    Seats(kit, w, top, zBack + 0.45f);
                    // The engine sits out in the open behind the cage.
                    kit.Trim(new Vector3(w * 0.5f, 0.35f, 0.6f), new Vector3(0f, top + 0.17f, -front + 0.45f), dark);
                    if (shape.LightBar)
                        LightBar(kit, w * 0.7f, roof + 0.06f, zFront - 0.1f);
                    break;
                }
            default:
                {
                    // Open top: a windscreen in its frame, seats, a roll bar behind them.
                    var screenZ = front - l * 0.38f;
                    // A frame of four bars round the pane, so that the seats show through it.
                    kit.Trim(new Vector3(w * 0.9f, 0.06f, 0.06f), new Vector3(0f, top + 0.49f, screenZ), dark);
                    kit.Trim(new Vector3(w * 0.9f, 0.06f, 0.06f), new Vector3(0f, top + 0.05f, screenZ), dark);
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                        kit.Trim(new Vector3(0.05f, 0.5f, 0.06f), new Vector3(side * w * 0.43f, top + 0.27f, screenZ), dark);
                    kit.Pane(new Vector3(w * 0.82f, 0.38f, 0.02f), new Vector3(0f, top + 0.27f, screenZ));
                    Seats(kit, w, top, screenZ - 0.75f);
                    if (shape.RollBar)
                    {
                        var barZ = screenZ - 1.25f;
                        var halfW = w * 0.44f;
                        const float barHeight = 0.85f;
                        Tube(kit, new Vector3(-halfW, top, barZ), new Vector3(-halfW, top + barHeight, barZ), 0.055f);
                        Tube(kit, new Vector3(halfW, top, barZ), new Vector3(halfW, top + barHeight, barZ), 0.055f);
                        Tube(kit, new Vector3(-halfW, top + barHeight, barZ), new Vector3(halfW, top + barHeight, barZ), 0.055f);
                        Tube(kit, new Vector3(-halfW, top + barHeight, barZ), new Vector3(-halfW, top + 0.55f, screenZ - 0.05f), 0.045f);
                        Tube(kit, new Vector3(halfW, top + barHeight, barZ), new Vector3(halfW, top + 0.55f, screenZ - 0.05f), 0.045f);
                        if (shape.LightBar)
                            LightBar(kit, w * 0.75f, top + barHeight + 0.08f, barZ);
                    }
                    break;
                }
        }

        // Round headlamps in the grille, red lamps at the back.
        var lampHeight = top - 0.15f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            kit.Lamp(MeshBuilder.Cylinder(0.13f, 0.06f, 16), new Vector3(side * w * 0.34f, lampHeight, front + 0.04f), MathUtil.Euler(90f, 0f, 0f), Color.White);
            kit.Add(kit.TailParts, Unit, new Vector3(0.2f, 0.12f, 0.04f), new Vector3(side * w * 0.42f, top - 0.12f, -front - 0.02f), Quaternion.Identity, null);
        }

        // The exhaust pipe under the rear bumper on the right, its mouth just behind it.
        var exhaust = new Vector3(w * 0.3f, floor - 0.02f, -front - 0.16f);
        Tube(kit, new Vector3(exhaust.X, exhaust.Y, -front + 0.35f), exhaust, 0.045f);

        if (shape.BullBar)
        {
            var z = front + 0.32f;
            var halfW = w * 0.36f;
            Tube(kit, new Vector3(-halfW, floor - 0.05f, z), new Vector3(-halfW, top + 0.1f, z), 0.05f);
            Tube(kit, new Vector3(halfW, floor - 0.05f, z), new Vector3(halfW, top + 0.1f, z), 0.05f);
            Tube(kit, new Vector3(-halfW, top + 0.1f, z), new Vector3(halfW, top + 0.1f, z), 0.05f);
            Tube(kit, new Vector3(-halfW, floor + 0.25f, z), new Vector3(halfW, floor + 0.25f, z), 0.04f);
            Tube(kit, new Vector3(-halfW, top + 0.1f, z), new Vector3(-halfW, top + 0.1f, front + 0.02f), 0.04f);
            Tube(kit, new Vector3(halfW, top + 0.1f, z), new Vector3(halfW, top + 0.1f, front + 0.02f), 0.04f);
        }

        if (shape.Snorkel)
        {
            // Up the right-hand front pillar, its head facing forward above the roof line.
            var x = w * 0.5f + 0.06f;
            var z = front - l * 0.36f;
            Tube(kit, new Vector3(x, floor + 0.3f, z + 0.1f), new Vector3(x, top + 1.0f, z), 0.07f);
            kit.Trim(new Vector3(0.16f, 0.14f, 0.24f), new Vector3(x, top + 1.02f, z + 0.06f));
        }

        if (shape.SpareWheel)
        {
            var spareY = top - shape.BodyHeight * 0.25f + 0.1f;
            kit.Spare(new Vector3(0f, spareY, -front - 0.2f), r * 0.9f, 0.26f, MathUtil.Euler(90f, 0f, 0f));
        }

        // Lifted jeeps show their shocks between body and axle.
        if (shape.Lift > 0.15f)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                foreach (var axle in (ReadOnlySpan<float>)[-1f, 1f])
                    Tube(kit, new Vector3(side * (track * 0.5f - 0.3f), r, axle * wheelbase * 0.5f), new Vector3(side * (track * 0.5f - 0.35f), floor + 0.1f, axle * wheelbase * 0.5f), 0.06f);

        var fittings = new JeepFittings(
            new Vector3(-w * 0.34f, lampHeight, front + 0.08f),
            new Vector3(w * 0.34f, lampHeight, front + 0.08f),
            exhaust,
            new Vector2(w + 1.4f, l + 1.4f));
        return kit.ToModel(RoadWheel(r, shape.TyreWidth), fittings);
    }

    /// <summary>
    /// A road wheel along Y: the tyre, a light rim dished by five dark spokes from the hub to its
    /// edge and five dark lug holes through it, so that the wheel's turning shows even where the
    /// tyre's round edge hides it.
    /// </summary>
    private static Mesh RoadWheel(float radius, float width)
    {
        var parts = new List<MeshPart>();
        AddWheel(parts, Vector3.Zero, radius, width, Quaternion.Identity);
        for (var i = 0; i < 5; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 5f;
            var spoke = Matrix4x4.CreateScale(radius * 0.08f, width + 0.035f, radius * 0.42f)
                * Matrix4x4.CreateTranslation(0f, 0f, radius * 0.3f)
                * Matrix4x4.CreateRotationY(angle);
            parts.Add(new MeshPart(Unit, spoke, SpokeTint));
        }
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius * 0.32f;
            parts.Add(new MeshPart(Unit, Matrix4x4.CreateScale(radius * 0.12f, width + 0.04f, radius * 0.12f) * Matrix4x4.CreateTranslation(at), LugTint));
        }
        parts.Add(new MeshPart(Hub, Matrix4x4.CreateScale(radius * 0.14f, width + 0.05f, radius * 0.14f), LugTint));
        return MeshBuilder.Merge(parts, "JeepWheel");
    }

    /// <summary>A road wheel as drawn from afar: the tyre and its rim in a few segments, no spokes or lugs.</summary>
    public static Mesh FarWheel(JeepShape shape)
    {
        var (radius, width) = (shape.WheelRadius, shape.TyreWidth);
        return MeshBuilder.Merge(
        [
            new MeshPart(FarTyre, Matrix4x4.CreateScale(radius, width, radius), new Color(0.22f, 0.22f, 0.23f)),
            new MeshPart(FarHub, Matrix4x4.CreateScale(radius * 0.55f, width + 0.02f, radius * 0.55f), new Color(0.9f, 0.9f, 0.92f)),
        ], "FarJeepWheel");
    }

    private static readonly Mesh FarTyre = MeshBuilder.Cylinder(1f, 1f, 8);
    private static readonly Mesh FarHub = MeshBuilder.Cylinder(1f, 1f, 6);

    /// <summary>A tyre with a lighter rim; the rotation turns the cylinder's Y axis onto the axle.</summary>
    private static void AddWheel(List<MeshPart> parts, Vector3 centre, float radius, float width, Quaternion rotation)
    {
        var place = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        parts.Add(new MeshPart(Tyre, Matrix4x4.CreateScale(radius, width, radius) * place, new Color(0.22f, 0.22f, 0.23f)));
        parts.Add(new MeshPart(Hub, Matrix4x4.CreateScale(radius * 0.55f, width + 0.02f, radius * 0.55f) * place, new Color(0.9f, 0.9f, 0.92f)));
    }

    private static readonly Mesh Unit = MeshBuilder.Box(Vector3.One);
    private static readonly Color LugTint = new(0.35f, 0.35f, 0.37f);
    private static readonly Color SpokeTint = new(0.55f, 0.56f, 0.58f);

    // The cabin behind the panes: dark, so that the see-through glass reads as tinted glass and not as paint.
    private static readonly Color CabinTint = new(0.06f, 0.07f, 0.08f);

    // Trim and wheels are tinted vertex colours under shared mid-grey materials: tints darken, never brighten.
    private static readonly Color TrimTint = new(0.3f, 0.3f, 0.32f);

    private static void Seats(Kit kit, float width, float top, float z)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            kit.Trim(new Vector3(0.5f, 0.14f, 0.5f), new Vector3(side * width * 0.22f, top + 0.07f, z));
            kit.Trim(new Vector3(0.5f, 0.55f, 0.12f), new Vector3(side * width * 0.22f, top + 0.3f, z - 0.28f));
        }
    }

    private static void RoofRack(Kit kit, float width, float length, float y, float z)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            kit.Trim(new Vector3(0.06f, 0.12f, length), new Vector3(side * width * 0.5f, y + 0.08f, z));
        for (var i = 0; i < 4; i++)
            kit.Trim(new Vector3(width, 0.05f, 0.06f), new Vector3(0f, y + 0.12f, z - length * 0.5f + length * (i + 0.5f) / 4f));
        // Two jerry cans and a kit bag strapped on.
        kit.Trim(new Vector3(0.34f, 0.3f, 0.5f), new Vector3(-width * 0.2f, y + 0.3f, z - length * 0.2f), new Color(0.5f, 0.75f, 0.4f));
        kit.Trim(new Vector3(0.34f, 0.3f, 0.5f), new Vector3(width * 0.2f, y + 0.3f, z - length * 0.2f), new Color(0.5f, 0.75f, 0.4f));
        kit.Trim(new Vector3(width * 0.7f, 0.22f, 0.45f), new Vector3(0f, y + 0.26f, z + length * 0.25f), new Color(0.8f, 0.62f, 0.4f));
    }

    private static void LightBar(Kit kit, float width, float y, float z)
    {
        kit.Trim(new Vector3(width, 0.12f, 0.14f), new Vector3(0f, y, z));
        for (var i = 0; i < 5; i++)
            kit.Lamp(Unit, new Vector3(-width * 0.4f + width * 0.2f * i, y, z + 0.075f), Quaternion.Identity, new Color(1f, 0.95f, 0.8f), new Vector3(width * 0.14f, 0.08f, 0.02f));
    }

    /// <summary>A round tube from a to b in trim.</summary>
    private static void Tube(Kit kit, Vector3 a, Vector3 b, float radius)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f)
            return;
        var direction = along / length;
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var rotation = axis.LengthSquared() < 1e-8f
            ? (direction.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(direction.Y, -1f, 1f)));
        kit.Add(kit.TrimParts, TubeMesh, new Vector3(radius, length, radius), (a + b) * 0.5f, rotation, TrimTint);
    }

    private static readonly Mesh TubeMesh = MeshBuilder.Cylinder(1f, 1f, 10);
    private static readonly Mesh Tyre = MeshBuilder.Cylinder(1f, 1f, 22);
    private static readonly Mesh Hub = MeshBuilder.Cylinder(1f, 1f, 12);

    /// <summary>Collects placed parts per mesh until the model is built.</summary>
    private sealed class Kit
    {
        public readonly List<MeshPart> BodyParts = [];
        public readonly List<MeshPart> TrimParts = [];
        public readonly List<MeshPart> GlassParts = [];
        public readonly List<MeshPart> LampParts = [];
        public readonly List<MeshPart> TailParts = [];
        public readonly List<MeshPart> SpareParts = [];

        public void Body(Vector3 size, Vector3 centre) => Add(BodyParts, Unit, size, centre, Quaternion.Identity, null);

        public void Trim(Vector3 size, Vector3 centre, Color? tint = null) => Add(TrimParts, Unit, size, centre, Quaternion.Identity, tint ?? TrimTint);

        /// <summary>A window set in a closed panel: the dark cabin behind, the pane a little proud of it.</summary>
        public void Window(Vector3 size, Vector3 centre)
        {
            Trim(size, centre, CabinTint);
            var proud = new Vector3(MathF.Sign(centre.X), 0f, centre.X == 0f ? 1f : 0f) * 0.015f;
            Pane(size + new Vector3(size.X < size.Z ? 0f : 0.02f, 0.02f, size.X < size.Z ? 0.02f : 0f), centre + proud);
        }

        public void Pane(Vector3 size, Vector3 centre) => Add(GlassParts, Unit, size, centre, Quaternion.Identity, null);

        public void Lamp(Mesh mesh, Vector3 centre, Quaternion rotation, Color tint, Vector3? size = null) =>
            Add(LampParts, mesh, size ?? Vector3.One, centre, rotation, tint);

        public void Spare(Vector3 centre, float radius, float width, Quaternion rotation) => AddWheel(SpareParts, centre, radius, width, rotation);

        public void Add(List<MeshPart> parts, Mesh mesh, Vector3 scale, Vector3 position, Quaternion rotation, Color? tint) =>
            parts.Add(new MeshPart(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint));

        public JeepModel ToModel(Mesh wheel, JeepFittings fittings) => new(
            MeshBuilder.Merge(BodyParts, "JeepBody"),
            MeshBuilder.Merge(TrimParts, "JeepTrim"),
            MeshBuilder.Merge(GlassParts, "JeepGlass"),
            MeshBuilder.Merge(LampParts, "JeepLamps"),
            MeshBuilder.Merge(TailParts, "JeepTailLamps"),
            SpareParts.Count > 0 ? MeshBuilder.Merge(SpareParts, "JeepSpare") : null,
            wheel,
            fittings);
    }
}
