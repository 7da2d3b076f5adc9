/*
 * Prices replay recording and playback on one race host that the whole sequence shares. Frames
 * with recording on and off are timed in turns, then the recorder alone, and the measured physics
 * steps per frame tie the two together. Playback is timed after the recording figures, and the
 * race frame without recording is the baseline for both.
 */
using System.Runtime.CompilerServices;
using Trailgrit.Game.Replay;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Benchmarks;

/// <summary>
/// What the replay costs: recording against the headless race frame it runs in (8 cars, measured
/// in turns in the same run), what recording allocates, the frame while the replay plays, and the
/// buffer's memory for the longest race.
/// </summary>
internal static class ReplayBenchmarks
{
    private const int Rounds = 40, Batch = 25;

    public static void Run(TextWriter output)
    {
        // SettledFrame hands over its last host undisposed, so this method must dispose it; its
        // frame timing is dropped because the turns below measure their own baseline.
        var (host, _) = RaceBenchmarks.SettledFrame();
        using (host)
        {
            var replay = host.Runtime.Scenes.Active.Objects.First(o => o.Name == "Replay").GetComponent<ReplayPlayer>()!;
            var recorder = replay.Recorder!;
            Measure.Header(output, "Replay, headless (Modern, 8 cars under way)");
            var steps = host.Runtime.Time.PhysicsStepCount;
            var frames = host.Runtime.Time.FrameCount;
            var (on, off) = Measure.InTurns(() => Frame(host, recorder, true), () => Frame(host, recorder, false), Rounds, Batch);
            var stepsPerFrame = (host.Runtime.Time.PhysicsStepCount - steps) / (double)(host.Runtime.Time.FrameCount - frames);
            Measure.Row(output, "race frame, recording", on, "");
            Measure.Row(output, "race frame, not recording", off, "");
            // One step's recording is well under the clock's grain: timed a hundred at a time.
            var record = Measure.Run(() =>
            {
                for (var i = 0; i < 100; i++)
                    recorder.RecordStep();
            }, samples: 300);
            // A median of 0.5 ms per hundred steps at 0.8 steps a frame gives 0.5 / 100 * 0.8 =
            // 0.004 ms, printed as 4.00 us.
            var perFrame = record.MedianMs / 100 * stepsPerFrame;
            Measure.Row(output, "recording 100 physics steps (8 cars)", record, "");
            output.WriteLine($"recording: {perFrame * 1000:F2} us a frame, {perFrame / off.MedianMs * 100:F2} % of the frame not recording (goal <= 2 %) ({stepsPerFrame:F2} physics steps a frame, {recorder.Session!.Cars.Count} cars recorded each); "
                + $"frames in turns: recording / not {on.MedianMs / off.MedianMs:F3}; bytes allocated per recorded step: {Measure.AllocatedPerCall(recorder.RecordStep, calls: 1000):F1} (goal 0)");

            replay.Play();
            var playing = Measure.Run(() => host.Step(), samples: 300);
            Measure.Row(output, "frame while the replay plays", playing, "<= the race frame");
            output.WriteLine($"replay frame / race frame: {playing.MedianMs / off.MedianMs:F3}");
            replay.Leave();

            var buffer = replay.Buffer!;
            // At 0.02 s a step, a capacity of 30,000 steps would print as 10.0 min.
            output.WriteLine($"replay buffer: {buffer.Capacity} steps ({buffer.Capacity * 0.02f / 60f:F1} min) x {buffer.Cars} cars x {Unsafe.SizeOf<CarSample>()} bytes = "
                + $"{buffer.Bytes / 1048576.0:F1} MB, for {ReplayBuffer.MaxLaps} laps of the longest route's lap, allocated once as the race loads");
        }
    }

    private static void Frame(HeadlessHost host, ReplayRecorder recorder, bool recording)
    {
        recorder.Recording = recording;
        host.Step();
        // Switched back on after either kind of turn, so the off setting lasts for one step and
        // the direct RecordStep calls later begin with recording on.
        recorder.Recording = true;
    }
}
