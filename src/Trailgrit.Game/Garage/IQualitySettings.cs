using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The graphics quality preset, kept by whatever draws the game (the window registers one as a
/// runtime system). Levels run from 1 (lightest) to 5; a headless run has none and the settings
/// screen then only remembers the choice.
/// </summary>
public interface IQualitySettings : IRuntimeSystem
{
    int Level { get; set; }
}
