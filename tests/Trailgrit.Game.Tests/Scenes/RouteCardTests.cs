/*
 * Checks the route-choice panel from two sides. One test drives the menu in a headless host: it
 * seeds the save store, loads the scene, picks two tracks in turn and takes a snapshot of the
 * cards after each. The other needs no scene: it scans a route picture's pixels and compares what
 * is drawn with the centre line of the same route in the track layout. The store must be filled
 * and the scenes registered before the menu loads.
 */
using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tests.Promotion;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.Scenes;

/// <summary>The route panel's cards in the real menu: each route's map, length and best time for the track chosen.</summary>
[Collection(GarageCollection.Name)]
public sealed class RouteCardTests : IDisposable
{
    private readonly HeadlessHost _host = new(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new OfflineWebClient()));

    /// <summary>
    /// Field initialisers run before a constructor's body, so the host already exists when the
    /// statics are reset.
    /// </summary>
    public RouteCardTests() => GarageFixture.ResetStatics();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_card_shows_the_chosen_tracks_route_its_length_and_a_best_time_only_where_one_was_run()
    {
        _host.Store.SetInt(SaveKeys.WhichTrackNo(TrackEnvironments.Modern), 1);
        // Routes count from 0 here but the cards from 1, so this time belongs to card "Route2".
        // The label expected below is 01:01.23, so hundredths are cut, not rounded: 61.237 s would
        // round to 01:01.24.
        _host.Store.SetFloat(SaveKeys.BestTimeOn(TrackEnvironments.Modern, 1), 61.237f);
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));
        _host.LoadScene(GameScenes.Menu);
        _host.Step(2);
        var garage = _host.Runtime.FindObjectOfType<KeshMainHandler>()!;

        garage.OnTrackSelection(TrackEnvironments.Hills);
        _host.Step(1);
        var hills = Cards();
        garage.OnWhichButton("BackFromPanels");
        garage.OnTrackSelection(TrackEnvironments.Modern);
        _host.Step(1);
        var modern = Cards();

        // The panel is one for every track: opened again for another, its maps and lengths follow it.
        var routes = TrackLayout.Of(TrackEnvironments.All[TrackEnvironments.Modern]).Routes;
        for (var r = 0; r < 2; r++)
        {
            Assert.NotSame(hills[r].Map, modern[r].Map);
            // The tolerance admits a label rounded to one decimal, which can be 0.05 km off, plus
            // a little float error.
            Assert.Equal(routes[r].Length / 1000f, float.Parse(modern[r].Length.Replace(" km", ""), CultureInfo.InvariantCulture), 0.051f);
        }
        Assert.NotEqual(modern[0].Map!.Pixels, modern[1].Map!.Pixels);
        Assert.Equal(["", "", "", "BEST 01:01.23"], [hills[0].Best, hills[1].Best, modern[0].Best, modern[1].Best]);
    }

    [Theory]
    [MemberData(nameof(Tracks.RouteDrivingTests.EveryRoute), MemberType = typeof(Tracks.RouteDrivingTests))]
    public void A_map_fits_its_route_into_the_picture_with_its_proportions_and_marks_the_start(int environment, int route)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]).Routes[route];
        var picture = RoutePreview.Of(TrackEnvironments.All[environment], route);
        var pixels = picture.Pixels!;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        var (roadMin, roadMax) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        var white = new List<Vector2>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // Four bytes per pixel, rows from the top, with alpha last; fully transparent
                // pixels count as background.
                var i = (y * picture.Width + x) * 4;
                if (pixels[i + 3] == 0)
                    continue;
                min = Vector2.Min(min, new Vector2(x, y));
                max = Vector2.Max(max, new Vector2(x, y));
                // Only pure white counts as the start mark, and red well above blue as road. The
                // road gets bounds of its own, so the mark cannot widen them.
                if (pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255)
                    white.Add(new Vector2(x, y));
                else if (pixels[i] > pixels[i + 2] + 100)
                    (roadMin, roadMax) = (Vector2.Min(roadMin, new Vector2(x, y)), Vector2.Max(roadMax, new Vector2(x, y)));
            }
        }
        var ground = layout.Centre.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var low = ground.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var high = ground.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        var drawn = max - min;
        // The longer side fills the picture but for its margin; the other keeps the route's proportion.
        Assert.InRange(MathF.Max(drawn.X, drawn.Y), picture.Width - 30f, picture.Width - 1f);
        // Line width pulls the ratio towards 1, hence the tolerance: 200 by 100 drawn 5 pixels
        // larger each way gives 205 / 105 = 1.95, not 2.
        Assert.Equal((high.X - low.X) / (high.Y - low.Y), drawn.X / drawn.Y, 0.12f);
        // The start is white where the start line lies, x to the right and z up the picture, measured
        // on the orange road line's middle (its pixels' bounds less its half-width each side).
        var start = layout.Centre[0];
        var u = (start.X - low.X) / (high.X - low.X);
        // Picture rows grow downwards, so the highest z gives 0, the top.
        var v = (high.Y - start.Z) / (high.Y - low.Y);
        const float halfLine = 2.5f;
        var line = roadMax - roadMin - new Vector2(2f * halfLine);
        // For example, road bounds from x = 10 to 115 leave 100 between line middles; u = 0.25
        // expects 10 + 2.5 + 25 = 37.5.
        var expected = roadMin + new Vector2(halfLine) + new Vector2(u * line.X, v * line.Y);
        // Checked first, since averaging no pixels would give NaN and a misleading message about
        // the position.
        Assert.NotEmpty(white);
        Assert.True(Vector2.Distance(white.Aggregate(Vector2.Zero, (a, b) => a + b) / white.Count, expected) < 4f, $"start drawn at {expected}?");
    }

    private (Texture? Map, string Length, string Best)[] Cards()
    {
        var panel = _host.Runtime.Scenes.Active.FindRoot("Canvas")!.Transform.Find("ModeSelectionPanel")!;
        // ToArray reads the cards at once; a lazy query kept from the first track would read the
        // panel after it had changed to the second.
        return Enumerable.Range(1, 2).Select(r =>
        {
            var card = panel.Find("Route" + r)!;
            return (card.Find("MapFrame/Map")!.GameObject.GetComponent<Image>()!.Texture,
                card.Find("Length")!.GameObject.GetComponent<Label>()!.Text,
                card.Find("Best")!.GameObject.GetComponent<Label>()!.Text);
        }).ToArray();
    }
}
