using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Race;

/// <summary>The flash where a bottle was collected: a bright ring that widens and fades in half a second, then hides.</summary>
public sealed class PickupBurst : Behaviour
{
    public const float Lifetime = 0.5f;

    private static readonly Lazy<Mesh> Ring = new(() => MeshBuilder.Cylinder(1f, 0.08f, 20));
    private Material? _material;
    private float _age;

    /// <summary>
    /// The burst a car's pickups show, made hidden as the race loads and shown again at each pickup,
    /// so that collecting a bottle makes nothing (its ring goes up to the card with the race too).
    /// </summary>
    public static PickupBurst Make(Scene scene)
    {
        var burst = scene.CreateObject("CrashParticles");
        var renderer = burst.AddComponent<MeshRenderer>();
        renderer.Mesh = Ring.Value;
        var effect = burst.AddComponent<PickupBurst>();
        effect._material = new Material(new Color(0.45f, 0.8f, 1f, 0.9f), name: "PickupBurst") { Unlit = true };
        renderer.Material = effect._material;
        burst.SetActive(false);
        scene.Runtime.Require<RenderWorld>().WillShow(burst);
        return effect;
    }

    /// <summary>Flashes at a spot, turned like the bottle it replaces; a burst still showing starts over there.</summary>
    public void Play(Vector3 position, Quaternion rotation)
    {
        _age = 0f;
        Transform.SetPositionAndRotation(position, rotation);
        GameObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        var t = MathF.Min(1f, _age / Lifetime);
        Transform.LocalScale = new Vector3(0.6f + 3.4f * t, 1f, 0.6f + 3.4f * t);
        if (_material is not null)
            _material.Color = _material.Color with { A = 0.9f * (1f - t) };
        if (t >= 1f)
            GameObject.SetActive(false);
    }
}
