using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Input;

/// <summary>What binding a key or button came to: whether it took, and the line the Controls page shows.</summary>
public readonly record struct BindOutcome(bool Bound, string Message);

/// <summary>
/// The player's keys and gamepad buttons for every action, starting from the actions' defaults.
/// Binding a key makes it the action's first key in place of the one there; a key another action
/// of the same vehicle holds is swapped (that action gets the replaced key), or refused when there
/// is nothing to give it. Keys the menus keep for themselves are refused. Buttons work the same way.
/// </summary>
public sealed class ControlBindings : IRuntimeSystem
{
    private readonly IReadOnlyList<ControlAction> _actions;
    private readonly Dictionary<ControlAction, InputBinding> _current = new();
    private readonly IReadOnlyCollection<Key> _reserved;

    /// <param name="actions">Every action, in the order the Controls page lists them.</param>
    /// <param name="reserved">Keys that no action may take beyond its defaults: the menus' Escape and Enter, full screen.</param>
    public ControlBindings(IReadOnlyList<ControlAction> actions, IReadOnlyCollection<Key> reserved)
    {
        ArgumentNullException.ThrowIfNull(actions);
        ArgumentNullException.ThrowIfNull(reserved);
        _actions = actions;
        _reserved = reserved;
        foreach (var action in actions)
            _current[action] = action.Defaults;
    }

    /// <summary>Raised after any change, once per change.</summary>
    public event Action? Changed;

    public IReadOnlyList<ControlAction> Actions => _actions;

    /// <summary>The keys and buttons that do the action now.</summary>
    public InputBinding this[ControlAction action] => _current[action];

    /// <summary>The action's keys and buttons in <paramref name="runtime"/>: the installed bindings', or its defaults in a run without them (a test's fixture).</summary>
    public static InputBinding Of(Runtime runtime, ControlAction action) =>
        runtime.GetSystem<ControlBindings>() is { } bindings && bindings._current.TryGetValue(action, out var binding) ? binding : action.Defaults;

    /// <summary>The action named <paramref name="id"/> in a settings file, or null.</summary>
    public ControlAction? Find(string id)
    {
        foreach (var action in _actions)
            if (action.Id == id)
                return action;
        return null;
    }

    public BindOutcome Bind(ControlAction action, Key key)
    {
        if (_reserved.Contains(key) && !action.Defaults.Keys.Contains(key))
            return new BindOutcome(false, $"{KeyNames.Caption(key)} IS KEPT FOR THE MENUS");
        return Bind(action, key, static b => b.Keys, static (b, keys) => b with { Keys = keys }, KeyNames.Caption);
    }

    public BindOutcome Bind(ControlAction action, GamepadButton button) =>
        Bind(action, button, static b => b.Buttons, static (b, buttons) => b with { Buttons = buttons }, b => "PAD " + KeyNames.Caption(b));

    /// <summary>
    /// Takes the keys and buttons a settings file gives, all together, so that two actions that
    /// traded keys read back as they were saved. An action whose keys are kept for the menus, or
    /// clash with an action of its vehicle that the file leaves alone or names before it, keeps its
    /// defaults, and <paramref name="refused"/> says why.
    /// </summary>
    public void Restore(IReadOnlyList<(ControlAction Action, InputBinding Binding)> saved, Action<ControlAction, string> refused)
    {
        ArgumentNullException.ThrowIfNull(saved);
        ArgumentNullException.ThrowIfNull(refused);
        foreach (var (action, binding) in saved)
            _current[action] = action.Defaults with { Keys = binding.Keys.Distinct().ToArray(), Buttons = binding.Buttons.Distinct().ToArray() };
        var settled = new HashSet<ControlAction>(_actions);
        foreach (var (action, _) in saved)
            settled.Remove(action);
        foreach (var (action, _) in saved)
        {
            if (Clash(action, settled) is { } problem)
            {
                _current[action] = action.Defaults;
                refused(action, problem);
            }
            settled.Add(action);
        }
        Changed?.Invoke();
    }

    /// <summary>Every action back to its defaults.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in _actions)
            _current[action] = action.Defaults;
        Changed?.Invoke();
    }

    private BindOutcome Bind<T>(ControlAction action, T input, Func<InputBinding, IReadOnlyList<T>> slots,
        Func<InputBinding, T[], InputBinding> with, Func<T, string> caption) where T : struct, Enum
    {
        var mine = slots(_current[action]);
        if (mine.Contains(input))
            return new BindOutcome(true, $"{caption(input)} IS ALREADY {action.Caption}");
        var replaced = mine.Count > 0 ? mine[0] : (T?)null;
        var holder = Holder(action, b => slots(b).Contains(input));
        if (holder is not null && replaced is null)
            return new BindOutcome(false, $"{caption(input)} IS {holder.Caption}: GIVE {action.Caption} A KEY OF ITS OWN FIRST");
        if (holder is not null)
        {
            // The other action takes the replaced key in the slot the new one leaves.
            var theirs = slots(_current[holder]).Select(k => EqualityComparer<T>.Default.Equals(k, input) ? replaced!.Value : k).Distinct().ToArray();
            _current[holder] = with(_current[holder], theirs);
        }
        _current[action] = with(_current[action], [input, .. mine.Skip(1)]);
        Changed?.Invoke();
        return holder is null
            ? new BindOutcome(true, $"{action.Caption}: {caption(input)}")
            : new BindOutcome(true, $"{action.Caption}: {caption(input)}, {holder.Caption}: {caption(replaced!.Value)}");
    }

    private ControlAction? Holder(ControlAction asking, Func<InputBinding, bool> holds, IReadOnlySet<ControlAction>? among = null)
    {
        foreach (var other in _actions)
            if (other != asking && other.Group == asking.Group && (among is null || among.Contains(other)) && holds(_current[other]))
                return other;
        return null;
    }

    private string? Clash(ControlAction action, IReadOnlySet<ControlAction> among)
    {
        var binding = _current[action];
        foreach (var key in binding.Keys)
        {
            if (_reserved.Contains(key) && !action.Defaults.Keys.Contains(key))
                return $"{key} is kept for the menus";
            if (Holder(action, b => b.Keys.Contains(key), among) is { } other)
                return $"{key} is already {other.Id}'s";
        }
        foreach (var button in binding.Buttons)
            if (Holder(action, b => b.Buttons.Contains(button), among) is { } other)
                return $"{button} is already {other.Id}'s";
        return null;
    }
}
