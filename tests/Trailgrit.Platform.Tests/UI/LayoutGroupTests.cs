/*
 * Checks where stack, grid and flow groups put their members, by comparing exact rectangles after
 * a headless frame. The table of cases feeds two theories: one compares positions, the other
 * checks that a panel's first showing allocates nothing. The facts that follow cover what the
 * table can't express: spaces, stacks that fit their own length, groups that place their plain
 * children, members that lie under another parent, and refused members. Nearly every test builds
 * its scene in LoadScene and then steps the host, because rectangles are only read once a frame
 * has laid them out.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Tests.UI;

/// <summary>
/// The stack, grid and flow containers, laid out by the canvas headless. Every case puts its members
/// in an area of 400×300 at (100, 50) with 10 pixels of padding, so the content runs x 110–490, y 60–340.
/// </summary>
public sealed class LayoutGroupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a scene left by
    /// another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Group is a function because its area exists only while a scene is being built, and each
    /// theory needs a fresh one. Members and Expected run in parallel by index. Hidden is the index
    /// of the member to deactivate, -1 for none; its Expected entry is only a filler that is not
    /// compared.
    /// </summary>
    private sealed record Case(Func<RectTransform, LayoutGroup> Group, (float W, float H, float Grow)[] Members, UiRect[] Expected, int Hidden = -1);

    /// <summary>
    /// The content is 380×280, and the expected numbers follow from that. Centred column: 40 + 10 +
    /// 60 = 110, leaving 170, so it starts at 60 + 85 = 145. Grow weights 1 and 3: 380 - 80 = 300
    /// is split 75 and 225, giving widths 115 and 265. Spread column: 280 - 120 = 160 makes two
    /// gaps of 80. Centred flow: the first line is 210 wide and starts at 110 + 85 = 195, and the
    /// 300 wide member would pass the edge, so it opens a line at y 60 + 40.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["column at the start, each member at its size"] = new(r => StackLayout.Column(r, 10f, 10f),
            [(100, 40, 0), (200, 60, 0)], [new(110, 60, 100, 40), new(110, 110, 200, 60)]),
        ["column stretched across and centred along"] = new(r => StackLayout.Column(r, 10f, 10f, Align.Stretch, Align.Center),
            [(100, 40, 0), (200, 60, 0)], [new(110, 145, 380, 40), new(110, 195, 380, 60)]),
        ["row at the end on both axes"] = new(r => StackLayout.Row(r, 5f, 10f, Align.End, Align.End),
            [(50, 20, 0), (70, 40, 0)], [new(365, 320, 50, 20), new(420, 300, 70, 40)]),
        ["row whose middle member takes the room left"] = new(r => StackLayout.Row(r, 10f, 10f),
            [(50, 20, 0), (30, 20, 1), (50, 20, 0)], [new(110, 60, 50, 20), new(170, 60, 260, 20), new(440, 60, 50, 20)]),
        ["room shared by grow weights"] = new(r => StackLayout.Row(r, 0f, 10f),
            [(40, 20, 1), (40, 20, 3)], [new(110, 60, 115, 20), new(225, 60, 265, 20)]),
        ["column spread to both ends"] = new(r => StackLayout.Column(r, 0f, 10f, justify: Align.Stretch),
            [(50, 40, 0), (50, 40, 0), (50, 40, 0)], [new(110, 60, 50, 40), new(110, 180, 50, 40), new(110, 300, 50, 40)]),
        ["a hidden member takes no space"] = new(r => StackLayout.Column(r, 10f, 10f),
            [(50, 40, 0), (50, 500, 0), (50, 40, 0)], [new(110, 60, 50, 40), default, new(110, 110, 50, 40)], Hidden: 1),
        ["members too long for the stack overflow its end"] = new(r => StackLayout.Column(r, 0f, 10f, justify: Align.Center),
            [(50, 200, 1), (50, 200, 0)], [new(110, 60, 50, 200), new(110, 260, 50, 200)]),
        ["grid fills cells row by row"] = new(r => GridLayout.On(r, 3, new Vector2(100, 50), new Vector2(10, 20), 10f),
            [(1, 1, 0), (1, 1, 0), (1, 1, 0), (1, 1, 0)], [new(110, 60, 100, 50), new(220, 60, 100, 50), new(330, 60, 100, 50), new(110, 130, 100, 50)]),
        ["grid centres a member in its cell"] = new(r => { var g = GridLayout.On(r, 2, new Vector2(100, 50), padding: 10f); g.Align = Align.Center; return g; },
            [(40, 20, 0), (40, 20, 0)], [new(140, 75, 40, 20), new(240, 75, 40, 20)]),
        ["flow wraps a member that would pass the right edge"] = new(r => FlowLayout.On(r, new Vector2(10, 10), 10f),
            [(150, 30, 0), (150, 40, 0), (150, 30, 0), (60, 20, 0)], [new(110, 60, 150, 30), new(270, 60, 150, 40), new(110, 110, 150, 30), new(270, 110, 60, 20)]),
        ["flow centres each line and its members in it"] = new(r => { var f = FlowLayout.On(r, new Vector2(10, 0), 10f, Align.Center); f.Align = Align.Center; return f; },
            [(100, 20, 0), (100, 40, 0), (300, 20, 0)], [new(195, 70, 100, 20), new(305, 60, 100, 40), new(150, 100, 300, 20)]),
        ["flow keeps a member wider than the line on a line of its own"] = new(r => FlowLayout.On(r, new Vector2(10, 10), 10f),
            [(500, 30, 0), (50, 30, 0)], [new(110, 60, 500, 30), new(110, 100, 50, 30)]),
    };

    /// <summary>
    /// Only the names travel as theory data and each test looks its case up again, so an entry
    /// added to the table runs in both theories under a readable name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Places_its_members(string name)
    {
        var @case = Cases[name];
        var members = new List<RectTransform>();
        _host.LoadScene(scene =>
        {
            var area = Ui.Rect(Ui.Canvas(scene).RectTransform, "Area");
            area.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(400f, 300f));
            var group = @case.Group(area);
            for (var i = 0; i < @case.Members.Length; i++)
            {
                // The width and height become the member's own size, which a group may still
                // override: stretching replaces the width in a column, and growing replaces the
                // width in a row.
                var (w, h, grow) = @case.Members[i];
                var member = Ui.Rect(area, "Member" + i);
                // Anchors and positions mean nothing to a group: only the size counts.
                member.Place(new Vector2(1f, 1f), new Vector2(-999f, 999f), new Vector2(w, h));
                members.Add(group.Add(member, grow));
                // Hiding comes after Add, so the group does hold the member and has to skip it in
                // layout. The 500 high hidden member would otherwise push the third one from y 110
                // far past the end.
                if (i == @case.Hidden)
                    member.GameObject.SetActive(false);
            }
        });
        // Laying out is the canvas's work within a frame; without this step the rectangles would
        // not yet show the group's placing.
        _host.Step();

        for (var i = 0; i < members.Count; i++)
            if (i != @case.Hidden)
                Assert.Equal(@case.Expected[i], members[i].Rect);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Shown_for_the_first_time_it_lays_out_without_allocating(string name)
    {
        var @case = Cases[name];
        RectTransform area = null!;
        _host.LoadScene(scene =>
        {
            area = Ui.Rect(Ui.Canvas(scene).RectTransform, "Area");
            area.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(400f, 300f));
            var group = @case.Group(area);
            for (var i = 0; i < @case.Members.Length; i++)
                group.Add(Ui.Rect(area, "Member" + i).Place(Vector2.Zero, Vector2.Zero, new Vector2(@case.Members[i].W, @case.Members[i].H)), @case.Members[i].Grow);
            // A panel that waits hidden, as the pause panel does until the pause.
            area.GameObject.SetActive(false);
        });
        // These frames run with the area hidden, so whatever loading and the first frames allocate
        // falls before the counter is read.
        _host.Step(2);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads don't disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Activation lies inside the measured stretch, so both switching the panel on and its
        // first layout must come out at exactly 0 bytes.
        area.GameObject.SetActive(true);
        _host.Step();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_space_widens_one_gap_and_a_grown_space_pushes_the_rest_to_the_far_end()
    {
        // Row 0 covers y 60–100. The space adds 20 to the usual gap of 10 and brings no second
        // gap, so row 1 starts at 130. Three rows, two gaps and the space use 160 of the 280, and
        // the growing space takes the remaining 120: 170 + 10 + 120 = 300, which ends row 2 at the
        // content's edge of 340.
        var rows = new RectTransform[3];
        _host.LoadScene(scene =>
        {
            var area = Ui.Rect(Ui.Canvas(scene).RectTransform, "Area");
            area.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(400f, 300f));
            var column = StackLayout.Column(area, 10f, 10f);
            for (var i = 0; i < rows.Length; i++)
                rows[i] = Ui.Rect(area, "Row" + i).Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 40f));
            column.Add(rows[0]);
            // AddSpace returns the stack, so the row added next in the chain is the one that
            // stands after the space.
            column.AddSpace(20f).Add(rows[1]);
            column.AddSpace(0f, grow: 1f).Add(rows[2]);
        });
        _host.Step();

        Assert.Equal([60f, 130f, 300f], rows.Select(r => r.Rect.Y));
    }

    [Fact]
    public void A_fitting_stack_grows_its_card_with_its_rows_and_a_fitting_member_counts_at_its_need()
    {
        // With the card at (20, 30) and 20 of padding, the button starts at y 50 and is 56 high,
        // so the nested column starts at 50 + 56 + 10 = 116. Its own need is 4 + 30 + 5 + 30 + 4 =
        // 73, which puts the last member at 116 + 73 + 10 = 199.
        Image card = null!;
        RectTransform inner = null!, after = null!;
        _host.LoadScene(scene =>
        {
            var panel = Ui.Rect(Ui.Canvas(scene).RectTransform, "Panel");
            panel.Stretch();
            card = Ui.Panel(panel, "Card");
            // The height of 999 is deliberately wrong: FitLength has to replace it with the length
            // the members need.
            card.RectTransform.Place(Vector2.Zero, new Vector2(20f, 30f), new Vector2(240f, 999f));
            var menu = StackLayout.Column(card.RectTransform, 10f, 20f, Align.Stretch);
            menu.FitLength = true;
            menu.Add(Ui.Button(panel, "Play", "PLAY"));
            // A nested column that fits itself: 2 rows of 30 with 5 between and 4 of padding each end.
            var group = Ui.Column(panel, "Group", 5f, 4f);
            group.FitLength = true;
            inner = menu.Add(group.RectTransform);
            // The rows arrive after their column has joined the menu, so its length must be
            // measured during layout and not taken at Add.
            for (var i = 0; i < 2; i++)
                Ui.Rect(group.RectTransform, "Row" + i).SizeDelta = new Vector2(50f, 30f);
            after = menu.Add(Ui.Rect(panel, "After"));
            // A width of 0 does no harm here, since the menu stretches its members to the full 200
            // across.
            after.SizeDelta = new Vector2(0f, 40f);
        });
        _host.Step();

        Assert.Equal(new UiRect(40f, 116f, 200f, 73f), inner.Rect);
        Assert.Equal(199f, after.Rect.Y);
        Assert.Equal(20f + 56f + 10f + 73f + 10f + 40f + 20f, card.RectTransform.Rect.Height);

        // Hiding the last member must take away its height and the gap before it: 229 - 40 - 10 =
        // 179.
        after.GameObject.SetActive(false);
        _host.Step();
        Assert.Equal(20f + 56f + 10f + 73f + 20f, card.RectTransform.Rect.Height);
    }

    [Fact]
    public void A_group_given_no_members_places_its_own_children_and_follows_changes_the_next_frame()
    {
        // No Add is called here, so the column takes its own children in child order. The padding
        // gives 8 at the sides and 6 at top and bottom, hence rows at 6, 6 + 20 + 4 = 30 and 54.
        StackLayout column = null!;
        _host.LoadScene(scene =>
        {
            column = Ui.Column(Ui.Canvas(scene).RectTransform, "Rows", spacing: 4f, padding: new Padding(8f, 6f));
            column.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 400f));
            for (var i = 0; i < 3; i++)
                Ui.Rect(column.RectTransform, "Row" + i).SizeDelta = new Vector2(50f, 20f);
        });
        _host.Step();
        Assert.Equal([6f, 30f, 54f], Rows().Select(r => r.Rect.Y));

        // Both changes are made without telling the column. On the next frame row 0 is 60 high and
        // row 1 is skipped, so row 2 moves to 6 + 60 + 4 = 70.
        Rows()[0].SizeDelta = new Vector2(50f, 60f);
        Rows()[1].GameObject.SetActive(false);
        _host.Step();
        Assert.Equal((6f, 70f), (Rows()[0].Rect.Y, Rows()[2].Rect.Y));

        // The children are looked up by index on each call. A hidden row keeps its index, so entry
        // 2 is still the third row after row 1 is switched off.
        RectTransform[] Rows() => Enumerable.Range(0, 3).Select(i => column.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!).ToArray();
    }

    [Fact]
    public void A_card_places_the_buttons_that_lie_on_it_while_they_keep_their_own_paths()
    {
        // The buttons are children of the panel, not of the card, yet the card's column places
        // them: x 20 + 20 = 40, width 240 - 40 = 200, and y 50, then 50 + 56 + 10 = 116.
        Button play = null!, quit = null!;
        _host.LoadScene(scene =>
        {
            var panel = Ui.Rect(Ui.Canvas(scene).RectTransform, "Panel");
            panel.Stretch();
            var card = Ui.Panel(panel, "Card");
            card.RectTransform.Place(Vector2.Zero, new Vector2(20f, 30f), new Vector2(240f, 300f));
            var menu = StackLayout.Column(card.RectTransform, 10f, 20f, Align.Stretch);
            // Add hands back the very button it was given, so the tests can keep typed references
            // without a lookup.
            play = menu.Add(Ui.Button(panel, "Play", "PLAY"));
            quit = menu.Add(Ui.Button(panel, "Quit", "QUIT"));
        });
        _host.Step();

        Assert.Equal((new UiRect(40f, 50f, 200f, 56f), new UiRect(40f, 116f, 200f, 56f)), (play.RectTransform.Rect, quit.RectTransform.Rect));
        // The caption inside a placed button follows its button.
        Assert.Equal(new UiRect(48f, 50f, 184f, 56f), play.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.Rect);
        // Finding the button under its parent by its plain name shows that joining a group doesn't
        // move it in the hierarchy; code that looks it up by path keeps working.
        Assert.Same(play.GameObject, play.Transform.Parent!.Find("Play")!.GameObject);
    }

    [Fact]
    public void A_member_the_canvas_would_reach_before_its_group_is_refused()
    {
        // The asserts run while the scene is being built and no frame is stepped: Add itself must
        // refuse, not a later layout.
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            // Creation order matters: this sibling comes before the area. The members accepted
            // elsewhere in these tests are children of the group's own rectangle or siblings
            // created after it.
            var before = Ui.Rect(canvas, "Before");
            var area = Ui.Rect(canvas, "Area");
            // Its parent is neither the area nor the area's own parent, which is refused as well
            // even though it was created later.
            var elsewhere = Ui.Rect(Ui.Rect(canvas, "Other"), "Deep");
            var column = StackLayout.Column(area);
            var row = StackLayout.Row(area);
            // Once the column owns this member, the row on the same area may not take it too; a
            // member has one group to place it.
            var mine = column.Add(Ui.Rect(area, "Mine"));

            Assert.Throws<ArgumentException>(() => column.Add(before));
            Assert.Throws<ArgumentException>(() => column.Add(elsewhere));
            Assert.Throws<ArgumentException>(() => row.Add(mine));
            Assert.Throws<ArgumentOutOfRangeException>(() => GridLayout.On(area, 0, Vector2.One));
        });
    }
}
