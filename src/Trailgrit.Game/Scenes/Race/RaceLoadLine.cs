using System.Collections;
using System.Globalization;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Writes one log line per race load once its first frame has been drawn: what the load cost in
/// all, and in building the scene, sending it to the card and drawing that frame, so that a
/// player's bug report about a slow start carries the figures.
/// </summary>
public sealed class RaceLoadLine : Behaviour
{
    /// <summary>The race as the line names it: environment, route and field.</summary>
    public string Race = "";

    protected override void OnStart() => StartRoutine(AfterFirstFrame(), nameof(AfterFirstFrame));

    /// <summary>The line for a load's figures, in whole milliseconds; the first frame's figure leaves its upload out.</summary>
    public static string Text(SceneLoadTiming load, string race) => string.Create(CultureInfo.InvariantCulture,
        $"race loaded in {load.TotalMilliseconds:F0} ms (build {load.BuildMilliseconds:F0}, upload {load.UploadMilliseconds:F0}, first frame {load.FirstFrameMilliseconds - load.UploadMilliseconds:F0}): {race}");

    private IEnumerator AfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        if (Runtime.Scenes.LastLoad is { IsComplete: true } load)
            Runtime.Log.Write(Text(load, Race));
    }
}
