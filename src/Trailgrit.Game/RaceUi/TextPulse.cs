using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>A label's pop: it jumps to a larger size and settles back, restarted each time the text steps up.</summary>
public sealed class TextPulse : Behaviour
{
    /// <summary>Seconds the label takes to settle back to its size.</summary>
    public const float Seconds = 0.35f;

    /// <summary>How much larger the label starts, as a fraction of its size.</summary>
    public const float Growth = 0.6f;

    private Label? _label;
    private float _restSize;
    private float _left;

    /// <summary>Times the pop was restarted.</summary>
    public int Plays { get; private set; }

    /// <summary>Restarts the pop from its first frame.</summary>
    public void Restart()
    {
        Plays++;
        _left = Seconds;
    }

    protected override void OnWake()
    {
        _label = GetComponent<Label>();
        _restSize = _label?.FontSize ?? 0f;
    }

    protected override void OnFrame()
    {
        if (_label is null)
            return;
        _left = MathF.Max(0f, _left - Time.FrameDeltaTime);
        _label.FontSize = _restSize * (1f + Growth * _left / Seconds);
    }
}
