namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The time trial's long window run and the publish of the download, the heaviest job of the suite,
/// take turns: the run drives on the fixed step and scores however loaded the machine is, but
/// beside the publish its frames, and so the run, take several times longer.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealTimeDriving
{
    public const string Name = "Real-time driving and the publish";
}
