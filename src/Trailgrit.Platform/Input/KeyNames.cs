using System.Text;

namespace Trailgrit.Platform.Input;

/// <summary>
/// Keys and gamepad buttons by name: in a file as the enums spell them (<c>LeftShift</c>,
/// <c>DpadUp</c>, read in any case), on screen in capitals with spaces (<c>LEFT SHIFT</c>).
/// </summary>
public static class KeyNames
{
    public static string Name(Key key) => key.ToString();

    public static string Name(GamepadButton button) => button.ToString();

    /// <summary>A key's own name only: a number, a sum like "A, B" or <see cref="Key.None"/> is no key.</summary>
    public static bool TryParse(string? name, out Key key) => TryParseName(name, out key) && key != Key.None;

    public static bool TryParse(string? name, out GamepadButton button) => TryParseName(name, out button);

    public static string Caption(Key key) => key switch
    {
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => Spaced(key.ToString()),
    };

    public static string Caption(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        _ => Spaced(button.ToString()),
    };

    private static bool TryParseName<T>(string? name, out T value) where T : struct, Enum
    {
        foreach (var known in Enum.GetValues<T>())
        {
            if (string.Equals(known.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                value = known;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>"LeftShift" as "LEFT SHIFT".</summary>
    private static string Spaced(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                text.Append(' ');
            text.Append(char.ToUpperInvariant(name[i]));
        }
        return text.ToString();
    }
}
