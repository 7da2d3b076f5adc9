using System.Collections;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.RaceUi;

/// <summary>Lights a row of arrows one after another, every 0.2 s of scaled time, then darkens them all and starts again.</summary>
public sealed class ArrowAnim : Behaviour
{
    // A wait only holds its length, so one serves every step of every row of arrows.
    private static readonly Wait Step = Wait.Seconds(0.2f);

    public GameObject[] ArrowOn = [];

    /// <summary>The next arrow to light.</summary>
    public int i;

    protected override void OnStart() => StartRoutine(ArrowC(), nameof(ArrowC));

    private IEnumerator ArrowC()
    {
        while (i < ArrowOn.Length)
        {
            ArrowOn[i].SetActive(true);
            i++;
            yield return Step;
            if (i != ArrowOn.Length)
                continue;
            i = 0;
            foreach (var arrow in ArrowOn)
                arrow.SetActive(false);
        }
    }
}
