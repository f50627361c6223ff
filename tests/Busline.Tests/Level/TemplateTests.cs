/*
 * Checks that GameObjectTemplate builds a separate tree for each Instantiate call, and that
 * components are created only once the tree is complete and placed.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Tests.Level;

public sealed class TemplateTests
{
    /// <summary>
    /// Records what a component can see inside OnCreate; looking after Instantiate returns could
    /// not tell whether position and children were there in time.
    /// </summary>
    private sealed class SeesPlace : Component
    {
        public Vector3 PositionAtCreate;
        public int ChildrenAtCreate;
        protected internal override void OnCreate()
        {
            PositionAtCreate = transform.position;
            ChildrenAtCreate = transform.childCount;
        }
    }

    [Fact]
    public void Each_copy_is_a_fresh_tree_created_whole_at_its_place()
    {
        new HeadlessHost();
        var template = new GameObjectTemplate("Bus", root =>
        {
            // The component is added before the child, so counting one child at creation proves
            // that OnCreate waits for the whole build action.
            root.AddComponent<SeesPlace>();
            new GameObject("Door", root.transform);
        });
        var rot = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        var a = template.Instantiate(new Vector3(5, 0, 7), rot);
        var b = template.Instantiate(new Vector3(-1, 2, 3), Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.True(a.activeInHierarchy);
        var seen = a.GetComponent<SeesPlace>()!;
        Assert.Equal(new Vector3(5, 0, 7), seen.PositionAtCreate);
        Assert.Equal(1, seen.ChildrenAtCreate);
        Assert.Equal(new Vector3(-1, 2, 3), b.GetComponent<SeesPlace>()!.PositionAtCreate);
        // The count covers the copies made, not the template itself.
        Assert.Equal(2, template.InstanceCount);
    }
}
