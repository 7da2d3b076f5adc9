using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The on-screen steering wheel: an interface image the player grabs and turns round its centre.
/// It turns as far as <see cref="MaximumAngle"/> either way, like a real wheel's turns lock to
/// lock, and springs back to the middle once let go. While switched on it is the registry's wheel.
/// </summary>
public sealed class SteeringWheel : UiBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Degrees the wheel turns from the middle to full lock; 450 unless set.</summary>
    public float MaximumAngle { get; set; } = 450f;

    /// <summary>Degrees per second the wheel turns back to the middle when let go.</summary>
    public float ReturnSpeed { get; set; } = 900f;

    /// <summary>Pointer positions nearer the centre than this, in screen pixels, do not turn the wheel: the angle jumps about there.</summary>
    public float CentreDeadRadius { get; set; } = 12f;

    /// <summary>Current turn in degrees, clockwise on screen positive (to the right).</summary>
    public float Angle { get; private set; }

    /// <summary>The wheel as a steering input, −1 (full left) to 1 (full right).</summary>
    public float Steering => MaximumAngle > 0f ? Math.Clamp(Angle / MaximumAngle, -1f, 1f) : 0f;

    /// <summary>True while the player holds the wheel.</summary>
    public bool IsHeld { get; private set; }

    private Image? _image;
    private float _pointerAngle;
    private bool _pointerAngleKnown;

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        IsHeld = true;
        _pointerAngleKnown = TryPointerAngle(pointer.Position, out _pointerAngle);
    }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (!IsHeld || !TryPointerAngle(pointer.Position, out var angle))
            return;
        if (_pointerAngleKnown)
            Angle = Math.Clamp(Angle + MathUtil.Wrap180(angle - _pointerAngle), -MaximumAngle, MaximumAngle);
        _pointerAngle = angle;
        _pointerAngleKnown = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => IsHeld = false;

    protected internal override void OnWake() => _image = GetComponent<Image>();

    protected internal override void OnEnabled() => Runtime.Require<VehicleRegistry>().SteeringWheel = this;

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        Angle = 0f;
        ShowAngle();
        var registry = Runtime.Require<VehicleRegistry>();
        if (registry.SteeringWheel == this)
            registry.SteeringWheel = null;
    }

    protected internal override void OnFrame()
    {
        if (!IsHeld)
            Angle = MathUtil.MoveTowards(Angle, 0f, ReturnSpeed * Time.DeltaTime);
        ShowAngle();
    }

    private void ShowAngle()
    {
        if (_image is not null)
            _image.Rotation = Angle;
    }

    /// <summary>The pointer's direction from the wheel's centre, degrees clockwise on screen (y runs downwards).</summary>
    private bool TryPointerAngle(Vector2 position, out float angle)
    {
        var offset = position - RectTransform.ScreenRect.Center;
        angle = MathF.Atan2(offset.Y, offset.X) * MathUtil.Rad2Deg;
        return offset.Length() >= CentreDeadRadius;
    }
}
