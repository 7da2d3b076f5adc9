using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// Plays a clip into the mixer. A source sounds only while it is enabled on an object shown in the
/// hierarchy: hiding the object or disabling the source stops it, and enabling it again plays from
/// the start when <see cref="PlayOnWake"/> is set. Pitch is a playback-rate factor: pitch 2 plays an
/// octave up in half the time. Sources are not placed in space by the mixer: a game that places a
/// sound sets its volume, <see cref="Pan"/> and pitch from where it stands each frame.
/// </summary>
public sealed class AudioSource : Behaviour, ISlotted
{
    /// <summary>The highest pitch a source plays at; higher settings are held here.</summary>
    public const float MaximumPitch = 16f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private State _state;
    private bool _playPending;
    private AudioSystem? _system;

    // Mixer state: where playback is in the clip's frames, and the gains the last block ended on.
    private double _position;
    private float _gainLeft;
    private float _gainRight;
    private bool _gainPrimed;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            _clip = value;
            Stop();
        }
    }

    /// <summary>Amplitude factor 0…1, default 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback-rate factor 0…16, default 1; 0 holds playback where it is, silent.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaximumPitch) : _pitch;
    }

    /// <summary>
    /// Left and right balance, −1 (left only) … 0 (both at full volume, the default) … 1 (right
    /// only): the side away from the pan fades, the near side stays as loud as a centred sound.
    /// </summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _pan;
    }

    /// <summary>Plays the clip again from its start each time it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing (and keeps its place).</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing whenever the source becomes enabled on a shown object.</summary>
    public bool PlayOnWake { get; set; }

    /// <summary>The mixer group the source plays through; null plays straight into the master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>How far a placed sound carries; kept for scene data, the mixer does not place sounds.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <inheritdoc cref="MinDistance"/>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>0 for a flat sound, 1 for a placed one; kept for scene data, the mixer plays every sound flat.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends, <see cref="Stop"/> or <see cref="Pause"/>; the global pause leaves it true.</summary>
    public bool IsPlaying => _state == State.Playing;

    /// <summary>Paused by <see cref="Pause"/> and waiting for <see cref="UnPause"/>.</summary>
    public bool IsPaused => _state == State.Paused;

    /// <summary>The louder side's gain the mixer last played at (volume, groups and listener together); 0 once stopped.</summary>
    public float Level => _state == State.Playing ? MathF.Max(_gainLeft, _gainRight) : 0f;

    /// <summary>Playback position in seconds of the clip.</summary>
    public double PlaybackTime
    {
        get => _clip is null ? 0 : _position / _clip.SampleRate;
        set
        {
            if (_clip is not null && double.IsFinite(value))
                _position = Math.Clamp(value * _clip.SampleRate, 0, _clip.FrameCount - 1);
        }
    }

    /// <summary>
    /// Plays the clip from its start (from the start again if it was playing). Does nothing without
    /// a clip, or while the source is disabled or its object hidden.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !Enabled || IsDestroyed)
            return;
        _position = 0;
        _gainPrimed = false;
        if (IsActiveAndEnabled)
        {
            _state = State.Playing;
            return;
        }
        // Another behaviour on a waking object may play us before our own enable has run.
        if (GameObject.ActiveInHierarchy && !IsWoken)
            _playPending = true;
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _playPending = false;
        _position = 0;
    }

    /// <summary>Holds playback where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_state == State.Playing)
            _state = State.Paused;
    }

    /// <summary>Continues a paused source from where it was.</summary>
    public void UnPause()
    {
        if (_state == State.Paused)
            _state = State.Playing;
    }

    /// <summary>Registers with the mixer; plays if asked to on wake or by a behaviour that woke first.</summary>
    protected internal override void OnEnabled()
    {
        _system = Runtime.Require<AudioSystem>();
        _system.Register(this);
        var play = PlayOnWake || _playPending;
        _playPending = false;
        if (play)
            Play();
    }

    /// <summary>A hidden or disabled source stops and leaves the mixer.</summary>
    protected internal override void OnDisabled()
    {
        Stop();
        _system?.Unregister(this);
    }

    /// <summary>The source's place in the mixer's list of live sources; kept by the mixer.</summary>
    int ISlotted.Slot { get => _mixerSlot; set => _mixerSlot = value; }

    private int _mixerSlot = -1;

    /// <summary>
    /// Adds this source's next <paramref name="frames"/> frames into an interleaved stereo buffer,
    /// scaled by <paramref name="outerGain"/> (the listener's volume), and moves playback on.
    /// Gain changes glide over the first frames of the block so a volume step does not click.
    /// </summary>
    internal void MixInto(Span<float> stereo, int frames, float outerGain, AudioMixerGroup master)
    {
        var clip = _clip;
        if (clip is null || _state != State.Playing || _pitch <= 0f)
            return;
        var target = Mute ? 0f : _volume * (OutputGroup ?? master).EffectiveGain * outerGain;
        var targetLeft = target * MathF.Min(1f, 1f - _pan);
        var targetRight = target * MathF.Min(1f, 1f + _pan);
        var left = _gainPrimed ? _gainLeft : targetLeft;
        var right = _gainPrimed ? _gainRight : targetRight;
        _gainLeft = targetLeft;
        _gainRight = targetRight;
        _gainPrimed = true;
        var rampFrames = Math.Min(frames, GainRampFrames);
        var stepLeft = rampFrames > 0 ? (targetLeft - left) / rampFrames : 0f;
        var stepRight = rampFrames > 0 ? (targetRight - right) / rampFrames : 0f;
        var step = _pitch * (double)clip.SampleRate / AudioSystem.SampleRate;
        var data = clip.Samples;
        var length = clip.FrameCount;
        var position = _position;
        if (left == 0f && right == 0f && targetLeft == 0f && targetRight == 0f)
        {
            // Silent through the block: only the place in the clip moves on (a muted engine band, a culled car).
            position += step * frames;
            if (position >= length)
            {
                if (!Loop)
                {
                    Stop();
                    return;
                }
                position %= length;
            }
            _position = position;
            return;
        }
        var stereoClip = clip.Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!Loop)
                {
                    Stop();
                    return;
                }
                position %= length;
            }
            var i = (int)position;
            var frac = (float)(position - i);
            // The frame after the last is the first when looping, silence otherwise.
            var next = i + 1 < length ? i + 1 : Loop ? 0 : -1;
            var ramping = f < rampFrames;
            var gl = ramping ? left + stepLeft * f : targetLeft;
            var gr = ramping ? right + stepRight * f : targetRight;
            if (stereoClip)
            {
                var l0 = data[2 * i];
                var r0 = data[2 * i + 1];
                var l1 = next >= 0 ? data[2 * next] : 0f;
                var r1 = next >= 0 ? data[2 * next + 1] : 0f;
                stereo[2 * f] += (l0 + (l1 - l0) * frac) * gl;
                stereo[2 * f + 1] += (r0 + (r1 - r0) * frac) * gr;
            }
            else
            {
                var s0 = data[i];
                var s1 = next >= 0 ? data[next] : 0f;
                var s = s0 + (s1 - s0) * frac;
                stereo[2 * f] += s * gl;
                stereo[2 * f + 1] += s * gr;
            }
            position += step;
        }
        _position = position;
    }

    /// <summary>A gain change is spread over this many frames (about 6 ms).</summary>
    private const int GainRampFrames = 256;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }
}
