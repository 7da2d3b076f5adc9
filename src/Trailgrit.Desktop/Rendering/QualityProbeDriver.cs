using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// On a first start in the window, while the save holds no graphics level, times the first frames
/// of whatever scene opens and lets <see cref="QualityAutoPick"/> choose the level. Frames run
/// unthrottled meanwhile (no frame cap, no waiting for the screen's refresh), so that their times
/// are what drawing costs; both come back once the level is chosen.
/// </summary>
internal sealed class QualityProbeDriver : IHostDriver, IFrameTimer
{
    private readonly Stopwatch _clock = new();
    private QualityAutoPick? _pick;
    private bool _looked;
    private bool _vsync;

    public double LastFrameMilliseconds { get; private set; }

    public void BeforeFrame(HostContext context)
    {
        if (_looked)
            return;
        _looked = true;
        if (context.Runtime.Store is not { } store || store.HasKey(SaveKeys.QualitySetting))
            return;
        _vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        _pick = new QualityAutoPick(this, context.Runtime.Require<IQualitySettings>(), smoothingMissing: !Raylib.IsWindowState(ConfigFlags.Msaa4xHint));
        _clock.Restart();
    }

    public void AfterFrame(HostContext context)
    {
        if (_pick is not { } pick)
            return;
        LastFrameMilliseconds = _clock.Elapsed.TotalMilliseconds;
        _clock.Restart();
        if (!pick.FrameShown())
            return;
        pick.Keep(context.Runtime);
        context.Runtime.Log.Write(pick.Picked is { } level ? $"graphics quality measured: level {level} (ms per level: {string.Join(", ", pick.MeasuredMilliseconds.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)))})" : "graphics quality: the player's choice");
        if (_vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(WindowHost.TargetFramesPerSecond);
        _pick = null;
    }
}
