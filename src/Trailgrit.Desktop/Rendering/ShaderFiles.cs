using Raylib_cs;
using Trailgrit.Platform.Core;

namespace Trailgrit.Desktop.Rendering;

/// <summary>Loads a shader (NAME.fs, with NAME.vs or raylib's own vertex stage) from the shader folder.</summary>
internal static class ShaderFiles
{
    /// <summary>The compiled shader, or raylib's default one (logged) when the files are missing or do not compile.</summary>
    public static Shader Load(Log log, string folder, string name, bool ownVertexStage = true)
    {
        string? vertex;
        string fragment;
        try
        {
            vertex = ownVertexStage ? File.ReadAllText(Path.Combine(folder, name + ".vs")) : null;
            fragment = File.ReadAllText(Path.Combine(folder, name + ".fs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{name} shader not found in {folder} ({e.Message}); drawing without it");
            return Raylib.LoadShaderFromMemory((string?)null, (string?)null);
        }
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            log.Write($"{name} shader did not compile; drawing without it");
        return shader;
    }
}
