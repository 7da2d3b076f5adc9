using System.Globalization;
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.Hosting;

internal enum ScriptCommand
{
    Click,
    Press,
    Hold,
    Wait,
    WaitUntil,
    Screenshot,
    Quit,
}

/// <summary>
/// One parsed line of a play script; a press names one key or one gamepad button (<c>pad:South</c>),
/// a hold one key or several held together, or a ui path to hold the mouse down on.
/// </summary>
internal readonly record struct ScriptStep(int Line, ScriptCommand Command, string Path = "", Key Key = Key.None, Key[]? HeldKeys = null, float Seconds = 0f, bool WantVisible = true,
    GamepadButton? Button = null)
{
    /// <summary>Reads one non-empty, non-comment line; on a mistake gives the reason in a few words.</summary>
    public static bool TryParse(string line, int number, out ScriptStep step, out string reason)
    {
        step = default;
        reason = "";
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var command = words[0];
        // Object names may hold spaces ("Fill Area"), so a path is the rest of the line.
        var rest = words.Length > 1 ? line[command.Length..].Trim() : "";
        switch (command)
        {
            case "click":
                if (rest.Length == 0)
                    return Mistake("click needs a ui path", out reason);
                step = new ScriptStep(number, ScriptCommand.Click, Path: rest);
                return true;
            case "press":
                if (words.Length != 2)
                    return Mistake("press needs one key", out reason);
                if (words[1].StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
                {
                    if (!KeyNames.TryParse(words[1][4..], out GamepadButton button))
                        return Mistake($"unknown gamepad button {words[1][4..]}", out reason);
                    step = new ScriptStep(number, ScriptCommand.Press, Button: button);
                    return true;
                }
                if (!TryKey(words[1], out var pressed))
                    return Mistake($"unknown key {words[1]}", out reason);
                step = new ScriptStep(number, ScriptCommand.Press, Key: pressed);
                return true;
            case "hold":
                if (words.Length != 3)
                    return Mistake("hold needs a key and seconds", out reason);
                if (!TrySeconds(words[2], out var holdSeconds))
                    return Mistake($"{words[2]} is not a number of seconds", out reason);
                // A ui path holds the mouse down on that object, as a finger on an on-screen pedal.
                if (words[1].Contains('/', StringComparison.Ordinal))
                {
                    step = new ScriptStep(number, ScriptCommand.Hold, Path: words[1], HeldKeys: [], Seconds: holdSeconds);
                    return true;
                }
                if (!TryKeyList(words[1], out var held, out reason))
                    return false;
                step = new ScriptStep(number, ScriptCommand.Hold, HeldKeys: held, Seconds: holdSeconds);
                return true;
            case "wait":
                if (words.Length != 2 || !TrySeconds(words[1], out var waitSeconds))
                    return Mistake("wait needs a number of seconds", out reason);
                step = new ScriptStep(number, ScriptCommand.Wait, Seconds: waitSeconds);
                return true;
            case "wait-until":
                return TryParseWaitUntil(words, number, out step, out reason);
            case "screenshot":
                if (rest.Length == 0)
                    return Mistake("screenshot needs a file name", out reason);
                step = new ScriptStep(number, ScriptCommand.Screenshot, Path: rest);
                return true;
            case "quit":
                step = new ScriptStep(number, ScriptCommand.Quit);
                return true;
            default:
                return Mistake($"unknown command {command}", out reason);
        }
    }

    private static bool TryParseWaitUntil(string[] words, int number, out ScriptStep step, out string reason)
    {
        step = default;
        reason = "";
        if (words.Length < 3 || !TrySeconds(words[^1], out var timeout))
            return Mistake("wait-until needs a ui path, optionally visible or hidden, and a timeout in seconds", out reason);
        var end = words.Length - 1;
        var wantVisible = true;
        if (words[end - 1] is "visible" or "hidden")
        {
            wantVisible = words[end - 1] == "visible";
            end--;
        }
        if (end < 2)
            return Mistake("wait-until needs a ui path", out reason);
        step = new ScriptStep(number, ScriptCommand.WaitUntil, Path: string.Join(' ', words[1..end]), Seconds: timeout, WantVisible: wantVisible);
        return true;
    }

    private static bool TrySeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0f;

    /// <summary>
    /// Keys held together, separated by commas (<c>W,D,Space</c>): a handbrake slide needs throttle,
    /// steering and handbrake at once. A single name is the one-key form; a key named twice is held once.
    /// </summary>
    private static bool TryKeyList(string text, out Key[] keys, out string reason)
    {
        keys = [];
        reason = "";
        var names = text.Split(',');
        var found = new List<Key>(names.Length);
        foreach (var name in names)
        {
            if (name.Length == 0)
                return Mistake($"{text} has an empty key name", out reason);
            if (!TryKey(name, out var key))
                return Mistake($"unknown key {name}", out reason);
            if (!found.Contains(key))
                found.Add(key);
        }
        keys = found.ToArray();
        return true;
    }

    /// <summary>Key names as the enum spells them (any case), plus the short names people type.</summary>
    private static bool TryKey(string name, out Key key)
    {
        key = name.ToLowerInvariant() switch
        {
            "left" => Key.LeftArrow,
            "right" => Key.RightArrow,
            "up" => Key.UpArrow,
            "down" => Key.DownArrow,
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            [>= '0' and <= '9'] digit => Key.Digit0 + (digit[0] - '0'),
            _ => Key.None,
        };
        if (key != Key.None)
            return true;
        // Only a key's own name: Enum.TryParse also reads "A,B" as the sum of two keys and "65" as a number.
        foreach (var known in Enum.GetNames<Key>())
        {
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
            {
                key = Enum.Parse<Key>(known);
                return key != Key.None;
            }
        }
        return false;
    }

    private static bool Mistake(string text, out string reason)
    {
        reason = text;
        return false;
    }
}
