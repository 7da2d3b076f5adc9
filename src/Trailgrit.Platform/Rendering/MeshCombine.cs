using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Merges the meshes of many renderers into one, so that a prop built from dozens of pieces costs one
/// draw and can be one collider. Each renderer's material colour is baked into its vertices' colours,
/// which is how the single merged mesh keeps every piece's look under one plain white material.
/// </summary>
public static class MeshCombine
{
    /// <summary>
    /// One mesh of the given renderers' meshes, each placed by its renderer's transform as seen from
    /// <paramref name="frame"/> (the result lies in that frame's local space). Renderers without a mesh
    /// are skipped.
    /// </summary>
    public static Mesh Combine(IEnumerable<MeshRenderer> renderers, Transform frame, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ArgumentNullException.ThrowIfNull(frame);
        var toFrame = frame.WorldToLocal;
        var parts = new List<MeshPart>();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh)
                continue;
            parts.Add(new MeshPart(mesh, renderer.Transform.LocalToWorld * toFrame, renderer.Material?.Color ?? Color.White));
        }
        return MeshBuilder.Merge(parts, name);
    }
}
