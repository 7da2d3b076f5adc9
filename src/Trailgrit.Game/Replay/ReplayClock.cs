namespace Trailgrit.Game.Replay;

/// <summary>Where the replay is and how fast it runs: paused, in slow motion, at speed or fast forward.</summary>
public sealed class ReplayClock
{
    /// <summary>The speeds, slowest first.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    private const int NormalSpeed = 2;
    private int _speed = NormalSpeed;

    /// <summary>Seconds after the oldest recorded step.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds recorded.</summary>
    public float Duration { get; private set; }

    public bool Paused { get; set; }

    public float Speed => Speeds[_speed];

    /// <summary>From the start of a recording <paramref name="duration"/> seconds long, at normal speed and running.</summary>
    public void Restart(float duration)
    {
        Duration = MathF.Max(0f, duration);
        Time = 0f;
        _speed = NormalSpeed;
        Paused = false;
    }

    /// <summary>Runs on by <paramref name="realSeconds"/> of the viewer's time at the speed chosen; at the end it stops there, paused.</summary>
    public void Advance(float realSeconds)
    {
        if (Paused || !(realSeconds > 0f))
            return;
        Seek(Time + realSeconds * Speed);
        if (Time >= Duration)
            Paused = true;
    }

    /// <summary>Goes to <paramref name="seconds"/>, held within the recording.</summary>
    public void Seek(float seconds) => Time = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, Duration) : Time;

    public void Slower() => _speed = Math.Max(0, _speed - 1);

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);

    /// <summary>Paused at the end, playing starts again from the beginning.</summary>
    public void TogglePause()
    {
        if (Paused && Time >= Duration)
            Time = 0f;
        Paused = !Paused;
    }

    /// <summary>"1/4x", "1/2x", "1x", "2x", "4x": in letters the game's font has.</summary>
    public string SpeedCaption => Captions[_speed];

    private static readonly string[] Captions = ["1/4x", "1/2x", "1x", "2x", "4x"];
}
