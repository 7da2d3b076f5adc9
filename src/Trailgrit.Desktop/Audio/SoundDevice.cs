using Raylib_cs;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Desktop.Audio;

/// <summary>
/// The sound card, fed by one raylib audio stream of 32-bit float stereo at the mixer's rate. The
/// stream holds two blocks of <see cref="BlockFrames"/> frames (80 ms in all); raylib plays one
/// while we fill the other, and reports a block free once it has been played, so how often we are
/// asked for a block follows the device's clock, not ours.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    /// <summary>Frames per stream block: 40 ms, two and a bit frames of a 60 Hz loop.</summary>
    public const int BlockFrames = 1764;

    private AudioStream _stream;
    private bool _open;

    private SoundDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the default device and starts the stream; null, with one log line, when there is no device.</summary>
    public static SoundDevice? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("no sound device; the game runs silent");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Write("the sound device refused a float stereo stream; the game runs silent");
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new SoundDevice(stream);
    }

    /// <summary>True when a block has been played and wants refilling.</summary>
    public bool WantsBlock => _open && Raylib.IsAudioStreamProcessed(_stream);

    /// <summary>Hands one block of <see cref="BlockFrames"/> interleaved stereo frames to the device.</summary>
    public unsafe void Submit(ReadOnlySpan<float> block)
    {
        if (!_open || block.Length < BlockFrames * AudioSystem.Channels)
            return;
        fixed (float* samples = block)
            Raylib.UpdateAudioStream(_stream, samples, BlockFrames);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
