using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// One on-screen pedal or arrow of the touch controls. Its role is its object's name: "Gas",
/// "NOS", "Brake", "Left" or "Right" (<see cref="PedalInput"/>'s names, matched exactly); a press
/// and release of the pointer press and release that pedal in the registry's <see cref="PedalInput"/>.
/// </summary>
/// <remarks>
/// The "NOS" button does more: while held it holds down the gas button linked to it
/// (<see cref="raceuic"/>), raises the active player car's top speed by
/// <see cref="NitroSpeedBonus"/> and widens the active player camera's field of view. The game's
/// nitro links it as its button: it hears of the release through <see cref="NitroReleased"/>, and
/// lets go of the gas through <see cref="OffRace"/> when the reserve runs dry, unless the player
/// was on the gas pedal themselves.
/// </remarks>
public sealed class PedalButton : Selectable
{
    /// <summary>km/h added to the active player car's top speed while the nitro button is held.</summary>
    public const float NitroSpeedBonus = 20f;

    /// <summary>The widest field of view the nitro opens the camera to, and the one it settles back at.</summary>
    public const float NitroFieldOfView = 100f;

    public const float NormalFieldOfView = 80f;

    /// <summary>The nitro widens the view, and narrows it back, by this many degrees a step, a step every <see cref="FieldOfViewStepSeconds"/>.</summary>
    private const float FieldOfViewStep = 6f;

    private const float FieldOfViewStepSeconds = 0.2f;

    /// <summary>True when the last pedal pressed was the gas, false when it was the nitro; shared by every button.</summary>
    public static bool ISGAS = true;

    /// <summary>On the "NOS" button: the gas button it holds down while held.</summary>
    public PedalButton? raceuic;

    /// <summary>True while the "NOS" button is held.</summary>
    public bool IsNos { get; private set; }

    /// <summary>Whether the pedal is down; the registry's pedal value eases after it.</summary>
    public bool pressing
    {
        get => _pressing;
        set
        {
            _pressing = value;
            Pedals.SetPressed(Name, value);
        }
    }

    /// <summary>The eased press value, 0 to 1, that the car is fed.</summary>
    public float input => Pedals.Value(Name);

    /// <summary>Raised when the "NOS" button is let go, by the pointer or a key standing in for it.</summary>
    public event Action? NitroReleased;

    /// <summary>Raised when the "NOS" button goes down, by the pointer or a key standing in for it.</summary>
    public event Action? NitroPressed;

    /// <summary>True while the pointer holds the button down, rather than a key or the nitro standing in for it.</summary>
    public bool HeldByPointer { get; private set; }

    /// <summary>
    /// Set by the controls while they fade off screen: a key or the nitro holding the button goes on
    /// holding it, and lets go of it as usual; only what the pointer held is let go with the controls.
    /// </summary>
    internal bool KeepKeyHoldWhenHidden { get; set; }

    private bool _pressing;
    private VehicleRegistry? _registry;

    private bool IsNitro => Name == PedalInput.Nitro;

    // Asked for on first use, not at wake: a button kept off screen (the race's nitro until the
    // start, every pedal in the joystick mode) never wakes, yet its key still reaches it.
    private VehicleRegistry Registry => _registry ??= Runtime.Require<VehicleRegistry>();

    private PedalInput Pedals => Registry.Pedals;

    /// <summary>Presses or releases the pedal by a value, as a binding in the scene does: any value above 0 presses it.</summary>
    public void OnPress(float value) => pressing = value > 0f;

    /// <summary>
    /// What the pointer going down on the button does; keys that stand in for the button call it too.
    /// A button switched off takes no press: the race keeps its nitro off until the start.
    /// </summary>
    public void Press()
    {
        if (!GameObject.ActiveSelf)
            return;
        if (IsNitro)
        {
            if (raceuic is not null)
                raceuic.pressing = true;
            IsNos = true;
            ChangeFieldOfView();
            if (Registry.ActivePlayerCar is { } car)
                car.MaximumSpeed += NitroSpeedBonus;
            ISGAS = false;
            NitroPressed?.Invoke();
        }
        else if (Name == PedalInput.Gas)
        {
            ISGAS = true;
        }
        pressing = true;
    }

    /// <summary>What letting go of the button does. A button that is not down ignores it, so a stray release never takes the speed bonus twice.</summary>
    public void Release()
    {
        HeldByPointer = false;
        if (!_pressing)
            return;
        pressing = false;
        if (!IsNitro)
            return;
        if (raceuic is { pressing: true })
            raceuic.pressing = false;
        var registry = Registry;
        NitroReleased?.Invoke();
        IsNos = false;
        ChangeFieldOfView();
        if (registry.ActivePlayerCar is { } car)
            car.MaximumSpeed -= NitroSpeedBonus;
    }

    /// <summary>From the car's nitro step while the reserve is nearly empty: lets go of the gas the nitro held, unless the player holds it.</summary>
    public void OffRace()
    {
        if (!IsNitro || raceuic is not { pressing: true } || ISGAS)
            return;
        raceuic.pressing = false;
    }

    // The camera steps itself: the button may be off screen (the joystick mode hides the pedals),
    // and a hidden object runs nothing.
    private void ChangeFieldOfView()
    {
        if (Registry.ActivePlayerCamera is { IsActiveAndEnabled: true } camera)
            camera.StepMaximumFieldOfView(IsNos ? FieldOfViewStep : -FieldOfViewStep, IsNos ? NitroFieldOfView : NormalFieldOfView, FieldOfViewStepSeconds);
    }

    protected override void Pressed(PointerEventData pointer)
    {
        Press();
        HeldByPointer = _pressing;
    }

    protected override void Released(PointerEventData pointer) => Release();

    protected internal override void OnFrame()
    {
        if (!Interactable && (_pressing || input > 0f))
            ResetPedal();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (KeepKeyHoldWhenHidden && _pressing && !HeldByPointer)
            return;
        ResetPedal();
    }

    /// <summary>Lets go of the button whoever holds it, as hiding it does: for controls put away while the button was already off screen.</summary>
    internal void LetGo() => ResetPedal();

    // Hidden or locked, the button can no longer be let go of: a nitro held on it ends as a release
    // ends it, or its speed bonus, held gas and wide view would stay (and stack at the next press).
    private void ResetPedal()
    {
        if (!IsDestroyed)
            Release();
        _pressing = false;
        Pedals.Reset(Name);
    }
}
