using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform, while the renderer is enabled and its
/// object active in the hierarchy ("shown"). A renderer without a mesh or a material draws nothing.
/// </summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Lighter stand-ins for <see cref="Mesh"/> seen from afar, nearest first: each is drawn from its
    /// distance on, a null mesh drawing nothing (small parts no one makes out that far).
    /// </summary>
    public IReadOnlyList<MeshLod> Lods { get; set; } = [];

    /// <summary>
    /// The mesh to draw seen from <paramref name="distance"/> metres, the switch distances stretched
    /// by <paramref name="reach"/> (the graphics level's: higher levels keep the detail farther).
    /// </summary>
    public Mesh? MeshAt(float distance, float reach)
    {
        var mesh = Mesh;
        var lods = Lods;
        for (var i = 0; i < lods.Count && distance >= lods[i].From * reach; i++)
            mesh = lods[i].Mesh;
        return mesh;
    }

    /// <summary>The shared material; changing its colour changes every renderer that holds it.</summary>
    public Material? Material { get; set; }

    /// <summary>The layer, 0 to 31; only cameras whose culling mask holds it draw the renderer.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = RenderLayers.Checked(value);
    }

    private int _layer = RenderLayers.Default;

    /// <summary>Whether the mesh casts a shadow in the sunlight (when opaque); true by default.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>Position in the render world's list while drawn; -1 otherwise.</summary>
    int ISlotted.Slot { get => _worldSlot; set => _worldSlot = value; }

    private int _worldSlot = -1;

    // Registering on enable and leaving on disable keeps the draw list exact without scanning objects.
    protected internal override void OnEnabled() => Runtime.Require<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Runtime.Require<RenderWorld>().Remove(this);
}

/// <summary>A lighter mesh a renderer switches to from <paramref name="From"/> metres on; null draws nothing from there.</summary>
public readonly record struct MeshLod(Mesh? Mesh, float From);
