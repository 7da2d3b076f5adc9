/*
 * Runs the real headless loop for a fixed number of frames with an audio output driver attached,
 * then judges it by what is left behind: the WAV file on disk, the exit code and the host's log.
 * One test plays a looping tone and checks the capture's size, header and loudness. The other
 * gives the driver a path it cannot create and expects the run to finish anyway.
 */
using System.Buffers.Binary;
using Trailgrit.Desktop.Audio;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop.Tests.Audio;

public sealed class AudioCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailgrit-capture-").FullName;

    [Fact]
    public void A_headless_capture_holds_735_frames_per_frame_of_the_playing_tone()
    {
        var path = Path.Combine(_folder, "tone.wav");
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Tone", scene =>
        {
            var tone = scene.CreateObject("Tone").AddComponent<AudioSource>();
            // 440 Hz for 0.25 s is exactly 110 cycles, so the loop joins without a jump.
            tone.Clip = AudioClip.Generate("A440", 0.25, AudioSystem.SampleRate, t => 0.5f * MathF.Sin(MathF.Tau * 440f * (float)t));
            tone.Loop = true;
            tone.PlayOnWake = true;
        });
        host.Runtime.Scenes.Load(0);

        // The sound device is asked for but a headless run must not open it.
        var exitCode = HeadlessLoop.Run(new HostContext(host.Runtime, isHeadless: true),
            [new FrameLimit(30), new AudioOutputDriver(path, useSoundDevice: true)]);

        Assert.Equal(0, exitCode);
        var bytes = File.ReadAllBytes(path);
        const int frames = 30 * AudioOutputDriver.HeadlessFrameSamples;
        // A 44-byte header, then 4 bytes a frame (two 16-bit channels): 30 × 735 = 22050 frames
        // make 88200 bytes, 88244 in all.
        Assert.Equal(44 + frames * 4, bytes.Length);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(frames * 4), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var clip = WavFile.Decode("capture", bytes, out _)!;
        Assert.Equal((2, AudioSystem.SampleRate, frames), (clip.Channels, clip.SampleRate, clip.FrameCount));
        // Every frame of the run sounds, from the first on: each 735-frame slice holds the tone's peak.
        for (var slice = 0; slice < 30; slice++)
        {
            // The peak starts again at 0 for each slice, so a single silent frame fails the test.
            var peak = 0f;
            for (var f = slice * 735; f < (slice + 1) * 735; f++)
                peak = Math.Max(peak, Math.Abs(clip.GetSample(f, 1)));
            Assert.InRange(peak, 0.49f, 0.51f);
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("sound device", StringComparison.Ordinal));
    }

    [Fact]
    public void A_capture_that_cannot_be_created_is_one_log_line_and_the_run_goes_on()
    {
        using var host = new HeadlessHost();
        host.LoadScene(_ => { });
        // An ordinary file stands where the capture path needs a directory, so creating the
        // capture fails.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");

        var exitCode = HeadlessLoop.Run(new HostContext(host.Runtime, isHeadless: true),
            [new FrameLimit(3), new AudioOutputDriver(Path.Combine(blocker, "capture.wav"), useSoundDevice: false)]);

        Assert.Equal(0, exitCode);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("audio capture", StringComparison.Ordinal));
        Assert.False(host.Runtime.Require<AudioSystem>().OutputAttached);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
