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
        for (var i = 0; i < Keys.Count; i++)
            if (input.GetKeyDown(Keys[i]))
                return true;
        for (var i = 0; i < Buttons.Count; i++)
            if (input.GetGamepadButtonDown(Buttons[i]))
                return true;
        return false;
    }

    /// <summary>True while one of the keys or buttons is held.</summary>
    public bool IsHeld(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < Keys.Count; i++)
            if (input.GetKey(Keys[i]))
                return true;
        for (var i = 0; i < Buttons.Count; i++)
            if (input.GetGamepadButton(Buttons[i]))
                return true;
        return false;
    }

    /// <summary>The keys and buttons as the Controls page shows them: "N / LEFT SHIFT · PAD SOUTH".</summary>
    public string Describe()
    {
        var keys = string.Join(" / ", Keys.Select(KeyNames.Caption));
        var buttons = string.Join(" / ", Buttons.Select(b => "PAD " + KeyNames.Caption(b)));
        return keys.Length == 0 ? buttons : buttons.Length == 0 ? keys : keys + "  \u00B7  " + buttons;
    }
}
