using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// Records the run as it goes into a <see cref="RunRecording"/>, written to its file when the run
/// ends: the race's key bindings, the player's keyboard and gamepad in every frame as the devices
/// (and a script) left them just before it, and the physics state's hash at each checkpoint. It comes after the drivers that feed input,
/// so it reads what the frame will read.
/// </summary>
public sealed class RunRecorder : IHostDriver
{
    /// <summary>The run's exit code when its recording could not be written (as for a screenshot that could not be).</summary>
    public const int CannotWriteExitCode = 1;

    private readonly string _path;
    private readonly int _seed;
    private readonly RaceSetup _setup;
    private readonly SteeringInputMode _steering;
    private readonly int _racesWon;
    private readonly InputBinding[] _bindings;
    private readonly List<RunRecording.ControlsRun> _controls = new();
    private readonly List<ulong> _checkpoints = new();
    private readonly RunCheck _check = new();
    private long _frames;

    /// <summary>A recorder of the race the runtime is about to start, seeded with <paramref name="seed"/>, into <paramref name="path"/>.</summary>
    public RunRecorder(Runtime runtime, string path, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _path = path;
        _seed = seed;
        _setup = runtime.Require<RaceHandOff>().Next.InRange();
        _steering = runtime.Require<VehicleRegistry>().SteeringMode;
        _racesWon = runtime.Store?.GetInt(SaveKeys.TotalLevelComp) ?? 0;
        _bindings = RaceBindings.All.Select(action => ControlBindings.Of(runtime, action)).ToArray();
    }

    public void BeforeFrame(HostContext context)
    {
        context.FixedFrameSeconds ??= HeadlessLoop.FrameSeconds;
        // A driver before this one ended the run: the frame will not run, so it has no controls.
        if (context.ExitCode is not null)
            return;
        var controls = FrameControls.Read(context.Runtime);
        if (_controls.Count > 0 && _controls[^1].Controls == controls && _controls[^1].Frames < int.MaxValue)
            _controls[^1] = _controls[^1] with { Frames = _controls[^1].Frames + 1 };
        else
            _controls.Add(new(1, controls));
    }

    public void AfterFrame(HostContext context)
    {
        if (++_frames % RunRecording.CheckpointFrames == 0)
            _checkpoints.Add(_check.Hash(context.Runtime));
    }

    public void Stop(HostContext context)
    {
        var recording = new RunRecording
        {
            GameVersion = GameVersion.Text,
            Machine = VectorPaths.Current,
            Seed = _seed,
            Setup = _setup,
            SteeringMode = _steering,
            RacesWon = _racesWon,
            Bindings = _bindings,
            Controls = _controls,
            Checkpoints = _checkpoints,
        };
        var bytes = recording.ToBytes();
        var name = Path.GetFileName(_path);
        var log = context.Runtime.Log;
        try
        {
            // Whole or not at all: a run cut off while it was written must not leave half a file under the name.
            var temporary = $"{_path}.{Environment.ProcessId}.tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, _path, overwrite: true);
            log.Write($"recorded {name}: {_frames} frames in {bytes.Length} bytes, {_checkpoints.Count} checkpoints; {RunCheck.Places(context.Runtime)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"the recorded run could not be written to {name}: {e.Message}");
            context.Fail(CannotWriteExitCode);
        }
    }
}
