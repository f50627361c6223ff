/*
 * Builds one pick-up and one drop-off stop under each palette and checks that players can tell
 * them apart by shape as well as by colour. The marker, its minimap item and the glowing mesh sit
 * on the same object, so the drop-off's colour is compared across all three.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Game.Comfort;
using Busline.Game.World;
using Busline.Kits.Markers;
using Busline.Kits.Minimap;
using Xunit;

namespace Busline.Tests.Comfort;

public sealed class MarkerStyleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pick_up_and_drop_off_differ_by_shape_and_follow_the_chosen_palette(bool colourSafe)
    {
        new HeadlessHost();
        // Set before the stops are built, so that they are created under the palette being tested.
        MarkerPalette.colourSafe = colourSafe;
        try
        {
            var root = new GameObject("Stops").transform;
            var pick = StopBuilder.PickUp(root, new Pose(Vector3.Zero, 0f), 5.25f).GetComponentInChildren<MarkerTarget>()!;
            var drop = StopBuilder.Finish(root, new Pose(new Vector3(50, 0, 0), 0f), 5.25f).GetComponentInChildren<MarkerTarget>()!;
            Assert.NotEqual(pick.shape, drop.shape);
            Assert.Equal(colourSafe ? MarkerPalette.SafePickUp : MarkerPalette.StandardPickUp, pick.color);
            Assert.Equal(colourSafe ? MarkerPalette.SafeDropOff : MarkerPalette.StandardDropOff, drop.color);
            Assert.Equal(drop.color, drop.GetComponent<MinimapItem>()!.color);
            Assert.Equal(MinimapIcon.Finish, drop.GetComponent<MinimapItem>()!.icon);
            // The glowing marker in the world takes the same colour.
            Assert.Equal(drop.color, drop.GetComponent<Busline.Engine.Rendering.MeshRenderer>()!.sharedMaterial!.emission);
        }
        finally
        {
            // Restores the static flag even after a failed assertion, so other tests start with
            // the standard palette.
            MarkerPalette.colourSafe = false;
        }
    }
}
