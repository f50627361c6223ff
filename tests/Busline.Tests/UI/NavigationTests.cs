/*
 * Checks how keys, gamepad and stick move the UI focus, and when a focused widget acts. A test
 * builds a `UiFixture`, lays out widgets at chosen positions, then sends input through `Tap` or
 * through `VirtualInput` followed by `Host.Step`. The results are read from the static
 * `UiSystem.focused` and `UiSystem.showFocus`, or from lists and counters that the widget
 * callbacks fill. Input takes effect when the host steps, so a press and its release each need a
 * frame before the next assertion or press.
 */
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

public sealed class NavigationTests
{
    // A 2×2 grid of buttons:  TL TR / BL BR
    private static (UiFixture, Button tl, Button tr, Button bl, Button br, List<string> pressed) Grid()
    {
        var f = new UiFixture();
        var pressed = new List<string>();
        // The name serves as object name, label and log entry, so `pressed` shows which buttons
        // fired and in what order.
        Button Make(string n, float x, float y) => Ui.Button(f.Canvas, n, n, x, y, 200, 80, () => pressed.Add(n));
        var tl = Make("TL", 300, 200);
        var tr = Make("TR", 700, 210);   // a little lower: still the same row
        var bl = Make("BL", 300, 400);
        var br = Make("BR", 700, 400);
        return (f, tl, tr, bl, br, pressed);
    }

    [Fact]
    public void First_key_focuses_the_top_left_widget_and_arrows_move_spatially()
    {
        var (f, tl, tr, bl, br, _) = Grid();
        f.Tap(Key.Down);
        Assert.Same(tl, UiSystem.focused);
        Assert.True(UiSystem.showFocus);

        // The steps form one chain, each starting where the last one ended: TL, TR, BR, BL and
        // back to TL. Changing the order therefore changes the expected targets.
        var steps = new (Key key, Button expected)[]
        {
            (Key.Right, tr), (Key.Down, br), (Key.Left, bl), (Key.Up, tl),
            (Key.Up, tl),      // nothing above: the focus stays
            (Key.Left, tl),
        };
        foreach (var (key, expected) in steps)
        {
            f.Tap(key);
            Assert.Same(expected, UiSystem.focused);
        }
    }

    public enum Source { Arrow, Dpad, Stick }

    [Theory]
    [InlineData(Source.Arrow)]
    [InlineData(Source.Dpad)]
    [InlineData(Source.Stick)]
    public void Keys_dpad_and_stick_all_move_the_focus(Source source)
    {
        var (f, tl, tr, _, br, _) = Grid();
        UiSystem.Focus(tl);
        // Holds or releases the chosen input to the right. The frame after the release brings it
        // back to neutral, so what follows counts as a new push.
        void Push(bool on)
        {
            switch (source)
            {
                case Source.Arrow: if (on) VirtualInput.Press(Key.Right); else VirtualInput.Release(Key.Right); break;
                case Source.Dpad: if (on) VirtualInput.PressButton(GamepadButton.DpadRight); else VirtualInput.ReleaseButton(GamepadButton.DpadRight); break;
                case Source.Stick: VirtualInput.SetAxis(GamepadAxis.LeftX, on ? 0.9f : 0f); break;
            }
        }
        Push(true);
        f.Host.Step();
        Push(false);
        f.Host.Step();
        Assert.Same(tr, UiSystem.focused);
        // Only the stick has a second axis to check. LeftX is already back at 0, so LeftY alone
        // moves the focus, from TR at (700, 210) down to BR at (700, 400).
        if (source == Source.Stick)
        {
            VirtualInput.SetAxis(GamepadAxis.LeftY, 0.9f);   // stick down is +Y
            f.Host.Step();
            VirtualInput.SetAxis(GamepadAxis.LeftY, 0f);
            f.Host.Step();
            Assert.Same(br, UiSystem.focused);
        }
    }

    [Fact]
    public void After_a_mouse_click_the_first_arrow_only_shows_the_focus()
    {
        var (f, tl, tr, _, _, pressed) = Grid();
        f.ClickAt(UiFixture.CenterOf(tl));
        Assert.Same(tl, UiSystem.focused);
        Assert.False(UiSystem.showFocus);
        // The click left TL focused but unmarked, so this key is spent on showing the focus. The
        // second Right does the move to TR.
        f.Tap(Key.Right);
        Assert.Same(tl, UiSystem.focused);
        Assert.True(UiSystem.showFocus);
        f.Tap(Key.Right);
        Assert.Same(tr, UiSystem.focused);
        // The single entry comes from the mouse click: showing or moving the focus must not press
        // anything.
        Assert.Equal(new[] { "TL" }, pressed);
    }

    [Fact]
    public void Enter_and_gamepad_A_press_the_focused_button()
    {
        var (f, _, tr, _, _, pressed) = Grid();
        UiSystem.Focus(tr);
        f.Tap(Key.Enter);
        // `Tap` takes keyboard keys only, so the gamepad press and release are stepped by hand.
        // One entry per press is expected, although `Tap` holds Enter for two frames.
        VirtualInput.PressButton(GamepadButton.A);
        f.Host.Step();
        VirtualInput.ReleaseButton(GamepadButton.A);
        f.Host.Step();
        Assert.Equal(new[] { "TR", "TR" }, pressed);
    }

    [Fact]
    public void Focus_skips_disabled_hidden_and_covered_buttons()
    {
        var (f, tl, tr, bl, br, _) = Grid();
        tr.interactable = false;
        UiSystem.Focus(tl);
        // From TL at (300, 200), BL has the same x and so does not lie to the right. BR is 400
        // right and 200 down, which still qualifies once TR is out.
        f.Tap(Key.Right);
        Assert.Same(br, UiSystem.focused);   // TR is disabled: the nearest to the right is BR

        // A popup with a blocker over everything: only its own button can take the focus.
        var popup = Ui.Canvas("Popup", 5);
        Ui.Blocker(popup);
        var ok = Ui.Button(popup, "OK", "OK", 540, 500, 200, 80);
        // BR still holds the focus but is now covered. OK at y 500 lies below BR at y 400, so Up
        // reaches it because it is the one usable button, not because of its direction.
        f.Tap(Key.Up);
        Assert.Same(ok, UiSystem.focused);
        // With the blocker up OK has no reachable neighbour, so the focus must stay put instead of
        // slipping to the grid behind.
        f.Tap(Key.Up);
        f.Tap(Key.Left);
        Assert.Same(ok, UiSystem.focused);
        _ = bl;
    }

    [Fact]
    public void A_driving_hud_canvas_ignores_keys_but_not_the_pointer()
    {
        var f = new UiFixture();
        int horns = 0;
        // The switch belongs to the `Canvas` component, so it covers the widgets on that canvas,
        // and it is set before any key is sent.
        f.Canvas.GetComponent<Canvas>()!.navigation = false;
        var horn = Ui.Button(f.Canvas, "Horn", "Horn", 1100, 600, 150, 90, () => horns++);

        f.Tap(Key.Left);                        // steering: no focus lands on the HUD
        Assert.Null(UiSystem.focused);
        f.ClickAt(UiFixture.CenterOf(horn));    // a click still works and focuses it...
        Assert.Equal(1, horns);
        f.Tap(Key.Enter);                       // ...but Enter does not press it again
        f.Tap(Key.Up);
        Assert.Equal(1, horns);
    }

    [Fact]
    public void Escape_clicks_the_topmost_back_button_and_otherwise_raises_back()
    {
        var f = new UiFixture();
        int backs = 0, closes = 0;
        UiSystem.BackPressed.AddListener(() => backs++);
        f.Tap(Key.Escape);
        Assert.Equal(1, backs);

        var popup = Ui.Panel(f.Canvas, "Popup", 300, 100, 600, 400);
        var close = Ui.Button(popup, "Close", "X", 520, 20, 60, 60, () => closes++);
        // The flag makes Escape and gamepad B click this button. Both go to `closes`, and `backs`
        // stays at 1 because the event is raised only when no back button takes the press.
        close.isBackButton = true;
        f.Tap(Key.Escape);
        VirtualInput.PressButton(GamepadButton.B);
        f.Host.Step();
        VirtualInput.ReleaseButton(GamepadButton.B);
        f.Host.Step();
        Assert.Equal((1, 2), (backs, closes));

        // Hiding the panel takes its back button out of play as well, so Escape falls through to
        // `BackPressed` and `backs` becomes 2.
        popup.SetActive(false);
        f.Tap(Key.Escape);
        Assert.Equal((2, 2), (backs, closes));
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_instead_of_moving_focus()
    {
        var f = new UiFixture();
        var values = new List<float>();
        var slider = Ui.Slider(f.Canvas, "Volume", 300, 200, 400, 40, 0, 1, 0.5f, v => values.Add(v));
        // Sits to the right of the slider at the same y, so there is a target that Right would
        // reach if the slider did not use the key itself.
        var next = Ui.Button(f.Canvas, "Next", "Next", 800, 200, 200, 60);
        UiSystem.Focus(slider);
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        f.Tap(Key.Left);
        // A key press steps by 0.1 on this 0..1 range: 0.5 to 0.6, 0.7 and back to 0.6. Rounding
        // removes the float error that repeated adding leaves.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.6f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Same(slider, UiSystem.focused);
        f.Tap(Key.Down);   // up and down still leave the slider
        Assert.Same(slider, UiSystem.focused);   // nothing below
        _ = next;
    }

    [Fact]
    public void Moving_down_a_long_list_scrolls_the_focused_row_into_view()
    {
        var f = new UiFixture();
        var view = Ui.ScrollView(f.Canvas, "Levels", 100, 100, 400, 300);
        // One column of 80 high cells with a gap of 20 puts a row every 100 units. Eight rows are
        // 780 high in a 300 view, which leaves 480 to scroll. The grid places the rows, so the 0,
        // 0 given to the buttons does not matter.
        Ui.Grid(view.content!.gameObject, new System.Numerics.Vector2(400, 80), new System.Numerics.Vector2(0, 20), 1);
        var rows = new Button[8];
        for (int i = 0; i < rows.Length; i++) rows[i] = Ui.Button(view.content.gameObject, "Row" + i, "Level " + (i + 1), 0, 0, 1, 1);
        UiSystem.Focus(rows[0]);
        for (int i = 1; i < rows.Length; i++)
        {
            f.Tap(Key.Down);
            Assert.Same(rows[i], UiSystem.focused);
            Assert.True(UiQuery.IsVisible(rows[i].gameObject), $"row {i} focused but scrolled out of view");
        }
        // The normalized position is 0 at the bottom end. Reaching the last row needs the full
        // 480, which pushes row 0 (0..80) out of the view.
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
        Assert.False(UiQuery.IsVisible(rows[0].gameObject));
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_delay()
    {
        var f = new UiFixture();
        var buttons = new Button[6];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = Ui.Button(f.Canvas, "B" + i, "B" + i, 100, 20 + i * 100, 200, 80);
        UiSystem.Focus(buttons[0]);
        // The key is pressed and left down, unlike with `Tap`, because repeating depends on how
        // long it is held.
        VirtualInput.Press(Key.Down);
        f.Host.Step();              // first move at once
        Assert.Same(buttons[1], UiSystem.focused);
        f.Host.Run(0.3f);           // still inside the repeat delay
        Assert.Same(buttons[1], UiSystem.focused);
        f.Host.Run(0.4f);           // past the delay: repeats
        VirtualInput.Release(Key.Down);
        f.Host.Step();
        // Index 1 was reached by the first move, so 3 or more means at least two repeats. A lower
        // bound keeps the test free of the exact repeat rate, and `IndexOf` gives -1 for a focus
        // outside the array, which fails too.
        Assert.True(System.Array.IndexOf(buttons, UiSystem.focused) >= 3);
    }
}
