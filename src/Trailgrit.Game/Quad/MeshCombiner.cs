using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace WheelsSystem;

/// <summary>
/// Merges every mesh on its object and below into one mesh when the scene loads, drawn by its own
/// renderer and used by its own mesh collider; the pieces it took the meshes from are removed. A prop
/// of dozens of parts then costs one draw and one static collider.
/// </summary>
public sealed class MeshCombiner : Behaviour
{
    /// <summary>Draws the merged mesh: the pieces' colours live in its vertices.</summary>
    private static readonly Material Combined = new(Color.White, name: "Combined");

    // Wake: the merge happens once, with the object at the origin so the mesh is in its own frame.
    protected override void OnWake()
    {
        var own = GetComponent<MeshRenderer>();
        var collider = GetComponent<MeshCollider>();
        if (own is null || collider is null)
        {
            Runtime.Log.Write($"mesh combiner on {Name} needs a mesh renderer and a mesh collider; it leaves the object as it is");
            return;
        }
        var holders = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        GameObject.SetActive(false);
        var parent = Transform.Parent;
        var position = Transform.LocalPosition;
        var rotation = Transform.LocalRotation;
        var scale = Transform.LocalScale;
        Transform.SetParent(null, keepWorldPose: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;

        var pieces = new List<MeshRenderer>();
        foreach (var holder in holders)
        {
            if (holder.Mesh is null)
                continue;
            pieces.Add(holder);
            if (holder.GameObject != GameObject)
            {
                holder.GameObject.SetActive(false);
                Destroy(holder.GameObject);
            }
        }
        var mesh = MeshCombine.Combine(pieces, Transform, Name);
        own.Mesh = mesh;
        own.Material = Combined;
        collider.SetMesh(mesh);

        Transform.SetParent(parent, keepWorldPose: false);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        Transform.LocalScale = scale;
        GameObject.SetActive(true);
    }
}
