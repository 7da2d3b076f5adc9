using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Race;

/// <summary>The flash where a bottle was collected: a bright ring that widens and fades in half a second, then goes.</summary>
public sealed class PickupBurst : Behaviour
{
    public const float Lifetime = 0.5f;

    private static readonly Lazy<Mesh> Ring = new(() => MeshBuilder.Cylinder(1f, 0.08f, 20));
    private Material? _material;
    private float _age;

    /// <summary>A burst at a spot, turned like the bottle it replaces.</summary>
    public static PickupBurst Spawn(Scene scene, Vector3 position, Quaternion rotation)
    {
        var burst = scene.CreateObject("CrashParticles");
        burst.Transform.SetPositionAndRotation(position, rotation);
        var renderer = burst.AddComponent<MeshRenderer>();
        renderer.Mesh = Ring.Value;
        var effect = burst.AddComponent<PickupBurst>();
        effect._material = new Material(new Color(0.45f, 0.8f, 1f, 0.9f), name: "PickupBurst") { Unlit = true };
        renderer.Material = effect._material;
        return effect;
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        var t = MathF.Min(1f, _age / Lifetime);
        Transform.LocalScale = new Vector3(0.6f + 3.4f * t, 1f, 0.6f + 3.4f * t);
        if (_material is not null)
            _material.Color = _material.Color with { A = 0.9f * (1f - t) };
        if (t >= 1f)
            Destroy(GameObject);
    }
}
