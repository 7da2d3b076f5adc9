using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace WheelsSystem;

/// <summary>
/// A door that a tap or click opens and a second one closes: it swings towards 40 degrees about its
/// local z axis (its hinge) when open and back to 0 when closed, easing there over a fraction of a second.
/// </summary>
public sealed class DoorTrigger : Behaviour
{
    public const float OpenAngle = 40f;

    public bool isOpened;

    /// <summary>The angle the door swings towards, degrees.</summary>
    public float angle;

    // Each frame: a click on the door flips it, and the door eases towards its angle.
    protected override void OnFrame()
    {
        var input = Runtime.Require<InputState>();
        if (input.GetMouseButtonDown(MouseButton.Left) && IsAimedAt(input.MousePosition))
        {
            isOpened = !isOpened;
            angle = isOpened ? OpenAngle : 0f;
        }
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, goal, MathF.Min(1f, 5f * Time.DeltaTime));
    }

    private bool IsAimedAt(Vector2 pointer)
    {
        if (MainCamera() is not { } camera)
            return false;
        var ui = Runtime.Require<UiSystem>();
        var (origin, direction) = camera.ScreenPointToRay(pointer, ui.ScreenWidth, ui.ScreenHeight);
        return Runtime.Require<PhysicsWorld>().RayCast(origin, direction, out var hit) && hit.Collider.GameObject == GameObject;
    }

    private Camera? MainCamera() =>
        Runtime.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? FindObjectOfType<Camera>();
}
