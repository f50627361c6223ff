/*
 * Checks `UiQuery`, which finds widgets by object name or by text and clicks them by name, and the
 * immediate-mode `Gui` calls when there is no window. The lookup tests build visible, hidden,
 * covered and disabled buttons and compare what is found, listed or clickable. `ClickWidget` only
 * queues a click on the virtual pointer, so the host has to step before a callback runs. `GuiUser`
 * is a small component whose `OnGui` records how often it ran and whether its button ever fired.
 */
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

public sealed class UiQueryTests
{
    [Fact]
    public void Finds_buttons_by_object_name_or_label_and_clicks_them()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Ui.Button(f.Canvas, "PlayButton", "Play", 100, 100, 200, 80, () => clicks.Add("play"));
        var garage = Ui.Button(f.Canvas, "GarageButton", "Garage", 400, 100, 200, 80, () => clicks.Add("garage"));
        // A second text inside the garage button, so that "NEW" is neither the object's name nor
        // its main label.
        Ui.Text(garage.gameObject, "Badge", "NEW", 150, 0, 50, 20, 14);

        Assert.Equal("PlayButton", UiQuery.FindButton("Play")?.name);
        Assert.Equal("GarageButton", UiQuery.FindButton("GarageButton")?.name);
        Assert.Equal("GarageButton", UiQuery.FindButton("garage")?.name);   // case is forgiven when nothing matches exactly
        Assert.Equal("GarageButton", UiQuery.FindButton("NEW")?.name);       // any text on the button counts
        Assert.Null(UiQuery.FindButton("Shop"));

        Assert.True(UiQuery.ClickWidget("Garage"));
        // The two frames carry the press and the release. They must run before the next
        // `ClickWidget`, or the clicks would not arrive one after the other.
        f.Host.Step(2);
        Assert.True(UiQuery.ClickWidget("PlayButton"));
        f.Host.Step(2);
        Assert.Equal(new[] { "garage", "play" }, clicks);
    }

    [Fact]
    public void Click_by_name_refuses_what_a_person_could_not_press()
    {
        var f = new UiFixture();
        var off = Ui.Button(f.Canvas, "Off", "Off", 100, 100, 200, 80);
        off.interactable = false;
        var hidden = Ui.Button(f.Canvas, "Hidden", "Hidden", 400, 100, 200, 80);
        hidden.gameObject.SetActive(false);
        // Starts at x 1400, beyond the right edge of the 1280 wide window.
        Ui.Button(f.Canvas, "Offscreen", "Offscreen", 1400, 100, 200, 80);
        Ui.Button(f.Canvas, "Covered", "Covered", 100, 400, 200, 80);
        var cover = Ui.Canvas("Cover", 3);
        // The sheet spans x 0..640, y 380..580 on a higher canvas, which hides all of Covered (x
        // 100..300, y 400..480).
        Ui.Image(cover, "Sheet", 0, 380, 640, 200);

        foreach (var n in new[] { "Off", "Hidden", "Offscreen", "Covered", "Missing" })
        {
            Assert.False(UiQuery.IsClickable(n), n);
            Assert.False(UiQuery.ClickWidget(n), n);
        }
        // A refusal must also leave nothing queued, or a later frame would still press something.
        Assert.False(Busline.Engine.Input.VirtualInput.ClickPending);
        cover.SetActive(false);
        Assert.True(UiQuery.IsClickable("Covered"));
        Assert.NotNull(UiQuery.FindButton("Covered"));   // found (visible), just not clickable
        // Off is missing although it is on screen and uncovered, so a disabled button is not
        // listed here either.
        Assert.Equal(new[] { "Covered" }, UiQuery.AllVisibleButtons().Select(b => b.name));
    }

    [Fact]
    public void Same_label_on_two_canvases_resolves_to_the_topmost()
    {
        var f = new UiFixture();
        Ui.Button(f.Canvas, "MenuOk", "OK", 100, 100, 200, 80);
        var popup = Ui.Canvas("Popup", 2);
        Ui.Button(popup, "PopupOk", "OK", 500, 300, 200, 80);
        Assert.Equal("PopupOk", UiQuery.FindButton("OK")?.name);
        Assert.Contains("OK", UiQuery.VisibleTexts());
        Ui.Text(popup, "Coins", "1 250", 900, 20, 200, 40);
        Assert.Equal("1 250", UiQuery.FindText("Coins")?.text);
        // With the popup hidden its texts can no longer be found, and "OK" resolves to the button
        // on the lower canvas.
        popup.SetActive(false);
        Assert.Null(UiQuery.FindText("Coins"));
        Assert.Equal("MenuOk", UiQuery.FindButton("OK")?.name);
    }

    /// <summary>
    /// Calls several `Gui` functions in each `OnGui` pass and keeps the outcome for the test to
    /// read.
    /// </summary>
    private sealed class GuiUser : Component
    {
        public bool Clicked;
        public int Calls;

        protected internal override void OnGui()
        {
            Calls++;
            var r = new Rect(0, 0, 200, 80);
            Gui.DrawRect(r, Color.Red, 8);
            Gui.Label(r, "Hello", 20, Color.White);
            Gui.DrawLine(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(10, 10), 2, Color.White);
            // The `|=` keeps a single true result, so a later frame returning false cannot hide
            // it.
            Clicked |= Gui.Button(r, "Go");
        }
    }

    [Fact]
    public void Immediate_mode_calls_are_harmless_without_a_window_and_buttons_never_fire()
    {
        var f = new UiFixture();
        var user = new GameObject("Hud").AddComponent<GuiUser>();
        // (100, 40) is the middle of the 200×80 button, so a click that could fire it would. These
        // two frames and the next step make up the three `OnGui` calls expected below.
        f.ClickAt(new System.Numerics.Vector2(100, 40));
        f.Host.Step();
        Assert.True(user.Calls >= 3);
        Assert.False(user.Clicked);
        Assert.True(Gui.TextWidth("Hello", 20) > 0);
    }
}
