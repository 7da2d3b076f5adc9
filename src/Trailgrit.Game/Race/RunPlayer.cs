using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// Plays a <see cref="RunRecording"/> in place of the player's devices: the race it names is the
/// one the run starts, each frame gets the keys and gamepad recorded for it (carried over to this
/// game's bindings by a <see cref="BindingMap"/>), and each checkpoint's physics
/// hash is compared with the recorded one. When the recorded frames are done the run ends, with one
/// line saying whether it went as recorded.
/// </summary>
public sealed class RunPlayer : IHostDriver
{
    /// <summary>The run played to its end but parted from its recording on the way.</summary>
    public const int PartedExitCode = 5;

    private readonly RunRecording _recording;
    private readonly string _name;
    private readonly RunCheck _check = new();
    private readonly BindingMap _bindings;
    private readonly long _frames;
    private long _played;
    private int _run;
    private int _runFrame;
    private long? _partedAt;

    /// <summary>
    /// Readies the runtime to play the recording: its race is the next one, on the recorded steering
    /// mode, and the save holds what the race reads of it as the recorded one did (the opponents'
    /// count and the races won that strengthen them). A recording from another build or another set of vector instructions is played all the
    /// same, after one line that says it may not repeat.
    /// </summary>
    public RunPlayer(Runtime runtime, RunRecording recording, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        _recording = recording;
        _name = name;
        _frames = recording.Frames;
        _bindings = BindingMap.Between(recording.Bindings, runtime);
        var handOff = runtime.Require<RaceHandOff>();
        handOff.Setup = recording.Setup;
        handOff.AutoDrive = recording.Setup.AutoDrive;
        runtime.Require<VehicleRegistry>().SteeringMode = recording.SteeringMode;
        if (runtime.Store is { } store)
        {
            store.SetInt(SaveKeys.NoOfAICars, recording.Setup.Opponents);
            store.SetInt(SaveKeys.TotalLevelComp, recording.RacesWon);
        }
        if (recording.GameVersion != GameVersion.Text || recording.Machine != VectorPaths.Current)
            runtime.Log.Write($"{name} was recorded by version {recording.GameVersion} on {recording.Machine}; this is {GameVersion.Text} on {VectorPaths.Current}, so it may not play as it was recorded");
    }

    public void BeforeFrame(HostContext context)
    {
        context.FixedFrameSeconds ??= HeadlessLoop.FrameSeconds;
        if (_run >= _recording.Controls.Count)
            return;
        var run = _recording.Controls[_run];
        run.Controls.Feed(context.Runtime, _bindings);
        if (++_runFrame < run.Frames)
            return;
        _run++;
        _runFrame = 0;
    }

    public void AfterFrame(HostContext context)
    {
        _played++;
        if (_played % RunRecording.CheckpointFrames == 0 && _partedAt is null)
        {
            var checkpoint = (int)(_played / RunRecording.CheckpointFrames) - 1;
            if (_check.Hash(context.Runtime) != _recording.Checkpoints[checkpoint])
            {
                _partedAt = _played;
                context.Runtime.Log.Write($"{_name} parts from its recording at frame {_played} (checkpoint {checkpoint + 1} of {_recording.Checkpoints.Count})");
            }
        }
        if (_played < _frames)
            return;
        var outcome = _partedAt is { } frame
            ? $"parted from its recording at frame {frame}"
            : $"all {_recording.Checkpoints.Count} checkpoints as recorded";
        context.Runtime.Log.Write($"played {_name}: {_played} frames, {outcome}; {RunCheck.Places(context.Runtime)}");
        context.RequestExit(_partedAt is null ? 0 : PartedExitCode);
    }
}
