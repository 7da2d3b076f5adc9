namespace Trailgrit.Platform.Input;

/// <summary>
/// One action of the player's, and the keys and gamepad buttons that do it: any one of them does.
/// A game keeps its bindings together, so that what the player is told and what the code reads
/// come from the same place.
/// </summary>
/// <param name="Name">What the action is called on screen.</param>
/// <param name="Keys">The keys that do it.</param>
/// <param name="Buttons">The gamepad buttons that do it.</param>
public sealed record InputBinding(string Name, IReadOnlyList<Key> Keys, IReadOnlyList<GamepadButton> Buttons)
{
    /// <summary>True during the frame in which one of the keys or buttons went down.</summary>
    public bool WentDown(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var key in Keys)
            if (input.GetKeyDown(key))
                return true;
        foreach (var button in Buttons)
            if (input.GetGamepadButtonDown(button))
                return true;
        return false;
    }
}
