/*
 * Exercises rebinding of keys and gamepad buttons across two vehicles, JEEP and QUAD, that share
 * one set of bindings. Each test builds its own ControlBindings from the same static actions,
 * changes it through Bind or Restore, then reads back keys, buttons and messages. The actions are
 * shared between tests, so their Defaults also serve as the reference for what a refusal or reset
 * must leave in place.
 */
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.Tests.Input;

public sealed class ControlBindingsTests
{
    private static readonly ControlAction Nitro = ControlAction.Create("nitro", "NITRO", "JEEP", [Key.N, Key.LeftShift], GamepadButton.South);
    private static readonly ControlAction Handbrake = ControlAction.Create("handbrake", "HANDBRAKE", "JEEP", [Key.Space], GamepadButton.East);
    private static readonly ControlAction Pause = ControlAction.Create("pause", "PAUSE", "JEEP", [Key.P, Key.Escape]);
    private static readonly ControlAction Horn = ControlAction.Create("horn", "HORN", "JEEP", []);
    private static readonly ControlAction Boost = ControlAction.Create("boost", "BOOST", "QUAD", [Key.E]);

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name actions by id and this table
    /// turns the id back into the action.
    /// </summary>
    private static readonly Dictionary<string, ControlAction> ById =
        new[] { Nitro, Handbrake, Pause, Horn, Boost }.ToDictionary(a => a.Id);

    /// <summary>
    /// The second list holds the keys kept for the menus. Escape is in it and also among Pause's
    /// defaults, which sets up the exemption tested below.
    /// </summary>
    private static ControlBindings Create() => new([Nitro, Handbrake, Pause, Horn, Boost], [Key.Escape, Key.Enter]);

    private static string Keys(ControlBindings bindings, string id) => string.Join(",", bindings[ById[id]].Keys);

    [Theory]
    // A free key replaces the first one; the others stay.
    [InlineData("nitro", Key.M, true, "nitro", "M,LeftShift", "NITRO: M")]
    // A key of another action of the vehicle is swapped: that action gets the replaced key.
    [InlineData("nitro", Key.Space, true, "handbrake", "N", "NITRO: SPACE, HANDBRAKE: N")]
    [InlineData("handbrake", Key.LeftShift, true, "nitro", "N,Space", "HANDBRAKE: LEFT SHIFT, NITRO: SPACE")]
    // Another vehicle's keys are no conflict.
    [InlineData("boost", Key.N, true, "nitro", "N,LeftShift", "BOOST: N")]
    // Its own key again changes nothing.
    [InlineData("nitro", Key.LeftShift, true, "nitro", "N,LeftShift", "LEFT SHIFT IS ALREADY NITRO")]
    // With no key to give in exchange it is refused.
    [InlineData("horn", Key.P, false, "pause", "P,Escape", "P IS PAUSE: GIVE HORN A KEY OF ITS OWN FIRST")]
    // The menus' keys are refused, except to an action that has them by default.
    [InlineData("nitro", Key.Escape, false, "nitro", "N,LeftShift", "ESCAPE IS KEPT FOR THE MENUS")]
    [InlineData("pause", Key.Escape, true, "pause", "P,Escape", "ESCAPE IS ALREADY PAUSE")]
    public void A_key_is_bound_swapped_or_refused(string action, Key key, bool bound, string watched, string watchedKeys, string message)
    {
        var bindings = Create();

        // A swap puts the replaced key into the slot the taken key had: binding Handbrake to
        // LeftShift frees Space, so Nitro goes from N,LeftShift to N,Space.
        var outcome = bindings.Bind(ById[action], key);

        // Bound is also true when the action already has the key, so only the message tells that
        // case from a real change.
        Assert.Equal((bound, message), (outcome.Bound, outcome.Message));
        Assert.Equal(watchedKeys, Keys(bindings, watched));
    }

    [Fact]
    public void A_button_swaps_like_a_key_and_reset_brings_every_default_back()
    {
        var bindings = Create();
        var changes = 0;
        bindings.Changed += () => changes++;

        var outcome = bindings.Bind(Handbrake, GamepadButton.South);
        bindings.Bind(Boost, Key.Q);

        Assert.Equal("HANDBRAKE: PAD SOUTH, NITRO: PAD EAST", outcome.Message);
        Assert.Equal([GamepadButton.East], bindings[Nitro].Buttons);
        // Two calls, two events: the swap altered both Handbrake and Nitro yet raised Changed
        // once.
        Assert.Equal(2, changes);

        bindings.ResetToDefaults();

        // Same compares references, so a reset must hand back the Defaults object itself, not an
        // equal copy.
        Assert.Same(Nitro.Defaults, bindings[Nitro]);
        Assert.Same(Handbrake.Defaults, bindings[Handbrake]);
        Assert.Same(Boost.Defaults, bindings[Boost]);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Keys_from_a_file_are_taken_all_together_and_a_clash_keeps_that_actions_defaults()
    {
        var bindings = Create();
        var refused = new List<string>();

        // Handbrake asks for N while Nitro still has it by default, so checking entries one at a
        // time against current bindings would refuse a valid trade. Horn's Space clashes with
        // Nitro's new key, not with Handbrake's old one.
        bindings.Restore(
            [
                (Handbrake, Handbrake.Defaults with { Keys = [Key.N] }), // traded with nitro: fine once both are in
                (Nitro, Nitro.Defaults with { Keys = [Key.Space] }),
                (Pause, Pause.Defaults with { Keys = [Key.Enter] }), // kept for the menus
                (Horn, Horn.Defaults with { Keys = [Key.Space] }), // nitro's now
            ],
            (action, problem) => refused.Add($"{action.Id}: {problem}"));

        // These problems use action ids and key names, unlike the upper-case labels in the
        // messages from Bind.
        Assert.Equal(["pause: Enter is kept for the menus", "horn: Space is already nitro's"], refused);
        Assert.Equal([Key.N], bindings[Handbrake].Keys);
        Assert.Equal([Key.Space], bindings[Nitro].Keys);
        Assert.Same(Pause.Defaults, bindings[Pause]);
        Assert.Same(Horn.Defaults, bindings[Horn]);
    }

    [Fact]
    public void The_binding_describes_its_keys_and_buttons_as_the_screen_shows_them()
    {
        Assert.Equal("N / LEFT SHIFT  \u00B7  PAD SOUTH", Nitro.Defaults.Describe());
        Assert.Equal("P / ESCAPE", Pause.Defaults.Describe());
    }
}
