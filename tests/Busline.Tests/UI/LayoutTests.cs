/*
 * Checks how UI rectangles turn into window pixels: anchoring, nesting, canvas fit, grid layout
 * and scaling. UiFixture supplies a canvas for a given window size, the tests build widgets on it,
 * and AssertRect compares the resulting ScreenRect or local rect. Expected values follow from a
 * 1280×720 design frame with y growing downwards, scaled evenly to the window. The window size is
 * shared state, so it is reset after each test.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    // Some cases use other window sizes: later tests expect the headless default again.
    public void Dispose() => Screen.SetSize(1280, 720);

    /// <summary>
    /// A rect starts at the anchor point plus the position, less pivot times size, and is then
    /// scaled. In the bottom-right case x is 1280 - 20 - 100 = 1160 and y is 720 - 20 - 50 = 650.
    /// Where the anchors span the width, sizeDelta is added to that span: 1280 - 20 = 1260 units,
    /// or 2520 pixels at scale 2.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchors => new()
    {
        // window, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect
        { 1280, 720, new(0, 0), new(0, 0), new(0, 0), new(40, 30), new(200, 80), new Rect(40, 30, 200, 80) },
        { 2560, 1440, new(0, 0), new(0, 0), new(0, 0), new(40, 30), new(200, 80), new Rect(80, 60, 400, 160) },
        // bottom-right corner, pivot on the corner, pulled in by 20
        { 1280, 720, new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(100, 50), new Rect(1160, 650, 100, 50) },
        { 2560, 1440, new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(100, 50), new Rect(2320, 1300, 200, 100) },
        // centred
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(300, 100), new Rect(490, 310, 300, 100) },
        // stretched over the width with 10 margins, 60 high at the top
        { 2560, 1440, new(0, 0), new(1, 0), new(0, 0), new(10, 0), new(-20, 60), new Rect(20, 0, 2520, 120) },
        // a 1920×1200 window letterboxes the 16:9 frame: scale 1.5, bars of 60 px above and below
        { 1920, 1200, new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(100, 100), new Rect(0, 60, 150, 150) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchored_rect_maps_to_screen_pixels(int w, int h, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var f = new UiFixture(w, h);
        var go = new GameObject("w");
        go.transform.SetParent(f.Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;

        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_follow_it()
    {
        var f = new UiFixture();
        var panel = Ui.Panel(f.Canvas, "Panel", 100, 50, 400, 300);
        var label = Ui.Text(panel, "Title", "Hello", 20, 10, 360, 40);
        // Positions add up through the parent: 100 + 20 = 120 and 50 + 10 = 60. After the panel
        // moves to (200, 100) the label must follow to (220, 110) without being touched itself.
        AssertRect(new Rect(120, 60, 360, 40), label.GetComponent<RectTransform>()!.ScreenRect);

        panel.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 100);
        AssertRect(new Rect(220, 110, 360, 40), label.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Expanded_canvas_covers_the_whole_window()
    {
        var f = new UiFixture(1920, 1200);
        // The two canvases differ only in fit. The expanded one fills all 1200 pixels of height,
        // while the fixture's canvas keeps 720 × 1.5 = 1080 and leaves 60 above and below.
        var wide = Ui.Canvas("Backdrop", 0, CanvasFit.Expand);
        var full = Ui.Image(wide, "Full", 0, 0, 0, 0);
        full.GetComponent<RectTransform>()!.Stretch();
        var boxed = Ui.Image(f.Canvas, "Boxed", 0, 0, 0, 0);
        boxed.GetComponent<RectTransform>()!.Stretch();

        AssertRect(new Rect(0, 0, 1920, 1200), full.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(0, 60, 1920, 1080), boxed.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// n columns need n × 180 + (n - 1) × 20 units, so three need 580 and a width of 579 drops to
    /// two. A column count of 0 lets the width decide, and any other value here overrides it: 600
    /// would hold three, but 2 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 600, 3, 3)]    // three 180-wide cells with spacing 20 fit in 600; 7 children → 3 rows
    [InlineData(0, 579, 2, 4)]    // one unit short of three columns
    [InlineData(2, 600, 2, 4)]    // fixed two columns → 4 rows
    public void Grid_places_children_in_rows_and_fits_its_height(int columns, float width, int expectCols, int expectRows)
    {
        var f = new UiFixture();
        var holder = Ui.Group(f.Canvas, "Grid", 0, 0, width, 10);
        var grid = Ui.Grid(holder.gameObject, new Vector2(180, 80), new Vector2(20, 20), columns);
        var cells = new RectTransform[7];
        for (int i = 0; i < cells.Length; i++) cells[i] = Ui.Group(holder.gameObject, "Cell" + i, 0, 0, 1, 1);
        var hidden = Ui.Group(holder.gameObject, "Hidden", 0, 0, 1, 1);
        hidden.gameObject.SetActive(false);

        Assert.Equal(expectCols, grid.ColumnsFor(width));
        // The holder starts 10 high, so this passes only if the grid has set the height itself.
        // Three rows give 3 × 80 + 2 × 20 = 280, and four give 380.
        Assert.Equal(expectRows * 80 + (expectRows - 1) * 20, holder.rect.height, 3);
        // The cell just after the first row starts the second row at y = 100.
        AssertRect(new Rect(0, 100, 180, 80), cells[expectCols].rect);
        // Columns start 200 apart, the cell width plus the spacing. With three columns the last
        // cell of the first row begins at x = 400.
        AssertRect(new Rect((expectCols - 1) * 200, 0, 180, 80), cells[expectCols - 1].rect);
    }

    [Fact]
    public void Local_scale_grows_a_widget_and_its_children_about_its_centre_and_moves_its_hit_area()
    {
        var f = new UiFixture();
        int clicks = 0;
        var b = Ui.Button(f.Canvas, "Level1", "1", 100, 100, 200, 100, () => clicks++);
        var icon = Ui.Image(b.gameObject, "Lock", 0, 0, 50, 50);
        b.transform.localScale = new Vector3(1.2f, 1.2f, 1f);

        // The centre (200, 150) stays fixed while the size grows from 200×100 to 240×120, so the
        // corner moves to (80, 90). The icon sits in that corner and grows from 50 to 60 with its
        // parent.
        AssertRect(new Rect(80, 90, 240, 120), b.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(80, 90, 60, 60), icon.GetComponent<RectTransform>()!.ScreenRect);
        f.ClickAt(new Vector2(85, 95));   // outside the unscaled button, inside the scaled one
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares field by field to two decimals, because scaled float positions need not match
    /// exactly, and a failure then shows which side is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
