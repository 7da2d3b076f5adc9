using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop.Audio;

/// <summary>
/// Takes the mixer's output to the sound device and, with <c>--audio-capture</c>, into a WAV file.
/// The pace of the mix depends on who listens: the device asks for blocks as it plays them; a
/// headless capture takes exactly one frame of simulated time, 735 sample frames, per frame; a
/// window with a capture but no device takes the frame's real time. With neither a device nor a
/// capture the driver steps aside and the mixer consumes its own output.
/// </summary>
internal sealed class AudioOutputDriver : IHostDriver
{
    /// <summary>Sample frames in one headless frame of 1/60 s.</summary>
    public const int HeadlessFrameSamples = 735;

    /// <summary>A window stall is not made up for beyond this; the device would not have waited either.</summary>
    private const double MaximumCatchUpSeconds = 0.25;

    private readonly string? _capturePath;
    private readonly bool _useSoundDevice;
    private readonly float[] _block = new float[SoundDevice.BlockFrames * AudioSystem.Channels];
    private AudioSystem? _system;
    private SoundDevice? _device;
    private WavWriter? _capture;
    private CaptureLayers? _layers;
    private double _owedFrames;

    /// <param name="capturePath">A WAV file to record the mix into, or null.</param>
    /// <param name="useSoundDevice">Open the sound device (window runs only).</param>
    public AudioOutputDriver(string? capturePath, bool useSoundDevice)
    {
        _capturePath = capturePath;
        _useSoundDevice = useSoundDevice;
    }

    /// <summary>Opens the device and the capture before the first frame.</summary>
    public void BeforeFrame(HostContext context)
    {
        if (_system is not null)
            return;
        _system = context.Runtime.Require<AudioSystem>();
        var log = context.Runtime.Log;
        if (_capturePath is not null)
        {
            _capture = WavWriter.Create(_capturePath, log);
            if (_capture is not null)
                _layers = CaptureLayers.Create(_capturePath, log);
        }
        if (_useSoundDevice && !context.IsHeadless)
            _device = SoundDevice.TryOpen(log);
        if (_device is not null || _capture is not null)
            _system.AttachOutput();
    }

    /// <summary>Renders what the device or the capture needs after this frame.</summary>
    public void AfterFrame(HostContext context)
    {
        if (_system is null || !_system.OutputAttached)
            return;
        if (_device is not null)
        {
            // Both blocks can be free after a stall; never more.
            for (var i = 0; i < 2 && _device.WantsBlock; i++)
            {
                _system.Render(_block);
                _device.Submit(_block);
                _capture?.Write(_block);
                _layers?.After(_capture?.FramesWritten ?? 0, _system);
            }
            return;
        }
        int frames;
        if (context.IsHeadless)
        {
            frames = HeadlessFrameSamples;
        }
        else
        {
            _owedFrames += Math.Min(context.Runtime.Time.UnscaledDeltaTime, MaximumCatchUpSeconds) * (double)AudioSystem.SampleRate;
            frames = (int)_owedFrames;
            _owedFrames -= frames;
        }
        while (frames > 0)
        {
            var chunk = Math.Min(frames, SoundDevice.BlockFrames);
            var samples = _block.AsSpan(0, chunk * AudioSystem.Channels);
            _system.Render(samples);
            _capture?.Write(samples);
            _layers?.After(_capture?.FramesWritten ?? 0, _system);
            frames -= chunk;
        }
    }

    /// <summary>Closes the device and completes the capture's header.</summary>
    public void Stop(HostContext context)
    {
        _device?.Dispose();
        _device = null;
        _capture?.Finish();
        _capture = null;
        _layers?.Dispose();
        _layers = null;
        _system?.DetachOutput();
    }
}
