namespace Trailgrit.Platform.Input;

/// <summary>
/// One thing the player does with a key or gamepad button, as the Controls page lists it and the
/// settings file names it.
/// </summary>
/// <param name="Id">Its name in the settings file, such as <c>nitro</c>.</param>
/// <param name="Caption">What the Controls page calls it.</param>
/// <param name="Group">The vehicle it belongs to: one key does one thing within a group, and may do another in the next.</param>
/// <param name="Defaults">The keys and buttons a fresh game gives it.</param>
public sealed record ControlAction(string Id, string Caption, string Group, InputBinding Defaults)
{
    /// <summary>An action whose defaults carry its caption as their name.</summary>
    public static ControlAction Create(string id, string caption, string group, Key[] keys, params GamepadButton[] buttons) =>
        new(id, caption, group, new InputBinding(caption, keys, buttons));
}
