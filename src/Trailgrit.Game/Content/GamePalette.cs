using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>
/// The colours the game's own screens share beyond the interface's defaults, so the garage, the race
/// and the playground read as one game.
/// </summary>
public static class GamePalette
{
    /// <summary>Gold coins, key captions and the highlights that go with them.</summary>
    public static readonly Color Gold = Color.Rgb(255, 196, 60);

    /// <summary>Second-rank buttons: back, home, menu.</summary>
    public static readonly Color Secondary = Color.Rgb(52, 62, 78, 0.96f);

    /// <summary>The see-through cards of the race's heads-up display.</summary>
    public static readonly Color HudCard = Color.Rgb(14, 18, 24, 0.78f);
}
