using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The Controls page's rows at work: choosing a row waits for the next key or gamepad button and
/// binds it to that row's action (Escape calls the wait off), "Reset to defaults" brings every
/// default back, and the line under the title says what came of it. Every row shows its action's
/// keys and buttons as they stand.
/// </summary>
public sealed class KeyBindingPage : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    private ControlAction? _waiting;
    private InputState? _input;

    /// <summary>The bindings the page edits: the installed ones.</summary>
    public ControlBindings Bindings { get; private set; } = null!;

    /// <summary>Each action's row value: its keys and buttons.</summary>
    public IReadOnlyDictionary<ControlAction, Label> Values { get; set; } = new Dictionary<ControlAction, Label>();

    /// <summary>The line under the title.</summary>
    public Label? Message { get; set; }

    /// <summary>The page's focus, held while a key is awaited so that the key binds and does nothing else.</summary>
    public FocusScope? Keys { get; set; }

    /// <summary>The action waiting for its key, or null.</summary>
    public ControlAction? Waiting => _waiting;

    /// <summary>Waits for the next key or button for <paramref name="action"/>.</summary>
    public void Choose(ControlAction action)
    {
        _waiting = action;
        if (Keys is not null)
            Keys.Holding = true;
        Say($"PRESS A KEY OR GAMEPAD BUTTON FOR {action.Caption}  \u00B7  ESCAPE: NO CHANGE");
        if (Values.TryGetValue(action, out var value))
            value.Text = "\u2026";
    }

    public void ResetToDefaults()
    {
        _waiting = null;
        Bindings.ResetToDefaults();
        Say("EVERY KEY AND BUTTON IS BACK AT ITS DEFAULT");
    }

    protected override void OnWake()
    {
        _input = Runtime.Require<InputState>();
        Bindings = Runtime.Require<ControlBindings>();
    }

    // Shown: the rows as the bindings stand, kept so while the page is up.
    protected override void OnEnabled()
    {
        if (Bindings is null)
            return;
        Bindings.Changed += Show;
        Say("CHOOSE AN ACTION, THEN PRESS ITS NEW KEY OR BUTTON");
        Show();
    }

    protected override void OnDisabled()
    {
        _waiting = null;
        if (Keys is not null)
            Keys.Holding = false;
        if (Bindings is not null)
            Bindings.Changed -= Show;
    }

    // Each frame: the awaited key, or, a frame after one was bound, the focus back to the keys.
    protected override void OnFrame()
    {
        if (_waiting is not { } action)
        {
            // Let go a frame late: the key just bound went down this frame and must not also move or press.
            if (Keys is { Holding: true })
                Keys.Holding = false;
            return;
        }
        var input = _input!;
        if (input.GetKeyDown(Key.Escape))
        {
            _waiting = null;
            Say("NOTHING CHANGED");
            Show();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (input.GetKeyDown(key))
            {
                Bound(Bindings.Bind(action, key));
                return;
            }
        }
        foreach (var button in AllButtons)
        {
            if (input.GetGamepadButtonDown(button))
            {
                Bound(Bindings.Bind(action, button));
                return;
            }
        }
    }

    private void Bound(BindOutcome outcome)
    {
        _waiting = null;
        Say(outcome.Message);
        Show();
    }

    private void Show()
    {
        foreach (var (action, value) in Values)
            value.Text = Bindings[action].Describe();
    }

    private void Say(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }
}
