using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>The player's own reset: R (or the key the player bound) puts the bike being ridden back as an upturned bike would be.</summary>
public sealed class RiderResetKey : Behaviour
{
    private InputState? _input;

    protected override void OnWake() => _input = Runtime.Require<InputState>();

    // Each frame: R resets whichever bike the player rides now.
    protected override void OnFrame()
    {
        if (_input is null || !ControlBindings.Of(Runtime, QuadBindings.Reset).WentDown(_input))
            return;
        foreach (var reset in FindObjectsOfType<VehicleResset>())
        {
            if (reset.GetComponent<VehicleUserController>() is { isMain: true } && reset.IsActiveAndEnabled)
                reset.Resset();
        }
    }
}
