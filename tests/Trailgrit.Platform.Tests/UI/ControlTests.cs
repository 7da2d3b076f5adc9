/*
 * Drives sliders, toggles, drop-downs and labels in a headless host and checks their values, their
 * change events and what they show. A test builds one control on a fresh canvas, places it at
 * known screen coordinates and steps the host before sending pointer input. Event handlers append
 * to a list, so the assertions cover the number and order of reports as well as the final value.
 * The test framework makes a new instance of the class for each test case, so the host is not
 * shared between them.
 */
using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The control is assigned inside the scene callback, so this relies on LoadScene having run
    /// the callback by the time it returns.
    /// </summary>
    private T Build<T>(Func<RectTransform, T> create)
    {
        T control = default!;
        _host.LoadScene(scene => control = create(Ui.Canvas(scene).RectTransform));
        return control;
    }

    // A 400×32 slider with its left edge at x 100, centred on y 300.
    private Slider BuildSlider(float min, float max, bool wholeNumbers = false)
    {
        var slider = Build(canvas => Ui.Slider(canvas, "Volume", min, max, min));
        slider.WholeNumbers = wholeNumbers;
        slider.RectTransform.Place(new Vector2(0f, 0f), new Vector2(100f, 284f), new Vector2(400f, 32f));
        // The step comes after placing, so that pointer tests meet the slider at its new position.
        _host.Step();
        return slider;
    }

    /// <summary>
    /// The track runs from x 100 to 500, so x 400 is (400 - 100) / 400 = 0.75 of the range. In the
    /// whole-number row, x 330 gives 5.75, which rounds to 6. The last row presses left of the
    /// slider, and the value stays at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 400f, 0.75f)]
    [InlineData(-55f, 0f, false, 300f, -27.5f)]
    [InlineData(0f, 10f, true, 330f, 6f)]
    [InlineData(0f, 1f, false, 90f, 0f)]
    public void Pressing_a_slider_sets_the_value_under_the_pointer(float min, float max, bool whole, float x, float expected)
    {
        var slider = BuildSlider(min, max, whole);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        Pointer.Press(_host, new Vector2(x, 300f));

        Assert.Equal(expected, slider.Value, 3);
        // The slider starts at its minimum, so a press that leaves it there is no change and must
        // report nothing.
        Assert.Equal(expected == min ? [] : [slider.Value], reported);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_moves_fill_and_handle()
    {
        var slider = BuildSlider(0f, 1f);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        // Presses without a release between them act as a drag: x 200 is a quarter of the track
        // and x 300 is half.
        Pointer.Press(_host, new Vector2(200f, 300f));
        Pointer.Press(_host, new Vector2(300f, 300f));
        // The handle's screen rectangle is refreshed by a layout, and it is read here because the
        // next move shifts it again.
        _host.Runtime.Require<UiSystem>().Layout();
        var handleAtHalf = slider.HandleRect!.ScreenRect.Center.X;
        // This point is outside the slider both ways, yet the held drag still follows it and
        // clamps to 1.
        Pointer.Press(_host, new Vector2(900f, 500f));
        Pointer.Release(_host, new Vector2(900f, 500f));

        Assert.Equal([0.25f, 0.5f, 1f], reported);
        Assert.Equal(300f, handleAtHalf, 3);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void A_slider_set_by_code_clamps_and_reports_only_changes()
    {
        var slider = BuildSlider(-55f, 0f);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        // From -55, setting 10 clamps to 0 and reports; setting 0 again is silent, and so is the
        // change to -20. NaN then falls back to the minimum, giving the second report, -55.
        slider.Value = 10f;
        slider.Value = 0f;
        slider.SetValueWithoutNotify(-20f);
        slider.Value = float.NaN;

        Assert.Equal([0f, -55f], reported);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        var toggle = Build(canvas => Ui.Toggle(canvas, "Sound", "Sound"));
        toggle.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(240f, 40f));
        _host.Step();
        var reported = new List<bool>();
        toggle.ValueChanged += reported.Add;

        // The first click lands near the left end and the second far to the right, at x 150 of
        // 240, so both parts of the row must flip the toggle.
        Pointer.Click(_host, new Vector2(18f, 20f));
        var shownWhenOn = toggle.Checkmark!.GameObject.ActiveSelf;
        Pointer.Click(_host, new Vector2(150f, 20f));

        Assert.Equal([true, false], reported);
        Assert.True(shownWhenOn);
        Assert.False(toggle.Checkmark.GameObject.ActiveSelf);
    }

    private Dropdown BuildDropdown()
    {
        var dropdown = Build(canvas => Ui.Dropdown(canvas, "Track", ["Hills", "Modern", "Desert"]));
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(240f, 48f));
        _host.Step();
        return dropdown;
    }

    /// <summary>
    /// Works in screen pixels at scale 1. With the drop-down's bottom at 148, the item at index 2
    /// is centred 8 + 2.5 item heights below it.
    /// </summary>
    private static Vector2 ItemCentre(Dropdown dropdown, int index) =>
        new(dropdown.RectTransform.ScreenRect.Center.X, dropdown.RectTransform.ScreenRect.Bottom + 4f + 4f + Dropdown.ItemHeight * (index + 0.5f));

    [Fact]
    public void Choosing_from_an_open_drop_down_sets_the_value_and_closes_the_list()
    {
        var dropdown = BuildDropdown();
        var reported = new List<int>();
        dropdown.ValueChanged += reported.Add;

        Pointer.Click(_host, new Vector2(200f, 124f));
        var opened = dropdown.IsExpanded;
        Pointer.Click(_host, ItemCentre(dropdown, 2));
        // One more frame lets the closed list leave the scene before it is looked up by name.
        _host.Step();

        Assert.True(opened);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], reported);
        Assert.Equal("Desert", dropdown.CaptionLabel!.Text);
        Assert.Null(_host.Runtime.FindObject("DropdownList"));
    }

    [Fact]
    public void A_click_beside_an_open_drop_down_closes_it_without_a_choice_or_a_click_below()
    {
        var dropdown = BuildDropdown();
        var reported = new List<int>();
        dropdown.ValueChanged += reported.Add;
        var below = Ui.Button(dropdown.RectTransform.Parent!, "Below", "Below");
        // The button covers x 800 to 1000 and y 100 to 300, so the second click hits its centre
        // and would count if the open list let it through.
        below.RectTransform.Place(Vector2.Zero, new Vector2(800f, 100f), new Vector2(200f, 200f));
        var belowClicks = 0;
        below.Click += () => belowClicks++;

        Pointer.Click(_host, new Vector2(200f, 124f));
        Pointer.Click(_host, new Vector2(900f, 200f));
        _host.Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Empty(reported);
        Assert.Equal(0, belowClicks);
    }

    [Fact]
    public void A_drop_down_shows_new_options_after_a_refresh_and_keeps_its_value_in_range()
    {
        var dropdown = BuildDropdown();
        dropdown.SetValueWithoutNotify(2);

        // One option remains while the value is still 2, so the refresh finds no text to show and
        // the caption is empty. Setting 5 then clamps to index 0, the last valid one.
        dropdown.Options.RemoveRange(1, 2);
        dropdown.Options[0] = "Night";
        dropdown.RefreshShownValue();
        var shownBefore = dropdown.CaptionLabel!.Text;
        dropdown.Value = 5;

        Assert.Equal("", shownBefore);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("Night", dropdown.CaptionLabel.Text);
    }

    [Fact]
    public void A_label_encodes_its_text_once_per_change()
    {
        var label = Build(canvas => Ui.Label(canvas, "Coins", "5000"));
        var version = label.TextVersion;

        label.Text = "5000";
        var unchanged = label.TextVersion;
        label.Text = "Größe";

        Assert.Equal(version, unchanged);
        Assert.Equal(version + 1, label.TextVersion);
        // The word has five characters, but ö and ß take two bytes each in UTF-8, making seven.
        // The byte after them must be zero, so the text is also terminated.
        Assert.Equal(7, label.Utf8Length);
        Assert.Equal("Größe"u8.ToArray(), label.Utf8[..7]);
        Assert.Equal(0, label.Utf8[7]);
    }
}
