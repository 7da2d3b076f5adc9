namespace Trailgrit.Platform.UI;

/// <summary>A colour of the interface: red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static readonly UiColor White = new(1f, 1f, 1f);
    public static readonly UiColor Black = new(0f, 0f, 0f);
    public static readonly UiColor Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0–255 channels, the way colours are usually written down.</summary>
    public static UiColor Rgb(int r, int g, int b, float alpha = 1f) => new(r / 255f, g / 255f, b / 255f, alpha);

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel by channel, the way a tint darkens or fades what it is applied to.</summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>
/// The game's interface colours and shapes: dark slate panels that let the world show through, a
/// warm orange accent for what can be pressed, white text. Builders take their defaults from here
/// so that every screen looks like it belongs to the same game.
/// </summary>
public static class UiPalette
{
    public static readonly UiColor Panel = UiColor.Rgb(24, 30, 38, 0.86f);
    public static readonly UiColor PanelRaised = UiColor.Rgb(40, 48, 60, 0.94f);
    public static readonly UiColor Track = UiColor.Rgb(12, 15, 20, 0.9f);
    public static readonly UiColor Accent = UiColor.Rgb(255, 140, 40);
    public static readonly UiColor AccentBright = UiColor.Rgb(255, 178, 90);
    public static readonly UiColor Text = UiColor.White;
    public static readonly UiColor TextMuted = UiColor.Rgb(190, 200, 212);

    /// <summary>Tints of pressable things: multiplied into their graphic's colour.</summary>
    public static readonly UiColor PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly UiColor DisabledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Corner radii in reference pixels.</summary>
    public const float PanelRadius = 18f;
    public const float ControlRadius = 12f;
}
