using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// Our software mixer. It knows every live <see cref="AudioSource"/> (sources join when enabled and
/// leave when disabled, so nothing is ever searched), and renders them into interleaved stereo
/// floats at 44,100 Hz: each source resampled by linear interpolation, scaled by its volume, its
/// mixer groups and the listener's volume, summed in registration order, and held under the
/// ceiling by a limiter at the end. Rendering is plain arithmetic on the main loop's thread, so the same calls give the same
/// samples every time.
/// </summary>
/// <remarks>
/// Somebody has to consume the mix or sources would never reach their end. A host with a sound
/// device or a capture calls <see cref="AttachOutput"/> and renders as fast as its output needs;
/// otherwise the system renders the frame's real time into a scratch buffer after every frame and
/// throws it away, so a headless game hears nothing but its sounds still start, run and finish.
/// </remarks>
public sealed class AudioSystem : IRuntimeSystem
{
    /// <summary>Output sample frames per second.</summary>
    public const int SampleRate = 44_100;

    /// <summary>Output channels, interleaved left then right.</summary>
    public const int Channels = 2;

    /// <summary>The limiter's ceiling, about −1 dBFS: no output sample is ever louder.</summary>
    public const float LimiterCeiling = 0.89f;

    /// <summary>How long the limiter takes to give back two thirds of a cut once the peak has passed.</summary>
    public const float LimiterReleaseSeconds = 0.15f;

    private const int ScratchFrames = 1024;

    // Leaving keeps the order of the rest: the sum of floats depends on it, and tests compare sums.
    private readonly SlottedList<AudioSource> _live = new(keepOrder: true);
    private readonly float[] _scratch = new float[ScratchFrames * Channels];
    private readonly Runtime _runtime;
    private readonly float _limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private float _listenerVolume = 1f;
    private float _limiterGain = 1f;
    private double _unrenderedFrames;

    public AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        Mixer = new AudioMixer(runtime.Log);
    }

    /// <summary>The game's mixer; it lives as long as the runtime.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The listener's volume 0…1 (default 1): every source is scaled by it.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _listenerVolume;
    }

    /// <summary>The global pause: while set every source is silent and holds its place; lifting it continues them.</summary>
    public bool Paused { get; set; }

    /// <summary>True while a host's output renders the mix; false lets the system consume it after each frame.</summary>
    public bool OutputAttached { get; private set; }

    /// <summary>Sources enabled on shown objects, in the order they joined.</summary>
    public IReadOnlyList<AudioSource> LiveSources => _live;

    /// <summary>The limiter's gain on the last frame rendered: 1 when nothing was too loud, less while it holds a peak down.</summary>
    public float LimiterGain => _limiterGain;

    /// <summary>Sample frames rendered since the runtime started, by outputs and by the system itself.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>A sound device or capture takes over rendering; call <see cref="DetachOutput"/> when it goes.</summary>
    public void AttachOutput()
    {
        OutputAttached = true;
        _unrenderedFrames = 0;
    }

    public void DetachOutput() => OutputAttached = false;

    /// <summary>
    /// Renders the next <c>stereo.Length / 2</c> frames over the buffer (interleaved left, right) and
    /// moves every playing source on by that much. Allocates nothing.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        var frames = stereo.Length / Channels;
        stereo.Clear();
        if (frames == 0)
            return;
        if (!Paused)
        {
            var master = Mixer.Master;
            for (var i = 0; i < _live.Count; i++)
                _live[i].MixInto(stereo, frames, _listenerVolume, master);
            Limit(stereo[..(frames * Channels)]);
        }
        FramesRendered += frames;
    }

    /// <summary>With no output attached, consumes this frame's real time of the mix.</summary>
    void IRuntimeSystem.AfterFrame()
    {
        if (OutputAttached)
            return;
        _unrenderedFrames += Math.Min(_runtime.Time.UnscaledDeltaTime, GameTime.MaximumDeltaTime) * (double)SampleRate;
        var frames = (int)_unrenderedFrames;
        _unrenderedFrames -= frames;
        while (frames > 0)
        {
            var chunk = Math.Min(frames, ScratchFrames);
            Render(_scratch.AsSpan(0, chunk * Channels));
            frames -= chunk;
        }
    }

    internal void Register(AudioSource source) => _live.Add(source);

    internal void Unregister(AudioSource source) => _live.Remove(source);

    /// <summary>
    /// A peak limiter: a frame louder than the ceiling cuts the gain at once to bring it to the
    /// ceiling, so nothing clips however many sources sum up; the gain then recovers smoothly, so
    /// a crash over a full mix ducks it for a moment instead of crackling.
    /// </summary>
    private void Limit(Span<float> stereo)
    {
        var gain = _limiterGain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            gain += (1f - gain) * _limiterRelease;
            if (peak * gain > LimiterCeiling)
                gain = LimiterCeiling / peak;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        _limiterGain = gain;
    }
}
