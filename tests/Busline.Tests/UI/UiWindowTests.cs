/*
 * Draws a sample panel in a real window and checks the pixels of a screenshot. The scene is built
 * first, then `WindowHost` opens, runs past the screenshot time and is disposed, and the saved PNG
 * is loaded back through Raylib. Single pixels are compared with the expected colours by
 * `AssertNear`, while the title is judged by counting bright pixels and distinct shades.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.UI;
using Busline.Tests.Window;
using Raylib_cs;
using Color = Busline.Engine.Color;

namespace Busline.Tests.UI;

public sealed class UiWindowTests
{
    private static readonly Color PanelColour = Color.Hex("#204060");
    private static readonly Color Red = Color.Hex("#E02020");

    [WindowFact]
    public void Sample_panel_is_drawn_with_its_colours_text_and_clipped_scroll_view()
    {
        // Created for its effect on the world before the scene is built, so the instance is not
        // kept. The counters are reset next, so that the error check at the end covers this test
        // alone.
        _ = new HeadlessHost();
        Log.ResetCounters();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas, "Panel", 340, 90, 600, 540, PanelColour);
        Ui.Text(panel, "Title", "Settings 1234", 0, 20, 600, 70, 48, Color.White, TextAnchor.MiddleCenter, bold: true);
        Ui.Button(panel, "Ok", "OK", 40, 450, 240, 64);
        // The panel's offset puts the view at pixels x 700..900, y 190..290. Its content is 400
        // high, so unclipped it would reach y 590.
        var view = Ui.ScrollView(panel, "View", 360, 100, 200, 100);
        view.content!.sizeDelta = new System.Numerics.Vector2(0, 400);
        Ui.Image(view.content.gameObject, "Tall", 0, 0, 200, 400, Red);

        // A new GUID in the name keeps simultaneous runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"busline-ui-{Guid.NewGuid():N}.png");
        var options = new WindowOptions { ScreenshotFile = file, ScreenshotAt = 0.3f, VSync = false };
        Assert.True(WindowHost.TryOpen(options, out var host, out var error), error);
        try
        {
            // Runs 0.1 s beyond the screenshot time, so the picture is taken before the loop ends.
            host!.Run(() => Time.time > 0.4f);
        }
        finally
        {
            host?.Dispose();
        }

        var img = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            AssertNear(PanelColour, Raylib.GetImageColor(img, 400, 300), "panel body");
            // The button covers x 380..620, y 540..604. This point is 20 pixels from its left edge
            // at half height, clear of the centred label.
            AssertNear(UiTheme.Accent, Raylib.GetImageColor(img, 400, 572), "button face, left of its label");
            AssertNear(Red, Raylib.GetImageColor(img, 800, 220), "scroll content inside the view");
            // y 320 is below the view's edge at 290 but within the unclipped content, so red here
            // would mean that clipping failed.
            AssertNear(PanelColour, Raylib.GetImageColor(img, 800, 320), "scroll content clipped below the view");

            // The title is real text: bright letter pixels and their smooth edges in the title band.
            int bright = 0;
            var shades = new HashSet<int>();
            for (int y = 115; y < 175; y++)
            {
                for (int x = 440; x < 840; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > 240 && c.G > 240 && c.B > 240) bright++;
                    // Packs the three channels into one number, so the set counts distinct
                    // colours. Hard-edged text would give only a few.
                    shades.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            Assert.True(bright > 1500, $"only {bright} white text pixels in the title");
            Assert.True(shades.Count > 20, $"only {shades.Count} shades in the title band: no anti-aliased glyph edges");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(img);
            File.Delete(file);
        }
        Assert.Equal(0, Log.ErrorCount);
    }

    private static void AssertNear(Color expected, Raylib_cs.Color actual, string what)
    {
        // Adds up the differences of the three channels and ignores alpha. Being 7 off in each
        // gives 21 and passes, 8 off in each gives 24 and fails.
        int d = Math.Abs(expected.R8 - actual.R) + Math.Abs(expected.G8 - actual.G) + Math.Abs(expected.B8 - actual.B);
        Assert.True(d < 24, $"{what}: expected about #{expected.R8:X2}{expected.G8:X2}{expected.B8:X2}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }
}
