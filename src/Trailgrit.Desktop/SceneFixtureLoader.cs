using System.Reflection;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop;

/// <summary>
/// Adds the scenes of a fixture assembly (<c>--fixtures</c>) to the game's: the window's tests and
/// the draw benchmark run scenes that the shipped game does not carry.
/// </summary>
internal static class SceneFixtureLoader
{
    /// <summary>Where a Release build of the repository puts the fixtures, for the hint in error lines.</summary>
    public const string BuiltPath = "tests/Trailgrit.SceneFixtures/bin/Release/net10.0/Trailgrit.SceneFixtures.dll";

    /// <summary>Registers every fixture set in the assembly; false with a one-line reason when it cannot.</summary>
    public static bool TryRegister(string path, SceneManager scenes, out string? error)
    {
        error = null;
        Assembly assembly;
        try
        {
            assembly = Assembly.LoadFrom(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or ArgumentException)
        {
            error = $"cannot load the scene fixtures {path}: {e.Message}";
            return false;
        }
        var sets = assembly.GetExportedTypes()
            .Where(t => typeof(ISceneFixtures).IsAssignableFrom(t) && t is { IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        if (sets.Count == 0)
        {
            error = $"{path} holds no scene fixtures";
            return false;
        }
        foreach (var type in sets)
            ((ISceneFixtures)Activator.CreateInstance(type)!).Register(scenes);
        return true;
    }
}
