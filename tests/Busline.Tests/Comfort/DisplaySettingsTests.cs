/*
 * Checks UI scaling, the graphics preset and the colour-safe palette, from the layout arithmetic
 * up to saving and reloading. Layout tests compare widget rectangles before and after a scale
 * change, in a 1280 by 720 reference frame whatever the window size. Persistence tests play a
 * restart by creating a new HeadlessHost, attaching the same store to Prefs and calling
 * ComfortSettings.Apply, in that order. Some of the settings are static, so the tests that change
 * them by hand put them back.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Comfort;
using Xunit;

namespace Busline.Tests.Comfort;

public sealed class DisplaySettingsTests
{
    private static Rect R(Component c) => R(c.gameObject);
    private static Rect R(GameObject g) => g.GetComponent<RectTransform>()!.rect;

    /// <summary>
    /// Passes when r lies within frame on all four sides; the 0.01 slack absorbs float rounding in
    /// scaled rectangles.
    /// </summary>
    private static void Inside(Rect r, Rect frame)
    {
        Assert.True(r.x >= frame.x - 0.01f && r.y >= frame.y - 0.01f && r.xMax <= frame.xMax + 0.01f && r.yMax <= frame.yMax + 0.01f,
            $"{r} leaves {frame}");
    }

    /// <summary>
    /// The cases cover growth in two 16:9 windows and shrinking in a 5:4 one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(3840, 2160, 1.25f)]
    [InlineData(1280, 1024, 0.75f)]
    public void Ui_scale_resizes_widgets_about_their_place_and_keeps_them_in_the_window(int w, int h, float scale)
    {
        var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var canvas = Ui.Canvas("Canvas");
        var full = Ui.Panel(canvas, "Backdrop", 0, 0, 1280, 720);
        var window = Ui.Panel(full, "Window", 340, 160, 600, 400);
        var inner = Ui.Button(window, "Inner", "Inner", 20, 20, 200, 60);
        var corner = Ui.Button(canvas, "Corner", "Corner", 1280 - 200, 0, 200, 80);
        var huge = Ui.Panel(canvas, "Huge", 40, 20, 1100, 600);
        // Huge spans x 40 to 1140 and y 20 to 620, so it overlaps Corner at x 1080 to 1280 and y 0
        // to 80. It must not take the click aimed at Corner below.
        huge.GetComponent<Image>()!.raycastTarget = false;
        var texts = UiQuery.VisibleTexts().ToList();
        // Taken before the scale changes, as the base for every comparison below.
        var before = new[] { R(full), R(window), R(inner), R(corner), R(huge) };

        UiSystem.uiScale = scale;
        var frame = new Rect(0, 0, 1280, 720);
        Assert.Equal(before[0], R(full));                       // a screen-filling container stays put
        Assert.Equal(before[1].width * scale, R(window).width, 2);
        Assert.Equal(before[1].center.X, R(window).center.X, 2); // centred window grows about its centre
        Assert.Equal(before[2].width * scale, R(inner).width, 2);
        Assert.Equal(before[3].width * scale, R(corner).width, 2);
        Assert.Equal(before[3].xMax, R(corner).xMax, 2);          // a corner widget keeps its corner
        Assert.Equal(before[3].y, R(corner).y, 2);
        // At 1.5 the panel would be 1650 wide and at 1.25 still 1375, both more than 1280. Growth
        // therefore stops at 1280 / 1100, about 1.16, where the height of 600 becomes about 698
        // and still fits in 720.
        if (scale > 1f) Assert.Equal(1280f / 1100f, R(huge).width / before[4].width, 2); // grows only until it fills the frame
        foreach (var r in new[] { R(window), R(inner), R(corner), R(huge) }) Inside(r, frame);
        Assert.Equal(texts, UiQuery.VisibleTexts().ToList());

        // Hit tests follow the drawn rectangles.
        int clicks = 0;
        // Corner has changed size by now, so a click that lands shows that hit testing works on
        // the scaled layout.
        corner.onClick.AddListener(() => clicks++);
        Assert.True(UiQuery.ClickWidget("Corner"));
        host.Run(0.1f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Display_settings_survive_a_restart_under_their_own_keys_only()
    {
        var store = new MemoryStore();
        new HeadlessHost();
        Prefs.Use(store);
        Prefs.SetInt("Coins", 300);
        Prefs.SetInt("Control", 2);
        ComfortSettings.SetGraphics(GraphicsPreset.Low);
        ComfortSettings.SetUiScale(1.25f);
        ComfortSettings.SetColourSafe(true);
        // Coins and Control belong to other parts of the game; whatever else the three setters
        // wrote must carry the Comfort prefix.
        foreach (var e in store.Entries())
            Assert.True(e.Key is "Coins" or "Control" || e.Key.StartsWith("Comfort.", StringComparison.Ordinal), e.Key);
        Assert.Equal(300, Prefs.GetInt("Coins"));
        Assert.Equal(2, Prefs.GetInt("Control"));

        new HeadlessHost();
        // Cleared by hand, so the true seen after Apply can only have come from the store.
        MarkerPalette.colourSafe = false;
        // The new host starts from defaults, which proves that the values checked further down
        // were loaded and not left over.
        Assert.Equal(1f, UiSystem.uiScale);
        Assert.Null(GraphicsQuality.chosen);
        Prefs.Use(store);
        ComfortSettings.Apply();
        Assert.Equal(GraphicsPreset.Low, GraphicsQuality.preset);
        Assert.Equal(1.25f, UiSystem.uiScale);
        Assert.True(MarkerPalette.colourSafe);
        Assert.NotEqual(MarkerPalette.StandardDropOff, MarkerPalette.DropOff);

        // Passing null removes the key instead of storing a value, which returns the preset to the
        // automatic choice.
        ComfortSettings.SetGraphics(null);
        Assert.False(store.TryGet(ComfortSettings.GraphicsKey, out _));
        // The palette flag is static and would otherwise carry over into later tests.
        MarkerPalette.colourSafe = false;
    }

    [Fact]
    public void Horn_rebinding_sensitivity_ui_scale_and_low_preset_survive_a_restart_of_the_real_store()
    {
        // A fresh GUID gives each run its own folder, so no earlier database can supply the
        // expected values.
        var dir = Path.Combine(Path.GetTempPath(), "busline-comfort-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "store.db");
        try
        {
            new HeadlessHost();
            // The first store is disposed before the second opens the same path, so what is read
            // later must have reached the file.
            using (var first = SqliteStore.Open(path))
            {
                Prefs.Use(first);
                Busline.Engine.Input.Bindings.ActionBindings.Set(Busline.Engine.Input.Bindings.DriveAction.Horn,
                    Busline.Engine.Input.Bindings.ActionBindings.GamepadSlot,
                    Busline.Engine.Input.Bindings.InputBinding.Of(Busline.Engine.Input.GamepadButton.X));
                Busline.Engine.Input.Bindings.ActionBindings.steerSensitivity = 0.6f;
                ComfortSettings.SetUiScale(1.25f);
                ComfortSettings.SetGraphics(GraphicsPreset.Low);
            }

            new HeadlessHost();
            using var second = SqliteStore.Open(path);
            Prefs.Use(second);
            ComfortSettings.Apply();
            Assert.Equal(Busline.Engine.Input.Bindings.InputBinding.Of(Busline.Engine.Input.GamepadButton.X),
                Busline.Engine.Input.Bindings.ActionBindings.Get(Busline.Engine.Input.Bindings.DriveAction.Horn,
                    Busline.Engine.Input.Bindings.ActionBindings.GamepadSlot));
            Assert.Equal(0.6f, Busline.Engine.Input.Bindings.ActionBindings.steerSensitivity, 3);
            Assert.Equal(1.25f, UiSystem.uiScale);
            Assert.Equal(GraphicsPreset.Low, GraphicsQuality.chosen);
            // Prefs lets go of the file store before the end of this block disposes it.
            Prefs.Use(new MemoryStore());
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would block
            // deleting the folder on some systems. If the delete still fails with an IOException,
            // the leftover temp folder does not fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With no choice made, the renderer decides: High normally, Low for software rendering. A
    /// chosen preset wins even on a software renderer, as the Medium case shows.
    /// </summary>
    [Theory]
    [InlineData(null, false, GraphicsPreset.High)]
    [InlineData(null, true, GraphicsPreset.Low)]
    [InlineData(GraphicsPreset.Medium, true, GraphicsPreset.Medium)]
    public void Software_rendering_gets_the_low_preset_until_the_player_picks(GraphicsPreset? chosen, bool software, GraphicsPreset expected)
    {
        new HeadlessHost();
        // The renderer flag is static, so its old value is kept here and put back in the finally
        // block even when an assertion fails.
        bool was = GraphicsQuality.softwareRenderer;
        try
        {
            GraphicsQuality.softwareRenderer = software;
            GraphicsQuality.chosen = chosen;
            Assert.Equal(expected, GraphicsQuality.preset);
            // Among these cases multisampling is off only for Low.
            Assert.Equal(expected != GraphicsPreset.Low, GraphicsQuality.msaa);
        }
        finally
        {
            GraphicsQuality.softwareRenderer = was;
        }
        Assert.True(GraphicsQuality.IsSoftwareRendererName("llvmpipe (LLVM 19.1.7, 256 bits)"));
        Assert.False(GraphicsQuality.IsSoftwareRendererName("AMD Radeon RX 6600 (radeonsi)"));
    }

    [Fact]
    public void The_screen_picks_a_preset_and_steps_the_ui_scale()
    {
        var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        ComfortScreen.Open();
        host.Step();
        Assert.True(UiQuery.ClickWidget("GfxLow"));
        host.Run(0.1f);
        Assert.Equal((int)GraphicsPreset.Low, Prefs.GetInt(ComfortSettings.GraphicsKey));
        Assert.Equal("Graphics", UiQuery.FindText("GraphicsLabel")!.text);
        Assert.True(UiQuery.ClickWidget("UiScaleUp"));
        host.Run(0.1f);
        // One press moves the scale from 1 to 1.125. The label shows whole percents, so 112.5 is
        // rounded up to 113.
        Assert.Equal(1.125f, Prefs.GetFloat(ComfortSettings.UiScaleKey));
        Assert.Equal("113 %", UiQuery.FindText("UiScaleValue")!.text);
        // The comfort window itself stays inside the reference frame at the larger scale.
        Inside(R(ComfortScreen.instance!.transform.Find("ComfortWindow")!.gameObject), new Rect(0, 0, 1280, 720));
        // The window must really have grown; otherwise staying inside the frame would prove
        // nothing.
        Assert.True(R(ComfortScreen.instance.transform.Find("ComfortWindow")!.gameObject).width > ComfortScreen.WindowWidth);
    }
}
