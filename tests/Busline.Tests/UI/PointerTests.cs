/*
 * Checks which widget receives a press, click, drag or wheel turn when widgets overlap, hide,
 * scale or sit in groups. A test places widgets at known coordinates, sends pointer input through
 * `VirtualInput` or a replaced input backend, steps the host and compares what the callbacks
 * recorded. In the 1280×720 window, widget units and screen pixels coincide, so the click points
 * can be read straight off the layout numbers. Screen size, input backend and virtual pointer are
 * static, so a test that changes them has to put them back.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Input;
using Input = Busline.Engine.Input.Input;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the window size
/// is also reset when a case fails.
/// </summary>
public sealed class PointerTests : IDisposable
{
    // Some cases use other window sizes: later tests expect the headless default again.
    public void Dispose() => Screen.SetSize(1280, 720);

    [Fact]
    public void Overlapping_buttons_the_later_sibling_gets_the_click()
    {
        var f = new UiFixture();
        int under = 0, over = 0;
        // Under covers x 100..300, y 100..180 and Over covers x 150..350, y 120..200. They share x
        // 150..300, y 120..180.
        Ui.Button(f.Canvas, "Under", "Under", 100, 100, 200, 80, () => under++);
        Ui.Button(f.Canvas, "Over", "Over", 150, 120, 200, 80, () => over++);

        f.ClickAt(new Vector2(200, 150));   // both overlap here
        f.ClickAt(new Vector2(110, 110));   // only the lower one
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void A_higher_canvas_wins_over_a_later_object_on_a_lower_canvas()
    {
        var f = new UiFixture();
        int top = 0, bottom = 0;
        // The popup is created first on purpose: if creation order decided, Bottom would win. The
        // sorting order has to outrank it.
        var popup = Ui.Canvas("Popup", sortingOrder: 10);
        Ui.Button(popup, "Top", "Top", 100, 100, 200, 80, () => top++);
        // Created later, but on the lower canvas.
        Ui.Button(f.Canvas, "Bottom", "Bottom", 100, 100, 200, 80, () => bottom++);

        f.ClickAt(new Vector2(200, 140));
        Assert.Equal((1, 0), (top, bottom));
    }

    [Theory]
    [InlineData(true, 0)]    // an image that catches the pointer blocks the button under it
    [InlineData(false, 1)]   // one that does not lets the click through
    public void Non_interactable_overlay_blocks_only_when_it_is_a_raycast_target(bool raycastTarget, int expectedClicks)
    {
        var f = new UiFixture();
        int clicks = 0;
        Ui.Button(f.Canvas, "Play", "Play", 100, 100, 200, 80, () => clicks++);
        // A later sibling that covers the whole window, so every click on the button has to pass
        // it. Its low alpha plays no part: only `raycastTarget` differs between the cases.
        var overlay = Ui.Image(f.Canvas, "Overlay", 0, 0, 1280, 720, new Color(0, 0, 0, 0.3f));
        overlay.raycastTarget = raycastTarget;

        f.ClickAt(new Vector2(200, 140));
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_disabled_button_on_top_swallows_the_click_and_its_label_never_blocks()
    {
        var f = new UiFixture();
        int under = 0, over = 0;
        Ui.Button(f.Canvas, "Under", "Under", 100, 100, 200, 80, () => under++);
        var top = Ui.Button(f.Canvas, "Over", "Over", 100, 100, 200, 80, () => over++);
        // A disabled button still takes part in the hit test: it absorbs the click without calling
        // its own callback or passing it on to Under.
        top.interactable = false;
        f.ClickAt(new Vector2(200, 140));
        Assert.Equal((0, 0), (under, over));

        // A label drawn over a button (raycast off by default) does not stop the button below.
        GameObject.Destroy(top.gameObject);
        // A frame runs between the destroy and the next click, so the check does not rely on the
        // button vanishing at once.
        f.Host.Step();
        Ui.Text(f.Canvas, "Caption", "Caption", 100, 100, 200, 80);
        f.ClickAt(new Vector2(200, 140));
        Assert.Equal(1, under);
    }

    [Theory]
    [InlineData(true, true, 1f, "Top")]       // a normal group: the top button
    [InlineData(false, true, 1f, "")]         // not interactable but still catching the pointer: nothing
    [InlineData(true, false, 1f, "Bottom")]   // letting the pointer through: the button beneath
    [InlineData(true, true, 0f, "Top")]       // invisible but live (an invisible group is still there to click)
    public void Canvas_group_switches_a_whole_subtree(bool interactable, bool blocks, float alpha, string expected)
    {
        var f = new UiFixture();
        var clicked = new List<string>();
        Ui.Button(f.Canvas, "Bottom", "Bottom", 100, 100, 200, 80, () => clicked.Add("Bottom"));
        // The panel starts at (50, 50) and its button at (50, 50) inside it, so Top lands at (100,
        // 100), exactly over Bottom. Without blocking, both the panel and Top must let the click
        // through.
        var panel = Ui.Panel(f.Canvas, "Popup", 50, 50, 400, 300);
        var group = panel.AddComponent<CanvasGroup>();
        group.interactable = interactable;
        group.blocksRaycasts = blocks;
        group.alpha = alpha;
        var top = Ui.Button(panel, "Top", "Top", 50, 50, 200, 80, () => clicked.Add("Top"));

        f.ClickAt(new Vector2(200, 140));
        Assert.Equal(expected, string.Join(",", clicked));
        // Visibility follows alpha alone here, while clicks follow the other two flags. In the
        // alpha 0 case Top is clicked and still reported as not visible.
        Assert.Equal(alpha > 0, UiQuery.IsVisible(top.gameObject));
    }

    [Fact]
    public void Press_and_release_must_both_be_on_the_button()
    {
        var f = new UiFixture();
        int a = 0, b = 0;
        var first = Ui.Button(f.Canvas, "A", "A", 100, 100, 200, 80, () => a++);
        Ui.Button(f.Canvas, "B", "B", 400, 100, 200, 80, () => b++);

        // Press and release need separate frames. The press goes to A (x 100..300), then the
        // pointer moves to B (x 400..600) before it is let go.
        VirtualInput.PointerDown(new Vector2(200, 140));
        f.Host.Step();
        Assert.True(first.isPressed);
        VirtualInput.MovePointer(new Vector2(500, 140));
        VirtualInput.PointerUp();
        f.Host.Step(2);
        // Neither counts: A did not get the release, and B did not get the press.
        Assert.Equal((0, 0), (a, b));
        Assert.False(first.isPressed);
    }

    [Fact]
    public void Hidden_widgets_and_canvases_take_no_clicks()
    {
        var f = new UiFixture();
        int clicks = 0;
        var panel = Ui.Panel(f.Canvas, "Panel", 0, 0, 600, 400);
        Ui.Button(panel, "Go", "Go", 100, 100, 200, 80, () => clicks++);

        // Two ways of hiding are tried at the same point: an inactive parent object, then a
        // disabled `Canvas` component on an active object. Only the third click, with both
        // restored, may count.
        panel.SetActive(false);
        f.ClickAt(new Vector2(200, 140));
        panel.SetActive(true);
        f.Canvas.GetComponent<Canvas>()!.enabled = false;
        f.ClickAt(new Vector2(200, 140));
        f.Canvas.GetComponent<Canvas>()!.enabled = true;
        f.ClickAt(new Vector2(200, 140));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_land_on_scaled_widgets_in_a_large_window()
    {
        // Twice the reference size gives a scale of 2. The button at x 1000..1200, y 600..680 is
        // drawn at pixels 2000..2400 by 1200..1360, so (2100, 1220) hits and (1050, 610) misses.
        var f = new UiFixture(2560, 1440);
        int clicks = 0;
        Ui.Button(f.Canvas, "Go", "Go", 1000, 600, 200, 80, () => clicks++);
        f.ClickAt(new Vector2(1050 * 2, 610 * 2));
        f.ClickAt(new Vector2(1050, 610));   // where it would be unscaled: nothing there
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Supplies wheel movement by writing straight into the polled input state.
    /// </summary>
    private sealed class WheelBackend : IInputBackend
    {
        public Vector2 Pointer;
        public float Wheel;

        public void Poll(InputState into)
        {
            into.MousePosition = Pointer;
            into.MouseWheel = Wheel;
            // A wheel turn is a one-time movement, so it is cleared once delivered. Otherwise each
            // later frame would scroll again. The pointer position stays until it is changed.
            Wheel = 0;
        }
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_pointer_only()
    {
        var f = new UiFixture();
        var view = Ui.ScrollView(f.Canvas, "List", 100, 100, 400, 300);
        // 1000 high content in a 300 high view leaves 700 to scroll, so two notches have an
        // effect.
        view.content!.sizeDelta = new Vector2(0, 1000);
        Ui.Image(view.content.gameObject, "Row", 0, 0, 400, 1000);
        var backend = new WheelBackend { Pointer = new Vector2(300, 200), Wheel = -2 };   // two notches down
        Input.Backend = backend;
        try
        {
            f.Host.Step();
            // The sign flips: a wheel value of -2 increases the offset by two times the
            // sensitivity.
            Assert.Equal(2 * view.scrollSensitivity, view.scrollOffset, 2);
            Assert.True(UiSystem.pointerOverUi);

            backend.Pointer = new Vector2(900, 600);   // away from the view
            backend.Wheel = -2;
            // The pointer is outside the view (x 100..500, y 100..400), so the same wheel turn
            // must leave the offset as it was.
            f.Host.Step();
            Assert.Equal(2 * view.scrollSensitivity, view.scrollOffset, 2);
            Assert.False(UiSystem.pointerOverUi);
        }
        finally
        {
            // The backend is static. Without this reset, a failed assertion would leave later
            // tests reading this pointer instead of their own input.
            Input.Backend = null;
        }
    }

    [Fact]
    public void Pointer_area_reports_press_drag_and_release_and_lets_go_when_hidden()
    {
        var f = new UiFixture();
        var go = Ui.Image(f.Canvas, "Wheel", 100, 400, 200, 200).gameObject;
        var area = go.AddComponent<PointerArea>();
        var log = new List<string>();
        area.onPointerDown.AddListener(p => log.Add($"down {p.X}"));
        area.onDrag.AddListener(p => log.Add($"drag {p.X}"));
        area.onPointerUp.AddListener(() => log.Add("up"));

        VirtualInput.PointerDown(new Vector2(200, 500));
        f.Host.Step();
        Assert.True(area.isHeld);
        Assert.Equal(Vector2.Zero, area.NormalizedPointer);
        // `PointerDown` on a pointer that is already down moves it, so the log shows a drag and no
        // second press. The area's centre is x 200 and its half width 100, so x 400 gives 2,
        // clamped to 1.
        VirtualInput.PointerDown(new Vector2(400, 500));   // dragged past the right edge: still held, clamped
        f.Host.Step();
        Assert.Equal(new Vector2(1, 0), area.NormalizedPointer);
        VirtualInput.PointerUp();
        f.Host.Step();
        Assert.Equal(new[] { "down 200", "drag 400", "up" }, log);

        VirtualInput.PointerDown(new Vector2(200, 500));
        f.Host.Step();
        // Hiding the object ends the hold at once: both checks pass with no frame in between.
        go.SetActive(false);
        Assert.False(area.isHeld);
        Assert.Equal("up", log[^1]);
        // The area has let go, but the static virtual pointer is still down and must be released
        // for whatever runs next.
        VirtualInput.PointerUp();
    }
}
