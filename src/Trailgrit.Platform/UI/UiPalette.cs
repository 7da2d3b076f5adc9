using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.UI;

/// <summary>
/// The game's interface colours and shapes: dark slate panels that let the world show through, a
/// warm orange accent for what can be pressed, white text. Builders take their defaults from here
/// so that every screen looks like it belongs to the same game.
/// </summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.Rgb(24, 30, 38, 0.86f);
    public static readonly Color PanelRaised = Color.Rgb(40, 48, 60, 0.94f);
    public static readonly Color Track = Color.Rgb(12, 15, 20, 0.9f);
    public static readonly Color Accent = Color.Rgb(255, 140, 40);
    public static readonly Color AccentBright = Color.Rgb(255, 178, 90);
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.Rgb(190, 200, 212);

    /// <summary>Tints of pressable things: multiplied into their graphic's colour.</summary>
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Corner radii in reference pixels.</summary>
    public const float PanelRadius = 18f;
    public const float ControlRadius = 12f;
}
