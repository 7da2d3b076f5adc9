using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Garage;

/// <summary>When the race's on-screen controls show, as saved under "OnScreenControls".</summary>
public enum OnScreenControls
{
    /// <summary>While the mouse or a touch drives; they fade out a few seconds after the keys or a gamepad take over.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The settings row that picks <see cref="OnScreenControls"/>: one button per choice, the current
/// one not interactable with its marker shown, as the quality buttons are.
/// </summary>
public sealed class OnScreenControlsSetting : Behaviour
{
    /// <summary>Child index of the marker on a choice's button.</summary>
    public const int MarkerChild = 1;

    /// <summary>The buttons of Auto, Always and Never, in that order; set in the scene.</summary>
    public Button[] Choices = [];

    /// <summary>The saved choice; a fresh save, or a value this game does not know, reads as Auto.</summary>
    public static OnScreenControls Read(SaveStore? store) =>
        (store?.GetInt(SaveKeys.OnScreenControls) ?? 0) switch
        {
            1 => OnScreenControls.Always,
            2 => OnScreenControls.Never,
            _ => OnScreenControls.Auto,
        };

    /// <summary>Saves <paramref name="choice"/> and marks its button.</summary>
    public void Choose(OnScreenControls choice)
    {
        Runtime.Store?.SetInt(SaveKeys.OnScreenControls, (int)choice);
        Mark(choice);
    }

    protected override void OnStart() => Mark(Read(Runtime.Store));

    private void Mark(OnScreenControls choice)
    {
        for (var i = 0; i < Choices.Length; i++)
        {
            var current = i == (int)choice;
            Choices[i].Interactable = !current;
            if (Choices[i].Transform.ChildCount > MarkerChild)
                Choices[i].Transform.GetChild(MarkerChild).GameObject.SetActive(current);
        }
    }
}
