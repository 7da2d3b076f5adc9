namespace Trailgrit.Desktop.Tests;

/// <summary>
/// Runs the built game in a window under a virtual X display (raylib must own its process's main
/// thread, which a test runner's worker is not) and hands back the screenshots it wrote. The scene
/// fixtures are added to the game's scenes, so a test may start in a probe scene.
/// </summary>
internal static class GameWindow
{
    /// <summary>Runs a scene with a screenshot after <paramref name="frames"/> frames and reads the picture.</summary>
    public static Png Screenshot(string scene, int frames = 3)
    {
        using var game = new GameProcess();
        return Screenshot(game, scene, frames);
    }

    /// <summary>As above, in a game whose save the caller prepared, with more options for the executable.</summary>
    public static Png Screenshot(GameProcess game, string scene, int frames, params string[] options)
    {
        var shot = Path.Combine(game.Folder, "shot.png");
        var result = game.Run(["--scene", scene, "--screenshot", shot, "--frames", frames.ToString(), "--fixtures", GameProcess.FixturesDll, .. options], underXvfb: true);
        Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.StandardError}\n{game.LogText}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{result.StandardError}\n{game.LogText}");
        return Png.Read(shot);
    }

    /// <summary>Plays a script in a scene; its screenshot steps name files in the returned folder.</summary>
    public static GameProcess PlayScript(string scene, params string[] steps) => PlayScript(scene, [], 120, steps);

    /// <summary>As above, with more options for the executable and a longer time allowed.</summary>
    public static GameProcess PlayScript(string scene, string[] options, int timeoutSeconds, params string[] steps)
    {
        var game = new GameProcess();
        var script = Path.Combine(game.Folder, "play.txt");
        File.WriteAllLines(script, steps);
        var result = game.Run(["--scene", scene, "--script", script, "--fixtures", GameProcess.FixturesDll, .. options], underXvfb: true, timeoutSeconds);
        Assert.True(result.ExitCode == 0, $"the script failed with {result.ExitCode}:\n{result.StandardError}\n{game.LogText}");
        return game;
    }
}
