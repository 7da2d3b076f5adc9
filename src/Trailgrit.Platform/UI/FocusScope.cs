using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Marks a screen, panel or pop-up whose controls the keyboard and gamepad reach. Of the scopes on
/// screen the top-most one (the highest canvas, then the one drawn last) takes the keys: a card
/// over a dimmed screen, or a side panel on top of its screen, holds the focus until it closes.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>
    /// The screen's main buttons, most wanted first: focus starts on the first of them that can be
    /// focused (a buy button and a select button that take turns list both).
    /// </summary>
    public Selectable[] Main { get; set; } = [];

    /// <summary>What Escape and the gamepad's east button press: the screen's back or close button; none leaves them alone.</summary>
    public Button? Back { get; set; }

    /// <summary>
    /// False on a screen over live play (the playground's chooser): the arrows and Space stay the
    /// vehicle's, and only Tab, the d-pad, Enter and the south button move and press.
    /// </summary>
    public bool UsesArrows { get; set; } = true;

    /// <summary>True while the screen reads the keys itself (a key being bound): the focus stays where it is and answers nothing.</summary>
    public bool Holding { get; set; }

    /// <summary>Where the focus stood when the scope was last on top, so that closing a panel over it comes back there.</summary>
    internal Selectable? Remembered { get; set; }

    protected internal override void OnEnabled() => Runtime.Require<UiSystem>().Focus.Add(this);

    protected internal override void OnDisabled()
    {
        Remembered = null;
        Runtime.GetSystem<UiSystem>()?.Focus.Remove(this);
    }
}
