/*
 * Builds the driving HUD, the vehicle dashboard and the minimap in a headless host at several
 * window sizes, then checks their screen rectangles. The test finds the widgets by object name,
 * collects name and rectangle pairs in one list, and runs the bounds and overlap checks over that
 * list. Names in the two arrays must match the objects that LevelHud.Build and
 * VehicleDashboard.Create produce, or the lookup fails first. The window size is shared static
 * state, so it is put back at the end.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Game.Level;
using Busline.Game.Scenes.Level;
using Busline.Kits.Minimap;
using Busline.Kits.Vehicles;

namespace Busline.Tests.Level;

/// <summary>The driving HUD keeps clear of the dashboard controls and the minimap on common window sizes.</summary>
public sealed class HudLayoutTests
{
    private static readonly string[] Hud = { "Pause", "LevelCounter", "CoinCounter", "Horn" };
    private static readonly string[] Dashboard = { "SteerLeft", "SteerRight", "Brake", "Throttle", "SpeedGauge" };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 800)]
    public void Hud_widgets_are_on_screen_apart_from_each_other_and_scale_with_the_window(int w, int h)
    {
        new HeadlessHost();
        Screen.SetSize(w, h);
        try
        {
            var holder = new GameObject("GameManager");
            // The object is switched off before the controller goes on and stays off, so
            // LevelHud.Build gets a GameManager to refer to although no scene data has been filled
            // in.
            holder.SetActive(false);
            var gm = holder.AddComponent<GameManager>();
            VehicleDashboard.Create("VehicleCanvas", 12);
            LevelHud.Build(gm);
            var map = new GameObject("MapCanvas").AddComponent<MiniMap>();

            var screen = new Rect(0, 0, w, h);
            var rects = new List<(string name, Rect rect)>();
            foreach (var name in Hud.Concat(Dashboard))
            {
                var go = GameObject.Find(name);
                Assert.True(go != null, $"{name} is missing");
                rects.Add((name, go!.GetComponent<RectTransform>()!.ScreenRect));
            }
            rects.Add(("MiniMap", map.ScreenRect));

            foreach (var (name, r) in rects)
                Assert.True(Inside(screen, r), $"{name} {r} is not inside the {w}×{h} window");
            // Only HUD widgets stand on the left side of the comparison. Two dashboard widgets, or
            // a dashboard widget and the minimap, are not compared with each other.
            foreach (var a in rects.Where(r => Hud.Contains(r.name)))
            {
                foreach (var b in rects)
                {
                    if (a.name == b.name) continue;
                    Assert.False(Overlap(a.rect, b.rect), $"{a.name} {a.rect} overlaps {b.name} {b.rect}");
                }
            }

            // Readable: the pause button grows with the window (80 reference units in a 1280×720 frame).
            var pause = rects.First(r => r.name == "Pause").rect;
            // The tighter axis decides the scale: 2560×1080 gives min(2, 1.5) = 1.5, so the button
            // should be 120 high and 114 to 126 passes.
            float scale = MathF.Min(w / 1280f, h / 720f);
            Assert.InRange(pause.height, 80f * scale * 0.95f, 80f * scale * 1.05f);
        }
        finally
        {
            // Runs even when an assertion fails, so a later test does not inherit this window
            // size.
            Screen.SetSize(1280, 720);
        }
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding from the scaled layout.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) =>
        r.x >= outer.x - 0.5f && r.y >= outer.y - 0.5f && r.x + r.width <= outer.x + outer.width + 0.5f && r.y + r.height <= outer.y + outer.height + 0.5f;
}
