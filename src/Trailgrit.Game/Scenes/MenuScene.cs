using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Scenes;

/// <summary>The menu scene: the garage, its showroom and the race set-up.</summary>
internal static class MenuScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        scene.CreateObject("Garage");
    }
}
