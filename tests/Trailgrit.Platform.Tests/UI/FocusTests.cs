/*
 * Checks how keyboard, gamepad and pointer input move the interface focus and press controls. Most
 * tests build the same grid of named buttons inside a focus scope, send input through the headless
 * host, and compare the focused name and the log of clicks. The scope names a button for going
 * back and one to start on, and several tests add a second scope or hide the screen to see where
 * the focus goes. Control positions matter: directional moves are judged by them, so shifting a
 * button can change the expected answers.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Tests;

namespace Trailgrit.Platform.Tests.UI;

public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Names of clicked buttons in order, filled by the handlers AddButton attaches; a double click
    /// or a stray one shows up as an extra entry.
    /// </summary>
    private readonly List<string> _clicks = new();

    public void Dispose() => _host.Dispose();

    private UiFocus Focus => _host.Runtime.Require<UiSystem>().Focus;

    private string? Focused => Focus.Current?.Name;

    // A screen of buttons laid out as
    //   NW  N   NE
    //   W   C   E      (E a little lower than C, Far further right and higher)
    //   SW      SE  Far
    private Dictionary<string, Button> BuildGrid(Action<RectTransform>? extra = null)
    {
        // The extra callback gets the canvas after the grid is built, so what it adds comes later
        // in the hierarchy and can cover the grid. The final step lets the scope take its starting
        // focus, so tests begin on C.
        var buttons = new Dictionary<string, Button>();
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            var screen = Ui.Rect(canvas, "Screen");
            screen.Stretch();
            foreach (var (name, x, y) in new[]
                     {
                         ("NW", 100f, 100f), ("N", 300f, 100f), ("NE", 500f, 100f),
                         ("W", 100f, 300f), ("C", 300f, 300f), ("E", 500f, 330f),
                         ("SW", 100f, 500f), ("SE", 500f, 500f), ("Far", 900f, 420f),
                     })
                buttons[name] = AddButton(screen, name, x, y);
            // SW is clicked by the back input, and C is where the focus starts.
            Ui.FocusScope(screen.GameObject, buttons["SW"], buttons["C"]);
            extra?.Invoke(canvas);
        });
        _host.Step();
        return buttons;
    }

    private Button AddButton(RectTransform parent, string name, float x, float y)
    {
        var button = Ui.Button(parent, name, name);
        // The position is the top-left corner. C therefore spans x 300 to 420 and y 300 to 360,
        // with its centre at (360, 330).
        button.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(120f, 60f));
        button.Click += () => _clicks.Add(name);
        return button;
    }

    [Fact]
    public void A_panel_of_many_buttons_shown_for_the_first_time_takes_the_focus_and_the_keys_without_allocating()
    {
        GameObject small = null!, large = null!;
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            small = Panel(canvas, "Small", 2);
            large = Panel(canvas, "Large", 40);
        });
        var keys = _host.Runtime.Require<InputState>();
        // The small panel first, so that what any first showing does once has been done.
        foreach (var panel in (GameObject[])[small, large])
        {
            // These frames run before the count starts, so work left over from loading or from
            // hiding the previous panel stays out of it.
            _host.Step(2);
            // The counter covers this thread only, so allocations by other test threads do not
            // disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            panel.SetActive(true);
            _host.Step();
            keys.SetKey(Key.Tab, true);
            _host.Step();
            keys.SetKey(Key.Tab, false);
            _host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The total is taken before hiding, so only showing the panel and the Tab press are
            // measured.
            panel.SetActive(false);
            // The small panel is a warm-up for one-time costs; the limit of zero applies to the
            // 40-button panel, where a cost that grows with the number of buttons would appear.
            if (panel == large)
                Assert.Equal(0, allocated);
        }

        // Waiting hidden, as the race's pause panel does.
        GameObject Panel(RectTransform canvas, string name, int buttons)
        {
            var screen = Ui.Rect(canvas, name);
            screen.Stretch();
            // Eight buttons go in a row: index 39 lands in column 7 of row 4, at (1070, 420),
            // still within a 1280×720 canvas.
            for (var i = 0; i < buttons; i++)
                AddButton(screen, name + i, 20f + i % 8 * 150f, 20f + i / 8 * 100f);
            Ui.FocusScope(screen.GameObject, back: null);
            screen.GameObject.SetActive(false);
            return screen.GameObject;
        }
    }

    /// <summary>
    /// Centres explain the choices. From C at (360, 330), SW and SE are both 200 across and 200
    /// down, a tie. To the right, E is 200 away and 30 lower, while Far is 600 away and 120 lower.
    /// Tab from Far goes on to SW, the start of the next line down.
    /// </summary>
    [Theory]
    [InlineData("C", Key.UpArrow, "N")]
    [InlineData("C", Key.DownArrow, "SW")] // E is a little lower but far to the side; SW and SE tie, and the first built wins
    [InlineData("NE", Key.LeftArrow, "N")]
    [InlineData("SE", Key.UpArrow, "E")]
    [InlineData("C", Key.LeftArrow, "W")]
    [InlineData("C", Key.RightArrow, "E")] // a little lower, but far nearer than Far
    [InlineData("E", Key.RightArrow, "Far")]
    [InlineData("N", Key.UpArrow, "N")] // nothing above: the focus stays
    [InlineData("NW", Key.LeftArrow, "NW")]
    [InlineData("SW", Key.RightArrow, "SE")]
    [InlineData("C", Key.Tab, "E")] // reading order: E shares C's line
    [InlineData("Far", Key.Tab, "SW")]
    public void A_key_moves_the_focus_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        var buttons = BuildGrid();
        Focus.Focus(buttons[from]);

        _host.Press(key);

        Assert.Equal(expected, Focused);
        // Moving the focus must not press anything on the way.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_dpad_moves_the_south_button_presses_and_the_east_button_goes_back()
    {
        BuildGrid();

        _host.Press(GamepadButton.DpadUp);
        _host.Press(GamepadButton.South);
        _host.Press(GamepadButton.East);

        // Up goes from C to N, and South clicks it. East clicks SW, the scope's back button,
        // although the focus is still on N.
        Assert.Equal(["N", "SW"], _clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button_once(Key key)
    {
        BuildGrid();

        _host.Press(key);

        // The grid starts with C focused, so the key needs no move first. A single entry shows
        // that one press and release count once.
        Assert.Equal(["C"], _clicks);
    }

    [Fact]
    public void Focus_starts_on_the_main_button_and_on_the_first_in_reading_order_when_it_cannot_take_it()
    {
        var buttons = BuildGrid();
        Assert.Equal("C", Focused);

        var screen = buttons["C"].Transform.Parent!.GameObject;
        // C is disabled while the screen is hidden, so showing it again has to choose a starting
        // control anew, not repair an existing focus.
        screen.SetActive(false);
        buttons["C"].Interactable = false;
        screen.SetActive(true);
        _host.Step();
        Assert.Equal("NW", Focused);

        // Down goes from NW to W. Right from there would normally reach C.
        _host.Press(Key.DownArrow);
        _host.Press(Key.RightArrow);
        Assert.Equal("E", Focused); // the disabled C is passed over
    }

    [Fact]
    public void A_focused_button_that_stops_taking_the_focus_hands_it_to_its_nearest_neighbour()
    {
        var buttons = BuildGrid();
        // The button disables itself in its own click handler, so the focus is lost in the middle
        // of handling the key. N is 200 pixels away on the same line and E is 230 below, so N is
        // the nearer.
        buttons["NE"].Click += () => buttons["NE"].Interactable = false;
        Focus.Focus(buttons["NE"]);

        _host.Press(Key.Enter);

        Assert.Equal(["NE"], _clicks);
        Assert.Equal("N", Focused);
    }

    [Fact]
    public void A_card_over_the_screen_takes_the_keys_and_closing_it_gives_the_focus_back_where_it_was()
    {
        GameObject card = null!;
        var buttons = BuildGrid(canvas =>
        {
            var modal = Ui.Rect(canvas, "Modal");
            modal.Stretch();
            // The dimmed backdrop covers the screen, so none of its buttons can take the focus.
            Ui.Image(modal, "Backdrop", Trailgrit.Platform.Rendering.Color.Black.WithAlpha(0.5f)).RectTransform.Stretch();
            var ok = AddButton(modal, "Ok", 600f, 600f);
            var close = AddButton(modal, "Close", 800f, 600f);
            // Close is the back button here and Ok the starting one, so Enter and Escape below
            // each click a different button.
            Ui.FocusScope(modal.GameObject, close, ok);
            card = modal.GameObject;
            card.SetActive(false);
        });
        // The focus is moved off C first; otherwise returning to the remembered button would look
        // the same as a fresh start.
        _host.Press(Key.UpArrow);
        Assert.Equal("N", Focused);

        card.SetActive(true);
        _host.Step();
        Assert.Equal("Ok", Focused);
        _host.Press(Key.UpArrow); // nothing of the card above it, and the screen's buttons are under the veil
        Assert.Equal("Ok", Focused);
        _host.Press(Key.Enter);
        _host.Press(Key.Escape);

        card.SetActive(false);
        _host.Step();
        Assert.Equal(["Ok", "Close"], _clicks);
        Assert.Equal("N", Focused);
        // The name alone could match another object, so this confirms that the very same button
        // has the focus again.
        Assert.Same(buttons["N"], Focus.Current);
    }

    [Fact]
    public void The_key_that_opens_a_screen_does_nothing_in_it()
    {
        GameObject card = null!;
        var buttons = BuildGrid(canvas =>
        {
            var panel = Ui.Rect(canvas, "Panel");
            panel.Stretch();
            var inside = AddButton(panel, "Inside", 700f, 600f);
            // Inside is both the starting and the back button, so if the opening Enter carried
            // over into the panel, it would add a second click to the log.
            Ui.FocusScope(panel.GameObject, inside, inside);
            card = panel.GameObject;
            card.SetActive(false);
        });
        // The panel opens during the handling of Enter, and the focus is expected on Inside by the
        // time that single press is over.
        buttons["C"].Click += () => card.SetActive(true);

        _host.Press(Key.Enter);

        Assert.Equal(["C"], _clicks);
        Assert.Equal("Inside", Focused);
    }

    [Fact]
    public void A_screen_left_by_a_key_and_shown_again_starts_on_its_main_button()
    {
        var buttons = BuildGrid();
        var screen = buttons["C"].Transform.Parent!.GameObject;
        // Here the screen itself goes away. In the card test it stayed active underneath, which is
        // why its focus was remembered there and starts afresh here.
        buttons["N"].Click += () => screen.SetActive(false);
        _host.Press(Key.UpArrow);

        _host.Press(Key.Enter);
        Assert.Null(Focused); // nothing left on screen to hold it: no ring over the game

        screen.SetActive(true);
        _host.Step();
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void A_button_clicked_by_its_own_shortcut_is_not_clicked_again_by_the_same_key()
    {
        var buttons = BuildGrid();
        // C now has two ways to react to Enter, as the focused button and through its shortcut.
        // Both see the same key press, but one click must result.
        buttons["C"].GameObject.AddComponent<Shortcut>().Key = Key.Enter;

        _host.Press(Key.Enter);

        Assert.Equal(["C"], _clicks);
    }

    [Fact]
    public void The_pointer_moves_the_focus_to_what_it_presses_and_hides_the_ring_until_the_next_key()
    {
        var buttons = BuildGrid();

        Pointer.Click(_host, buttons["NE"].RectTransform.ScreenRect.Center);
        Assert.Equal("NE", Focused);
        Assert.False(Focus.RingVisible);

        // The first key after the pointer both moves the focus and brings the ring back; it is not
        // used up by showing the ring.
        _host.Press(Key.LeftArrow);
        Assert.Equal("N", Focused);
        Assert.True(Focus.RingVisible);
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_and_list_while_up_and_down_move_on()
    {
        Slider slider = null!;
        Dropdown list = null!;
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            slider = Ui.Slider(canvas, "Volume");
            slider.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 30f));
            slider.MinValue = -55f;
            slider.MaxValue = 0f;
            slider.Value = 0f;
            list = Ui.Dropdown(canvas, "Bikes", ["one", "two", "three"]);
            list.RectTransform.Place(Vector2.Zero, new Vector2(100f, 300f), new Vector2(260f, 50f));
            // There is no back button, and the slider takes the starting focus, so the arrow keys
            // below reach it without a move.
            Ui.FocusScope(canvas.GameObject, null, slider);
        });
        _host.Step();

        _host.Press(Key.LeftArrow);
        _host.Press(Key.LeftArrow);
        // One step is a twentieth of the range, 55 / 20 = 2.75, so two steps down from 0 give -5.5
        // and one back up gives -2.75.
        Assert.Equal(-5.5f, slider.Value, 3);
        _host.Press(Key.RightArrow);
        Assert.Equal(-2.75f, slider.Value, 3);

        _host.Press(Key.DownArrow);
        Assert.Same(list, Focus.Current);
        _host.Press(Key.LeftArrow); // wraps round to the last
        Assert.Equal(2, list.Value);
        _host.Press(Key.Enter); // steps on in place, without opening the list
        Assert.Equal(0, list.Value);
        Assert.False(list.IsExpanded);
    }

    [Fact]
    public void A_screen_over_live_play_leaves_the_arrows_and_space_to_the_game()
    {
        var buttons = BuildGrid();
        // The scope component sits on the buttons' parent, so it is found by looking upwards from
        // any of them.
        var scope = buttons["C"].GetComponentInParent<FocusScope>()!;
        scope.UsesArrows = false;

        _host.Press(Key.UpArrow);
        _host.Press(Key.Space);
        Assert.Equal("C", Focused);
        Assert.Empty(_clicks);

        // Tab, the pad and Enter still work: Tab goes from C to E, up from E reaches NE, and Enter
        // clicks it.
        _host.Press(Key.Tab);
        _host.Press(GamepadButton.DpadUp);
        _host.Press(Key.Enter);
        Assert.Equal(["NE"], _clicks);
    }

    /// <summary>A key of the keyboard that clicks the button on the same object in the frame it goes down, as a race's buttons have.</summary>
    private sealed class Shortcut : Behaviour
    {
        public Key Key { get; set; }

        protected internal override void OnFrame()
        {
            // True only in the frame the key goes down, so holding it does not click repeatedly.
            // The click is invoked directly, whatever has the focus, and the object must carry a
            // Button.
            if (Runtime.Require<InputState>().GetKeyDown(Key))
                GetComponent<Button>()!.InvokeClick();
        }
    }
}
