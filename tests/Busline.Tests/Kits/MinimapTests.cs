/*
 * Checks the minimap through the data it produces rather than drawn pixels: its Shapes list, its
 * ScreenRect and the WorldToMap conversion. Items are objects carrying a MinimapItem, and the map
 * follows the bus given to SetTarget. Changes to items are read back after the host has stepped,
 * since Shapes reflects a processed frame. The camera height is shared between maps through the
 * preference store.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Kits.Minimap;

namespace Busline.Tests.Kits;

public sealed class MinimapTests
{
    private static MinimapItem Item(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<MinimapItem>();
    }

    [Fact]
    public void Items_show_as_icons_until_hidden_or_switched_off()
    {
        var host = new HeadlessHost();
        var map = new GameObject("map").AddComponent<MiniMap>();
        var bus = new GameObject("bus");
        map.SetTarget(bus);
        var stop = Item("stop", new Vector3(20, 0, 30));
        var coin = Item("coin", new Vector3(-10, 0, 5));
        // 2000 m east is well off the map, and this item does not ask to stay on the edge, so it
        // gets no icon.
        var far = Item("far", new Vector3(2000, 0, 0));
        host.Step();

        // Reads Shapes afresh at each call, so the same helper serves after every step.
        MinimapItem?[] Icons() => map.Shapes.Where(s => s.kind == MapShapeKind.Icon).Select(s => s.item).ToArray();
        Assert.Equal(new[] { stop, coin }, Icons());

        // Two separate ways to lose an icon: hiding the item itself, and switching off the object
        // that carries it.
        stop.Hide();
        coin.gameObject.SetActive(false);
        host.Step();
        Assert.Empty(Icons());

        stop.Show();
        host.Step();
        Assert.Equal(new[] { stop }, Icons());
        GameObject.Destroy(stop.gameObject);
        host.Step(2);
        Assert.Empty(Icons());
    }

    [Fact]
    public void The_map_is_north_up_centred_on_its_target_in_the_top_right_corner()
    {
        var host = new HeadlessHost();
        var map = new GameObject("map").AddComponent<MiniMap>();
        var bus = new GameObject("bus");
        bus.transform.position = new Vector3(100, 0, 200);
        map.SetTarget(bus);
        // With height 50 the map reaches 50 m from its centre to each edge, which the distances
        // below rely on.
        map.cameraHeight = 50f;
        host.Step();

        var r = map.ScreenRect;
        // The margin is scaled before use: the map's right edge plus margin times Scale must land
        // on the screen's right edge.
        Assert.Equal(Screen.width, r.xMax + map.marginPixels * map.Scale, 3);
        Assert.Equal(r.center, map.WorldToMap(bus.transform.position));
        // 50 m north of the bus is the top edge, 50 m east the right edge.
        Assert.Equal(r.y, map.WorldToMap(new Vector3(100, 0, 250)).Y, 3);
        Assert.Equal(r.xMax, map.WorldToMap(new Vector3(150, 0, 200)).X, 3);
        // 60 m north is 10 m past the top edge.
        Assert.False(map.IsOnMap(new Vector3(100, 0, 260)));

        // A far stop that keeps to the edge shows on the map's right edge, level with the bus.
        var stop = Item("stop", new Vector3(900, 0, 200));
        stop.keepOnEdge = true;
        host.Step();
        var icon = map.Shapes.Single(s => s.item == stop).rect;
        // The icon's right side, not its centre, meets the map's edge, so the icon stays wholly
        // inside. The stop shares the bus's Z of 200, hence the equal height.
        Assert.Equal(r.xMax, icon.xMax, 2);
        Assert.Equal(r.center.Y, icon.center.Y, 2);
    }

    [Fact]
    public void The_camera_height_is_kept_under_the_kits_key()
    {
        var host = new HeadlessHost();
        var map = new GameObject("map").AddComponent<MiniMap>();
        host.Step();
        Assert.Equal(MiniMap.DefaultCameraHeight, map.cameraHeight);
        map.cameraHeight = 140f;
        // No step comes between setting the height and reading the store, so the setter itself
        // must write it.
        Assert.Equal(140f, Busline.Engine.Store.Prefs.GetFloat(MiniMap.CameraHeightKey));

        var again = new GameObject("map 2").AddComponent<MiniMap>();
        host.Step();
        Assert.Equal(140f, again.cameraHeight);

        // The zoom keys change it, within limits, and the store follows.
        GameObject.Destroy(map.gameObject);
        host.Step();
        Busline.Engine.Input.VirtualInput.Tap(Busline.Engine.Input.Key.Minus);
        host.Step(2);
        // One tap of Minus zooms out, raising the height from 140 to 175.
        Assert.Equal(175f, again.cameraHeight, 3);
        Assert.Equal(175f, Busline.Engine.Store.Prefs.GetFloat(MiniMap.CameraHeightKey), 3);
        for (int i = 0; i < 20; i++)
        {
            Busline.Engine.Input.VirtualInput.Tap(Busline.Engine.Input.Key.Equal);
            host.Step(2);
        }
        // Twenty taps are more than enough to reach the lower limit, so the height must rest on
        // exactly 20.
        Assert.Equal(20f, again.cameraHeight);
    }
}
