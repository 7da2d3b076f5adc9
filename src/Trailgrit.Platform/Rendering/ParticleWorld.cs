namespace Trailgrit.Platform.Rendering;

/// <summary>
/// The particle pools and ground marks the window draws, each pool as one batch. A scene adds the
/// ones it made and removes them when it goes; the window moves them all on once a frame.
/// </summary>
public sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly List<SkidMarks> _marks = [];

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public IReadOnlyList<SkidMarks> Marks => _marks;

    public void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void Add(SkidMarks marks)
    {
        if (!_marks.Contains(marks))
            _marks.Add(marks);
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    public void Remove(SkidMarks marks) => _marks.Remove(marks);

    /// <summary>Ages, moves and fades everything by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        for (var i = 0; i < _systems.Count; i++)
            _systems[i].Advance(seconds);
        for (var i = 0; i < _marks.Count; i++)
            _marks[i].Advance(seconds);
    }
}
