using Raylib_cs;
using Trailgrit.Desktop.Rendering;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop;

/// <summary>
/// The game in a native window: opens it, runs the frame loop on real time, draws the runtime's
/// cameras and then the 2D layers, and closes everything again in reverse order. raylib must own
/// the process's main thread, so this runs on it.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Trailgrit";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int TargetFramesPerSecond = 60;

    /// <summary>
    /// Runs until the window is closed or a driver asks to stop. Drivers' before-frame calls come
    /// after the window polled its events and before the runtime's frame; their after-frame calls
    /// after the frame was shown. Layers are made once the window exists, drawn over the 3D view in
    /// order and disposed before the window closes. Returns the exit code a driver asked for, else 0.
    /// </summary>
    public static int Run(HostContext context, IReadOnlyList<IHostDriver> drivers, CommandLine options, IReadOnlyList<Func<ITextureSource, IDrawLayer>> layerFactories)
    {
        var runtime = context.Runtime;
        var quality = runtime.Require<RenderWorld>().Quality;
        // A benchmark measures how fast frames can go, so it runs unthrottled.
        var unthrottled = options.Benchmark is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (!unthrottled)
            flags |= ConfigFlags.VSyncHint;
        if (quality.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Write("the window could not be opened; use --headless");
            return 1;
        }
        WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(unthrottled ? 0 : TargetFramesPerSecond);

        runtime.Require<RenderWorld>().GizmosShown = options.Gizmos;
        var renderer = new SceneRenderer(runtime, Path.Combine(AppContext.BaseDirectory, "assets", "shaders"), options.Gizmos);
        var layers = new List<IDrawLayer>();
        foreach (var reader in drivers.OfType<IRendererDriver>())
            reader.Renderer = renderer;
        try
        {
            foreach (var factory in layerFactories)
                layers.Add(factory(renderer.Textures));
            runtime.Draw = () => DrawFrame(context, renderer, layers);
            context.TakeScreenshot = SaveScreenshot;
            return Loop(context, drivers);
        }
        finally
        {
            HostDrivers.Stop(context, drivers);
            runtime.Draw = null;
            context.TakeScreenshot = null;
            for (var i = layers.Count - 1; i >= 0; i--)
                layers[i].Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostContext context, IReadOnlyList<IHostDriver> drivers)
    {
        while (context.ExitCode is null && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                Raylib.ToggleBorderlessWindowed();
            context.ScreenWidth = Raylib.GetScreenWidth();
            context.ScreenHeight = Raylib.GetScreenHeight();
            HostDrivers.BeforeFrame(context, drivers);
            if (context.ExitCode is not null)
                break;
            context.Runtime.RunFrame(context.FixedFrameSeconds ?? Raylib.GetFrameTime());
            context.CountFrame();
            HostDrivers.AfterFrame(context, drivers);
        }
        return context.ExitCode ?? 0;
    }

    private static void DrawFrame(HostContext context, SceneRenderer renderer, List<IDrawLayer> layers)
    {
        Raylib.BeginDrawing();
        try
        {
            renderer.Draw(context.ScreenWidth, context.ScreenHeight);
            foreach (var layer in layers)
                layer.Draw(context.ScreenWidth, context.ScreenHeight);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>Writes what the window shows as a PNG; null when it did, else why it could not.</summary>
    private static string? SaveScreenshot(string path)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            PngWriter.Write(fullPath, image.Width, image.Height, ScreenPixels(image));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the image could not be written to {fullPath}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The screen's pixels as raylib read them back: RGBA, 8 bits a channel, rows top to bottom.</summary>
    private static unsafe ReadOnlySpan<byte> ScreenPixels(Image image) => new(image.Data, image.Width * image.Height * 4);
}
