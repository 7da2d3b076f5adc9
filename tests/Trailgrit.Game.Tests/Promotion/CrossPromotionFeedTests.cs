/*
 * Runs the promotion manager against a local server to check which advert it picks and what it
 * logs when a document or picture is bad. Each fixture is set up by serving its routes and calling
 * Start, then Settle waits for the fetches to end before anything is asserted. The icon and the
 * pop-up have separate feeds, so a test can break one and see that the other is unaffected.
 */
using Trailgrit.Game.Promotion;

namespace Trailgrit.Game.Tests.Promotion;

/// <summary>The feed over real HTTP on loopback: which advert is chosen, and each way a feed fails.</summary>
public sealed class CrossPromotionFeedTests
{
    /// <summary>
    /// The inline feeds below spell these addresses out in full, so a change here must be made
    /// there too.
    /// </summary>
    private const string A = "https://trailgrit.example/a";
    private const string B = "https://trailgrit.example/b";
    private const string C = "https://trailgrit.example/c";

    [Theory]
    [InlineData("<feed><ad><adstorelink>https://trailgrit.example/a</adstorelink><adimagelink>IMG</adimagelink></ad></feed>", new[] { A })]
    [InlineData("<feed><ad><adstorelink>https://trailgrit.example/a</adstorelink><adimagelink>IMG</adimagelink></ad>"
        + "<ad><adstorelink>https://trailgrit.example/b</adstorelink><adimagelink>IMG</adimagelink></ad>"
        + "<ad><adstorelink>https://trailgrit.example/c</adstorelink><adimagelink>IMG</adimagelink></ad></feed>", new[] { A, B, C })]
    // Candidates at any depth, one inside another, and a root that is itself an ad.
    [InlineData("<ad><adstorelink>https://trailgrit.example/a</adstorelink><adimagelink>IMG</adimagelink>"
        + "<group><ad><adstorelink>https://trailgrit.example/b</adstorelink><adimagelink>IMG</adimagelink>"
        + "<ad><adstorelink>https://trailgrit.example/c</adstorelink><adimagelink>IMG</adimagelink></ad></ad></group></ad>", new[] { A, B, C })]
    public void Every_ad_element_is_a_candidate_and_each_is_chosen_over_many_runs(string feed, string[] expected)
    {
        var chosen = new HashSet<string>();
        // Each seed gives two picks, one for the icon and one for the pop-up, so 24 seeds give 48
        // picks to cover at most three adverts. Fixed seeds keep the outcome the same from one
        // test run to the next.
        for (var seed = 1; seed <= 24; seed++)
        {
            using var fixture = new PromotionFixture(seed: seed);
            // Attribute arguments must be constants, so the feeds carry IMG until the fixture can
            // supply its own address.
            fixture.ServeXml("/icon.xml", feed.Replace("IMG", fixture.Url("/icon.png")));
            fixture.ServeXml("/popup.xml", feed.Replace("IMG", fixture.Url("/popup.png")));
            fixture.ServePicture("/icon.png");
            // The pop-up's picture differs in size from the icon's, which stays at the fixture's
            // default, so the size check below would catch the two being swapped.
            fixture.ServePicture("/popup.png", 32, 18);
            fixture.Start("/icon.xml", "/popup.xml");
            Assert.True(fixture.Settle());

            var manager = fixture.Manager;
            Assert.True(manager.IsIconAdReady() && manager.IsPopUpAdReady(), string.Join(" | ", fixture.Host.Log.Lines));
            Assert.Equal((8, 8, 32, 18), (manager.GetIconAdImage()!.Width, manager.GetIconAdImage()!.Height, manager.GetPopUpAdImage()!.Width, manager.GetPopUpAdImage()!.Height));
            chosen.Add(manager.GetIconAdStoreLink());
            chosen.Add(manager.GetPopUpAdStoreLink());
        }
        // Both sides are sorted because a set has no order. The comparison fails on an unexpected
        // link as well as on a missing one.
        Assert.Equal(expected.Order(), chosen.Order());
    }

    [Fact]
    public void Each_failure_is_one_log_line_and_leaves_only_its_own_advert_not_ready()
    {
        // A document without adverts for each kind: both messages.
        using (var fixture = new PromotionFixture())
        {
            // An element named advert is not a candidate, as the name has to be ad. Both feeds
            // read this document, so each logs its own message.
            fixture.ServeXml("/none.xml", "<feed><advert/></feed>");
            fixture.Start("/none.xml", "/none.xml");
            Assert.True(fixture.Settle());
            // The two fetches may end in either order, so both sides are sorted before they are
            // compared.
            Assert.Equal(
                new[]
                {
                    $"{CrossPromotionManager.IconNoAdMessage} (cross-promotion icon feed {fixture.Url("/none.xml")})",
                    $"{CrossPromotionManager.PopUpNoAdMessage} (cross-promotion pop-up feed {fixture.Url("/none.xml")})",
                }.Order(),
                fixture.Host.Log.Lines.Order());
            Assert.False(fixture.Manager.IsIconAdReady() || fixture.Manager.IsPopUpAdReady());
        }

        // 404 for the icon's document, an empty pop-up document.
        using (var fixture = new PromotionFixture())
        {
            // This path answers with an empty body, while /missing.xml is never served and so
            // gives the 404.
            fixture.Serve("/empty.xml", "application/xml", []);
            fixture.Start("/missing.xml", "/empty.xml");
            Assert.True(fixture.Settle());
            // Only the logged lines are sorted here, so the expected ones must be written in
            // sorted order. Rewording either message may mean swapping them.
            Assert.Equal(
                [$"HTTP/1.1 404 Not Found (cross-promotion icon feed {fixture.Url("/missing.xml")})",
                    $"{CrossPromotionManager.EmptyXmlMessage} (cross-promotion pop-up feed {fixture.Url("/empty.xml")})"],
                fixture.Host.Log.Lines.Order());
        }

        // 404 for the pop-up's document leaves the icon to show.
        using (var fixture = new PromotionFixture())
        {
            fixture.ServeXml("/icon.xml", fixture.Feed(A));
            fixture.ServePicture("/0.png");
            fixture.Start("/icon.xml", "/missing.xml");
            Assert.True(fixture.Settle());
            Assert.Equal([$"HTTP/1.1 404 Not Found (cross-promotion pop-up feed {fixture.Url("/missing.xml")})"], fixture.Host.Log.Lines);
            Assert.True(fixture.Manager.IsIconAdReady());
            Assert.False(fixture.Manager.IsPopUpAdReady());
        }

        // A picture address that gives no picture: the store link is already set, the advert not ready.
        using (var fixture = new PromotionFixture())
        {
            fixture.ServeXml("/icon.xml", fixture.Feed(A));
            // The content type claims PNG but the bytes are text, so the failure comes from
            // reading the picture and not from the request.
            fixture.Serve("/0.png", "image/png", "GIF89a, or so it says"u8.ToArray());
            // Renaming the element leaves an advert with a store link but no picture address,
            // which fails before any picture is fetched.
            fixture.ServeXml("/popup.xml", fixture.Feed(B).Replace("<adimagelink>", "<other>").Replace("</adimagelink>", "</other>"));
            fixture.Start("/icon.xml", "/popup.xml");
            Assert.True(fixture.Settle());
            Assert.Equal(A, fixture.Manager.GetIconAdStoreLink());
            Assert.False(fixture.Manager.IsIconAdReady() || fixture.Manager.IsPopUpAdReady());
            // A link can be present on an advert that is not ready, so readiness has to be asked
            // for separately.
            Assert.Equal(B, fixture.Manager.GetPopUpAdStoreLink());
            // With exactly two lines, the two searches below account for the whole log, whichever
            // failure came first.
            Assert.Equal(2, fixture.Host.Log.Lines.Count);
            Assert.Contains(fixture.Host.Log.Lines, l => l.StartsWith(CrossPromotionManager.NoTextureMessage + ": ", StringComparison.Ordinal)
                && l.EndsWith($" (cross-promotion icon feed {fixture.Url("/icon.xml")}, picture {fixture.Url("/0.png")})", StringComparison.Ordinal));
            Assert.Contains(fixture.Host.Log.Lines, l => l.EndsWith("the chosen ad has no adimagelink", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_visit_of_the_scene_neither_fetches_again_nor_resets()
    {
        using var fixture = new PromotionFixture();
        fixture.ServeXml("/icon.xml", fixture.Feed(A));
        fixture.ServeXml("/popup.xml", fixture.Feed(B));
        fixture.ServePicture("/0.png");
        fixture.Start("/icon.xml", "/popup.xml");
        Assert.True(fixture.Settle());
        var first = fixture.Manager;

        fixture.Start("/icon.xml", "/popup.xml");
        // A few frames give a second manager or a repeated fetch the chance to show itself before
        // the counts are checked.
        fixture.Host.Step(3);

        Assert.Same(first, fixture.Manager);
        Assert.True(first.IsIconAdReady() && first.IsPopUpAdReady());
        Assert.Single(fixture.Host.Runtime.FindObjectsOfType<CrossPromotionManager>());
        // Both feeds name the same picture and each fetches it for itself, so 2 hits are the first
        // visit's alone.
        Assert.Equal((1, 1, 2), (fixture.Hits("/icon.xml"), fixture.Hits("/popup.xml"), fixture.Hits("/0.png")));
    }
}
