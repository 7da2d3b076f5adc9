namespace Trailgrit.Game.Run;

/// <summary>
/// Every scene of the game, by index and name. Scene 0 is the one the game starts in. The rooms name
/// a scene by these to load it; what each one contains is its builder's (see <c>SceneBuilders</c>).
/// </summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const string MenuName = "MainScene";

    /// <summary>The race: the five environments, the car, route, laps and opponents chosen in the garage.</summary>
    public const int Race = 1;
    public const string RaceName = "Race";

    /// <summary>The quad-bike playground.</summary>
    public const int Playground = 2;
    public const string PlaygroundName = "Playground";

    public const int Sandbox = 3;
    public const string SandboxName = "sandbox";

    public const int Showcase = 4;
    public const string ShowcaseName = "showcase";
}
