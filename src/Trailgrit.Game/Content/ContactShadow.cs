using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Content;

/// <summary>
/// The soft dark patch on the ground under a jeep, which keeps it from floating where no shadow map
/// is drawn: a see-through quad with blurred edges. Under a car it lies where the wheels touch the
/// ground, turned with the car's heading and the ground's slope, so that it stays on the road while
/// the body rolls and bounces on its springs; with no wheel on the ground (a jump, an exhibit on its
/// stand) it lies at the model's ground under the body.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Height over the ground, enough to keep the quad from flickering into the road.</summary>
    public const float Lift = 0.03f;

    private static readonly Lazy<Material> Shade = new(() => new Material(new Color(0f, 0f, 0f, 0.8f), BlurredPatch(), "ContactShadow") { Unlit = true });

    private CarPhysics? _car;
    private Vector3 _modelGround;

    /// <summary>Puts a shadow of <paramref name="footprint"/> (width by length) under <paramref name="jeep"/>, whose model's ground is at <paramref name="ground"/>.</summary>
    public static MeshRenderer Add(Scene scene, Transform jeep, Vector2 footprint, Vector3 ground)
    {
        var renderer = scene.CreateObject("ContactShadow", jeep).AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(footprint.X, footprint.Y);
        renderer.Material = Shade.Value;
        renderer.Transform.LocalPosition = ground + new Vector3(0f, Lift, 0f);
        if (jeep.GameObject.GetComponent<CarPhysics>() is { } car)
        {
            var shadow = renderer.GameObject.AddComponent<ContactShadow>();
            shadow._car = car;
            shadow._modelGround = ground;
        }
        return renderer;
    }

    protected override void OnAfterFrame()
    {
        if (_car is null)
            return;
        var car = _car.Transform;
        var contact = Vector3.Zero;
        var normal = Vector3.Zero;
        var grounded = 0;
        var wheels = _car.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded)
                continue;
            contact += wheel.ContactPoint;
            normal += wheel.ContactNormal;
            grounded++;
        }
        if (grounded == 0 || normal.LengthSquared() < 1e-6f)
        {
            Transform.LocalPosition = _modelGround + new Vector3(0f, Lift, 0f);
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        var up = Vector3.Normalize(normal);
        var under = car.Position + up * Vector3.Dot(contact / grounded - car.Position, up);
        var forward = car.Forward - up * Vector3.Dot(car.Forward, up);
        Transform.Position = under + up * Lift;
        Transform.Rotation = MathUtil.LookRotation(forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : car.Forward, up);
    }

    /// <summary>A dark oval-cornered patch whose edges fade out smoothly, made once for every jeep.</summary>
    private static Texture BlurredPatch()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the middle, 0 there and 1 at the edges, rounded at the corners.
                var u = MathF.Abs((x + 0.5f) / size * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                var d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                var fade = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                var alpha = fade * fade * (3f - 2f * fade);
                pixels[(y * size + x) * 4 + 3] = (byte)(alpha * 255f);
            }
        return new Texture(size, size, pixels);
    }
}
