using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Scenes that the window's tests and the draw benchmark add to a run of the game, from an assembly
/// of their own that the executable loads when asked; the shipped game registers none of them.
/// </summary>
public interface ISceneFixtures
{
    void Register(SceneManager scenes);
}
