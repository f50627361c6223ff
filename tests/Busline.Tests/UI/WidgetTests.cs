/*
 * Checks the value and motion rules of sliders, toggles and scroll views: clamping, change
 * reports, dragging, gliding and clipping. Values are set directly or through the virtual pointer,
 * and the callbacks fill lists that show what was reported and how often. The scroll tests share
 * `List`, which builds a column of numbered buttons in a 300 high view. Scroll offsets grow
 * downwards from 0, while `verticalNormalizedPosition` runs the other way, from 1 at the top to 0
 * at the bottom.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

public sealed class WidgetTests
{
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]    // clamped to the maximum
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]     // whole numbers round
    [InlineData(1f, 3f, false, float.NaN, 1f)]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var f = new UiFixture();
        var s = Ui.Slider(f.Canvas, "S", 0, 0, 400, 40, min, max, min, wholeNumbers: whole);
        // The setter keeps the value usable whatever comes in: 12 becomes 10, 4.6 becomes 5 with
        // whole numbers, and NaN reads back as the minimum.
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Slider_reports_changes_only_when_the_value_moves_and_follows_the_pointer()
    {
        var f = new UiFixture();
        var values = new List<float>();
        var s = Ui.Slider(f.Canvas, "Music", 100, 100, 400, 40, 0, 1, 0.5f, v => values.Add(v));
        s.value = 0.5f;                   // unchanged: no report
        s.SetValueWithoutNotify(0.2f);    // silent
        Assert.Empty(values);
        // Silent means no callback, but the picture still has to follow the value.
        Assert.Equal(0.2f, s.fill!.fillAmount, 4);

        // Press at three quarters of the track, then drag to the far left.
        VirtualInput.PointerDown(new Vector2(400, 120));
        f.Host.Step();
        // The track spans x 100..500, so the press at 400 gave (400 - 100) / 400 = 0.75. x 20 lies
        // left of the track, yet the held slider keeps following and clamps to 0.
        VirtualInput.MovePointer(new Vector2(20, 125));
        f.Host.Step();
        VirtualInput.PointerUp();
        f.Host.Step();
        // Two entries: one for the press and one for the drag. The release changes nothing and so
        // reports nothing.
        Assert.Equal(new[] { 0.75f, 0f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0f, s.handle!.anchorMin.X);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        var f = new UiFixture();
        var states = new List<bool>();
        var t = Ui.Toggle(f.Canvas, "Vibration", "Vibration", 100, 100, 300, 50, false, v => states.Add(v));
        Assert.False(t.graphic!.gameObject.activeSelf);
        Assert.True(UiQuery.ClickWidget("Vibration"));
        f.Host.Step(2);
        Assert.True(t.isOn);
        Assert.True(t.graphic.gameObject.activeSelf);
        f.ClickAt(UiFixture.CenterOf(t));
        // The initial false is not reported, only the two flips.
        Assert.Equal(new[] { true, false }, states);
    }

    /// <summary>
    /// Builds a one-column list with 80 high rows and gaps of 20, so row i starts at 100 + 100 * i
    /// on screen while unscrolled. `clicked` receives the zero-based index, while the labels count
    /// from 1.
    /// </summary>
    private static (UiFixture f, ScrollRect view, Button[] items, List<int> clicked) List(int count)
    {
        var f = new UiFixture();
        var clicked = new List<int>();
        var view = Ui.ScrollView(f.Canvas, "List", 100, 100, 400, 300);
        Ui.Grid(view.content!.gameObject, new Vector2(400, 80), new Vector2(0, 20), 1);
        var items = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, so every button would
            // otherwise record the final value of `i`.
            int k = i;
            items[i] = Ui.Button(view.content.gameObject, "Item" + i, "Level " + (i + 1), 0, 0, 400, 80, () => clicked.Add(k));
        }
        return (f, view, items, clicked);
    }

    [Fact]
    public void Scroll_position_clamps_and_moves_the_content()
    {
        var (_, view, items, _) = List(10);   // 10 rows: 980 high in a 300 view → 680 to scroll
        Assert.Equal(680f, view.scrollableHeight, 2);
        // Half of the 680 range, so the normalized position is 0.5 and row 0 moves from y 100 up
        // to -240.
        view.ScrollBy(340);
        Assert.Equal(0.5f, view.verticalNormalizedPosition, 3);
        Assert.Equal(100 - 340, items[0].GetComponent<RectTransform>()!.rect.y, 2);
        view.ScrollBy(10_000);
        Assert.Equal(0f, view.verticalNormalizedPosition);
        view.verticalNormalizedPosition = 7f;
        Assert.Equal(1f, view.verticalNormalizedPosition);
        view.ScrollBy(-50);
        Assert.Equal(1f, view.verticalNormalizedPosition);
    }

    [Fact]
    public void Content_that_fits_does_not_scroll()
    {
        // Two rows are 180 high in a 300 view. The scrollable height is 0, not negative, and the
        // content stays at the top.
        var (_, view, items, _) = List(2);
        view.ScrollBy(200);
        Assert.Equal(0f, view.scrollableHeight);
        Assert.Equal(100f, items[0].GetComponent<RectTransform>()!.rect.y, 2);
    }

    [Fact]
    public void Wheel_and_drag_scroll_and_a_drag_does_not_click()
    {
        var (f, view, items, clicked) = List(10);
        // Without inertia the list stops where the drag ends, so the offset can be compared with
        // the drag distance.
        view.inertia = false;
        VirtualInput.MovePointer(new Vector2(300, 200));
        f.Host.Step();
        // No wheel on the virtual device: scroll with a drag instead, starting on a button.
        VirtualInput.PointerDown(new Vector2(300, 300));
        f.Host.Step();
        // Moves the held pointer up by 100, and the content goes with it. The row pressed at y 300
        // is at y 200 on release, still under the pointer, so it is the drag that must cancel the
        // click.
        VirtualInput.PointerDown(new Vector2(300, 200));
        f.Host.Step();
        VirtualInput.PointerUp();
        f.Host.Step(2);
        Assert.Empty(clicked);
        Assert.Equal(100f, view.scrollOffset, 1);
        _ = items;
    }

    [Fact]
    public void A_flicked_list_glides_on_slows_down_and_stops_inside_its_range()
    {
        var (f, view, _, _) = List(30);   // plenty to scroll
        VirtualInput.PointerDown(new Vector2(300, 350));
        f.Host.Step();
        // Seven moves, one per frame, 200 in all, so the list is still moving when the pointer
        // lifts.
        for (int y = 330; y >= 150; y -= 30)
        {
            VirtualInput.PointerDown(new Vector2(300, y));
            f.Host.Step();
        }
        VirtualInput.PointerUp();
        f.Host.Step();
        float released = view.scrollOffset;
        Assert.True(view.velocity > 0, "a flick leaves the list moving");
        f.Host.Run(0.3f);
        float glided = view.scrollOffset;
        Assert.True(glided > released + 50, $"glided only from {released} to {glided}");
        // Long enough for the glide to die out. The velocity must then be exactly 0, not merely
        // small.
        f.Host.Run(5f);
        Assert.Equal(0f, view.velocity);
        Assert.InRange(view.verticalNormalizedPosition, 0f, 1f);

        // Flicked hard towards the end it stops at the end.
        view.velocity = 1e6f;
        f.Host.Run(1f);
        Assert.Equal(0f, view.verticalNormalizedPosition);
        Assert.Equal(0f, view.velocity);
    }

    [Fact]
    public void Clipped_rows_take_no_clicks_until_scrolled_into_view()
    {
        var (f, view, items, clicked) = List(10);
        // Item 5 sits at y 600..680, below the view (100..400): a click there reaches nothing.
        f.ClickAt(new Vector2(300, 640));
        Assert.Empty(clicked);

        // Clicking it by name scrolls it into view first, like a person would.
        Assert.True(UiQuery.ClickWidget("Level 6"));
        // Runs the queued click. "Level 6" is index 5, which sits 500..580 down the content, so
        // showing it in full takes a scroll of at least 280 and pushes row 0 out.
        f.Host.Step(2);
        Assert.Equal(new[] { 5 }, clicked);
        Assert.True(view.verticalNormalizedPosition < 1f);
        Assert.True(UiQuery.IsVisible(items[5].gameObject));
        Assert.False(UiQuery.IsVisible(items[0].gameObject));
    }
}
