/*
 * Checks each HUD icon's pixels by their alpha: enough solid area to read, soft edges, and clear
 * corners.
 */
using Busline.Game.Scenes.Level;

namespace Busline.Tests.Level;

public sealed class HudIconTests
{
    /// <summary>
    /// Built from the enum, so a newly added icon is tested without a change here.
    /// </summary>
    public static TheoryData<HudIcon> Icons()
    {
        var data = new TheoryData<HudIcon>();
        foreach (var icon in Enum.GetValues<HudIcon>()) data.Add(icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_is_a_solid_shape_inside_a_clear_margin(HudIcon icon)
    {
        var tex = HudIcons.Get(icon);
        var px = tex.Pixels;
        int solid = 0, soft = 0;
        foreach (var c in px)
        {
            // Alpha above 0.99 counts as solid, above 0.01 up to 0.99 as soft, and the rest as
            // clear.
            if (c.a > 0.99f) solid++;
            else if (c.a > 0.01f) soft++;
        }
        float share = solid / (float)px.Length;
        Assert.InRange(share, 0.08f, 0.7f);     // readable: neither a speck nor a filled square
        Assert.True(soft > 0);                  // anti-aliased edges
        int n = HudIcons.Size;
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) })
            Assert.Equal(0f, px[y * n + x].a);
        // A second request must return the same texture object, not an equal copy.
        Assert.Same(tex, HudIcons.Get(icon));
    }
}
