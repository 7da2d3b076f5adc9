using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Race;

/// <summary>
/// Carries a recorded run's keys over to the bindings of the game that plays it: a key (or button)
/// that did one of the race's actions where the run was recorded does that action here, by the
/// same key when it is still bound to it, else by the action's first key here (a button by its
/// first button). Keys
/// that did none of the race's actions (the pause panel's Escape, F1) stay themselves.
/// </summary>
public sealed class BindingMap
{
    private readonly int[] _keys;
    private readonly int[] _buttons;

    private BindingMap(int[] keys, int[] buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    /// <summary>From the race's bindings as recorded (in <see cref="RaceBindings.All"/> order) to the ones this runtime has.</summary>
    public static BindingMap Between(IReadOnlyList<InputBinding> recorded, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(runtime);
        // A key is a code below KeyCount, a button one from KeyCount on: an action may move from one to the other.
        var keys = Enumerable.Range(0, FrameControls.KeyCount).ToArray();
        var buttons = Enumerable.Range(FrameControls.KeyCount, FrameControls.ButtonCount).ToArray();
        for (var i = 0; i < recorded.Count && i < RaceBindings.All.Count; i++)
        {
            var here = ControlBindings.Of(runtime, RaceBindings.All[i]);
            int? firstKey = here.Keys.Count > 0 ? (int)here.Keys[0] : null;
            int? firstButton = here.Buttons.Count > 0 ? FrameControls.KeyCount + (int)here.Buttons[0] : null;
            // A key moves to the action's first key here, a button to its first button; to the other device only when the action has none.
            foreach (var key in recorded[i].Keys)
                keys[(int)key] = here.Keys.Contains(key) ? (int)key : firstKey ?? firstButton ?? (int)key;
            foreach (var button in recorded[i].Buttons)
                buttons[(int)button] = here.Buttons.Contains(button) ? FrameControls.KeyCount + (int)button : firstButton ?? firstKey ?? FrameControls.KeyCount + (int)button;
        }
        return new(keys, buttons);
    }

    /// <summary>The keys and buttons to hold here for those held in the recording.</summary>
    public (ulong Keys, ushort Buttons) Translate(ulong keys, ushort buttons)
    {
        var outKeys = 0UL;
        var outButtons = 0;
        void Hold(int code)
        {
            if (code < FrameControls.KeyCount)
                outKeys |= 1UL << code;
            else
                outButtons |= 1 << (code - FrameControls.KeyCount);
        }
        for (var key = 1; key < FrameControls.KeyCount; key++)
            if ((keys & (1UL << key)) != 0)
                Hold(_keys[key]);
        for (var button = 0; button < FrameControls.ButtonCount; button++)
            if ((buttons & (1 << button)) != 0)
                Hold(_buttons[button]);
        return (outKeys, (ushort)outButtons);
    }
}
