using Trailgrit.Game.Garage;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Fills the route panel's cards for the track just chosen each time the panel opens: each
/// route's map, its length and the best time trial run on it, or no best line when there is none.
/// </summary>
public sealed class RouteCards : Behaviour
{
    /// <summary>Each card's map, length and best-time line, by route index.</summary>
    public Image[] Maps = [];

    public Label[] Lengths = [];

    public Label[] Bests = [];

    protected override void OnEnabled()
    {
        var track = KeshMainHandler.WhichTrack;
        if (track < 0 || track >= TrackEnvironments.All.Count)
            return;
        var environment = TrackEnvironments.All[track];
        var layout = TrackLayout.Of(environment);
        for (var r = 0; r < Maps.Length; r++)
        {
            var shown = r < layout.Routes.Count;
            Maps[r].GameObject.SetActive(shown);
            Lengths[r].Text = shown ? RoutePreview.Length(layout.Routes[r].Length) : "";
            var best = Runtime.Store?.GetFloat(SaveKeys.BestTimeOn(track, r)) ?? 0f;
            Bests[r].Text = best > 0f ? "BEST " + GameUI.FormatSeconds(best) : "";
            if (shown)
                Maps[r].Texture = RoutePreview.Of(environment, r);
        }
    }
}
