using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Scenes;

/// <summary>Options of a run that change what the scenes contain.</summary>
/// <param name="Developer">Adds developer-only controls (free currency and such).</param>
public sealed record GameOptions(bool Developer = false);

/// <summary>Every scene of the game, by index and name. Scene 0 is the one the game starts in.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const string MenuName = "MainScene";
    public const int Sandbox = 3;
    public const string SandboxName = "sandbox";

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(Menu, MenuName, scene => MenuScene.Build(scene, options));
        scenes.Register(Sandbox, SandboxName, SandboxScene.Build);
    }
}
