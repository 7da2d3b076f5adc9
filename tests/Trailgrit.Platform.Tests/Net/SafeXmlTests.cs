/*
 * Checks what SafeXml.TryParse gives back for a good document, which documents it refuses and with
 * what reason, and how deep elements may nest. Expected reasons are matched as fragments of the
 * message.
 */
using Trailgrit.Platform.Net;

namespace Trailgrit.Platform.Tests.Net;

public sealed class SafeXmlTests
{
    [Fact]
    public void Elements_are_found_at_any_depth_in_document_order_and_their_text_is_kept_unchanged()
    {
        const string xml = "<?xml version=\"1.0\"?><ad><!-- note --><adstorelink> https://a.example/x?a=1&amp;b=2 </adstorelink>"
            + "<other><ad><adstorelink>first</adstorelink><adstorelink>second</adstorelink>tail<![CDATA[ <raw> ]]></ad></other></ad>";

        Assert.True(SafeXml.TryParse(xml, out var root, out var problem), problem);
        // The search includes the root itself, which is therefore the first match.
        var ads = root.GetElementsByTagName("ad");

        Assert.Equal(2, ads.Count);
        Assert.Same(root, ads[0]);
        Assert.Equal(" https://a.example/x?a=1&b=2 ", ads[0].FirstChild("adstorelink")!.InnerText);
        Assert.Equal("first", ads[1].FirstChild("adstorelink")!.InnerText);
        // Text from child elements, plain text and CDATA is joined in document order with nothing
        // put between. The lookup below shows that names are case-sensitive.
        Assert.Equal("firstsecondtail <raw> ", ads[1].InnerText);
        Assert.Null(ads[1].FirstChild("AdStoreLink"));
    }

    [Theory]
    [InlineData("<!DOCTYPE a [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><a>&e;</a>", "DTD is prohibited")]
    [InlineData("<!DOCTYPE a SYSTEM \"http://127.0.0.1:1/a.dtd\"><a/>", "DTD is prohibited")]
    [InlineData("<a><b></a>", "does not match the end tag")]
    [InlineData("", "Root element is missing")]
    [InlineData("<a>&undefined;</a>", "undefined")]
    public void Documents_that_are_unsafe_or_broken_are_refused_with_a_reason(string xml, string problem)
    {
        Assert.False(SafeXml.TryParse(xml, out _, out var reason));
        Assert.Contains(problem, reason);
    }

    /// <summary>
    /// Tests both sides of the limit: a depth of exactly MaximumDepth is accepted and one more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(SafeXml.MaximumDepth, true)]
    [InlineData(SafeXml.MaximumDepth + 1, false)]
    [InlineData(10_000, false)]
    public void Nesting_is_capped(int depth, bool accepted)
    {
        // Each level is an ad element, so an accepted document must yield as many matches as its
        // depth.
        var xml = string.Concat(Enumerable.Repeat("<ad>", depth)) + string.Concat(Enumerable.Repeat("</ad>", depth));
        Assert.Equal(accepted, SafeXml.TryParse(xml, out var root, out _));
        if (accepted)
            Assert.Equal(depth, root.GetElementsByTagName("ad").Count);
    }
}
