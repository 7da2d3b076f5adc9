using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Garage;

/// <summary>How long the frame just shown took, in milliseconds, as whatever draws the game measured it.</summary>
public interface IFrameTimer
{
    double LastFrameMilliseconds { get; }
}

/// <summary>
/// Picks the graphics level on a first start, while the save holds no choice yet: it shows a few
/// frames at each level from the lightest up and keeps the highest level whose frames fit 60 fps with
/// room to spare, since a race with its field of cars costs more than the menu it measures. A level
/// that misses stops the climb: the heavier ones draw more still. The player's choice always wins:
/// one made while it measures ends the measurement, and nothing measures again once a level is stored.
/// </summary>
public sealed class QualityAutoPick
{
    public const double BudgetMilliseconds = 1000.0 / 60.0;

    /// <summary>
    /// The share of the budget a level may use in the measured frames. The city race with its full
    /// field took 7.0 ms a frame where the menu's first frames took 4.5 at the same level, about
    /// 1.5 times as long: at half the budget the race keeps a fifth of it to spare.
    /// </summary>
    public const double Headroom = 0.5;

    /// <summary>Frames not counted after each change of level: render targets are made again and meshes uploaded.</summary>
    public const int WarmUpFrames = 3;

    public const int MeasuredFrames = 8;

    /// <summary>
    /// Edge smoothing is fixed when the window opens. Where the window has none, a level that asks for
    /// it is charged what smoothing was measured to cost: about 80 % of a frame.
    /// </summary>
    public const double SmoothingCost = 1.8;

    private readonly IFrameTimer _timer;
    private readonly IQualitySettings _quality;
    private readonly bool _smoothingMissing;
    private readonly double[] _measured = new double[MeasuredFrames];
    private readonly List<double> _perLevel = new();
    private int _trying = QualityPresets.Lowest;
    private int _frames;
    private int _fitting;

    /// <summary>Starts measuring at the lightest level.</summary>
    public QualityAutoPick(IFrameTimer timer, IQualitySettings quality, bool smoothingMissing)
    {
        _timer = timer;
        _quality = quality;
        _smoothingMissing = smoothingMissing;
        _quality.Level = _trying;
    }

    /// <summary>True once the measurement is over, by a pick or by the player's own choice.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The level picked, once done; null while measuring and when the player chose instead.</summary>
    public int? Picked { get; private set; }

    /// <summary>The frame time each level measured was judged by, lightest first (smoothing's charge included).</summary>
    public IReadOnlyList<double> MeasuredMilliseconds => _perLevel;

    /// <summary>
    /// The level the pick keeps for the given frame times, lightest level first: the climb goes on
    /// while levels fit the budget with the headroom.
    /// </summary>
    public static int Choose(IReadOnlyList<double> frameMilliseconds, bool smoothingMissing)
    {
        var fitting = QualityPresets.Lowest;
        for (var i = 0; i < frameMilliseconds.Count && i + QualityPresets.Lowest <= QualityPresets.Highest; i++)
        {
            var level = i + QualityPresets.Lowest;
            if (Charged(level, frameMilliseconds[i], smoothingMissing) > BudgetMilliseconds * Headroom)
                break;
            fitting = level;
        }
        return fitting;
    }

    /// <summary>Takes the time of the frame just shown; true when the measurement is over.</summary>
    public bool FrameShown()
    {
        if (IsDone)
            return true;
        if (_quality.Level != _trying)
            return Finish(null);
        if (_frames >= WarmUpFrames)
            _measured[_frames - WarmUpFrames] = _timer.LastFrameMilliseconds;
        if (++_frames < WarmUpFrames + MeasuredFrames)
            return false;
        var cost = Cost(_trying);
        _perLevel.Add(cost);
        var fits = cost <= BudgetMilliseconds * Headroom;
        if (fits)
            _fitting = _trying;
        if (!fits || _trying == QualityPresets.Highest)
            return Finish(Math.Max(_fitting, QualityPresets.Lowest));
        _frames = 0;
        _quality.Level = ++_trying;
        return false;
    }

    /// <summary>
    /// Stores the pick as if it had been chosen on the settings screen, its button marked where the
    /// scene has the panel; does nothing when the player chose.
    /// </summary>
    public void Keep(Runtime runtime)
    {
        if (Picked is not { } level)
            return;
        if (runtime.FindObjectOfType<KeshGameSettings>() is { } settings)
            settings.QualitySetting(level);
        else
            runtime.Store?.SetInt(SaveKeys.QualitySetting, level);
    }

    /// <summary>The frame time a level is judged by: the slowest quarter's edge, so a few slow frames count but one stray frame does not decide.</summary>
    private double Cost(int level)
    {
        var sorted = (double[])_measured.Clone();
        Array.Sort(sorted);
        return Charged(level, sorted[sorted.Length * 3 / 4], _smoothingMissing);
    }

    private static double Charged(int level, double frame, bool smoothingMissing) =>
        smoothingMissing && QualityPresets.Smooths(level) ? frame * SmoothingCost : frame;

    private bool Finish(int? picked)
    {
        Picked = picked;
        if (picked is { } level)
            _quality.Level = level;
        IsDone = true;
        return true;
    }
}
