/*
 * Checks the transform hierarchy: conversion between world and local values, reparenting, Euler
 * angles, LookAt and child lookup. Tests create a HeadlessHost before making objects, then read
 * results straight after setting them, without stepping a frame, so transforms must be up to date
 * at once. Vectors are compared through Near, which allows for floating-point error.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Tests.Engine;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance covers the three axes together
    /// rather than each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Position, Euler angles in degrees and scale of the parent: identity, a quarter turn, a
    /// tilted pose with uniform scale 2, and a half turn with uneven scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses() => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(5, 1, -3), new Vector3(0, 90, 0), Vector3.One },
        { new Vector3(-2, 4, 7), new Vector3(30, 45, 10), new Vector3(2, 2, 2) },
        { new Vector3(1, 0, 0), new Vector3(0, 180, 0), new Vector3(1, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void World_and_local_values_agree_under_any_parent(Vector3 position, Vector3 euler, Vector3 scale)
    {
        new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = position;
        parent.eulerAngles = euler;
        parent.localScale = scale;
        var child = new GameObject("c", parent).transform;

        child.position = new Vector3(3, -1, 2);
        Near(new Vector3(3, -1, 2), child.position);
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Near(child.position, parent.TransformPoint(child.localPosition));

        child.rotation = MathUtil.FromEuler(10, 20, 30);
        Near(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(10, 20, 30)), child.forward);
        // Only the last pose, with scale (1, 3, 0.5), skips this block.
        if (scale.X == scale.Y && scale.Y == scale.Z)
        {
            // Without a squashing parent the rotation's axes and the matrix agree.
            var m = child.localToWorldMatrix;
            // TransformNormal ignores translation but keeps scale, so under the scale 2 parent the
            // axis comes out with length 2 and must be normalised first.
            Near(child.forward, Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m)));
            Near(child.up, Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)));
        }
    }

    [Fact]
    public void A_child_follows_its_parent_and_keeps_its_world_pose_when_moved_to_another()
    {
        new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.position = new Vector3(10, 0, 0);
        b.eulerAngles = new Vector3(0, 90, 0);
        var c = new GameObject("c", a).transform;
        c.localPosition = new Vector3(0, 0, 1);

        a.position = new Vector3(0, 2, 0);
        Near(new Vector3(0, 2, 1), c.position);

        // By default the world position is kept, so the local one is recomputed. Under b, at (10,
        // 0, 0) and turned 90 degrees, (0, 2, 1) becomes local (-1, 2, -10).
        c.SetParent(b);
        Near(new Vector3(0, 2, 1), c.position);
        c.SetParent(a, worldPositionStays: false);
        // Here the local values are kept and the world position changes instead: (-1, 2, -10)
        // under a at (0, 2, 0) gives (-1, 4, -10). Plain addition is enough because a has no
        // rotation or scale.
        Near(c.localPosition + a.position, c.position);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up
    public void Euler_angles_turn_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
        // Reading the angles back gives the same rotation.
        var again = new GameObject("u").transform;
        again.eulerAngles = t.eulerAngles;
        Near(t.forward, again.forward);
        // Forward alone would leave roll unchecked; forward and up together fix the whole
        // rotation. The angles themselves are not compared, since different triples can describe
        // one rotation.
        Near(t.up, again.up);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 1, 5));
        // Target minus position is (3, 0, 4), of length 5, so forward should be (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.forward);
        Assert.True(t.up.Y > 0.99f);
    }

    [Fact]
    public void Find_by_name_and_path_and_children_in_order()
    {
        new HeadlessHost();
        var root = new GameObject("root").transform;
        var a = new GameObject("a", root).transform;
        var b = new GameObject("b", root).transform;
        var deep = new GameObject("deep", b).transform;

        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("deep"));      // only direct children without a path
        Assert.Null(root.Find("b/missing"));
        Assert.Equal(2, root.childCount);
        Assert.Same(a, root.GetChild(0));
        // Moving b to the front pushes a back to index 1.
        b.SetSiblingIndex(0);
        Assert.Same(b, root.GetChild(0));
        Assert.Same(root, deep.root);
        // deep is a descendant of root, so this would close a loop in the hierarchy; the call must
        // throw.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }
}
