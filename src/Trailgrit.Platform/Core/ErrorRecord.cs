namespace Trailgrit.Platform.Core;

/// <summary>
/// What the runtime remembers of the exceptions game code raised: every one counted, the first few of
/// each kind logged in full, and after that only the count, at every tenfold. A behaviour that throws in
/// every frame for hours therefore costs a handful of log lines and no memory beyond a few records.
/// </summary>
/// <remarks>
/// A kind is a place (the callback and its object, or the system and its step) and an exception type;
/// the message is left out of it because messages often carry changing numbers.
/// </remarks>
public sealed class ErrorRecord
{
    /// <summary>Errors of one kind logged in full before only their count is.</summary>
    public const int FullLinesPerKind = 3;

    /// <summary>Exceptions kept for inspection, the earliest ones.</summary>
    public const int KeptErrors = 64;

    // Beyond this many kinds, new kinds share one count, so even errors from ever-new places stay bounded.
    private const int MaximumKinds = 256;
    private const string OtherKinds = "other places";

    private readonly Log _log;
    private readonly Dictionary<(string Where, Type Type), long> _counts = new();
    private readonly List<Exception> _kept = new();

    internal ErrorRecord(Log log) => _log = log;

    /// <summary>Every error reported since the runtime started.</summary>
    public long Count { get; private set; }

    /// <summary>The first <see cref="KeptErrors"/> errors.</summary>
    public IReadOnlyList<Exception> Kept => _kept;

    /// <summary>The latest error, or null before the first.</summary>
    public Exception? Latest { get; private set; }

    internal void Report(string where, Exception e)
    {
        Count++;
        Latest = e;
        if (_kept.Count < KeptErrors)
            _kept.Add(e);

        (string Where, Type Type) kind = (where, e.GetType());
        if (!_counts.ContainsKey(kind) && _counts.Count >= MaximumKinds)
            kind = (OtherKinds, typeof(Exception));
        var count = _counts.GetValueOrDefault(kind) + 1;
        _counts[kind] = count;

        if (count < FullLinesPerKind)
            _log.Write($"error in {where}: {e.GetType().Name}: {e.Message}");
        else if (count == FullLinesPerKind)
            _log.Write($"error in {where}: {e.GetType().Name}: {e.Message} (from here on repeats are counted, not logged)");
        else if (IsPowerOfTen(count))
            _log.Write($"error in {kind.Where}: {kind.Type.Name} has now happened {count} times");
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0)
            n /= 10;
        return n == 1;
    }
}
