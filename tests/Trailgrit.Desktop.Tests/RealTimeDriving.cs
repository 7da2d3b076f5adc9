namespace Trailgrit.Desktop.Tests;

/// <summary>
/// A window run that drives on real time (a keyboard slide held for so many wall seconds) and the
/// publish of the download, the heaviest job of the suite, take turns: with the machine loaded by
/// the publish, the window's physics falls behind real time and the slide ends before it scores.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealTimeDriving
{
    public const string Name = "Real-time driving and the publish";
}
