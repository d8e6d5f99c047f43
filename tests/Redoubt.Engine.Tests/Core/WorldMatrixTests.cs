/*
 * Checks that a transform's matrix, position and inverse stay right after something they depend on
 * has changed. A three-level chain is built and its leaf is asked for its pose, then one change is
 * made to an ancestor, to the leaf or to its parent link. The leaf's answers are then compared
 * with Fresh, which multiplies the local matrices up the chain anew on each call. The order
 * matters: without the early reads there would be no remembered value that could go stale.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Core;

/// <summary>A transform keeps its world matrix between changes; every change above or on it is seen at once.</summary>
public class WorldMatrixTests
{
    public enum Change
    {
        GrandparentMoved,
        GrandparentTurned,
        GrandparentScaled,
        ParentMoved,
        OwnPosition,
        Reparented,
        ReparentedKeepingWorld,
    }

    // The matrix worked out from scratch, parent by parent, with nothing remembered.
    private static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    [Theory]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.GrandparentTurned)]
    [InlineData(Change.GrandparentScaled)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.OwnPosition)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.ReparentedKeepingWorld)]
    public void The_world_pose_follows_every_change_after_it_was_asked_for(Change change)
    {
        using var h = new Harness();
        var top = new GameObject("top").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        var other = new GameObject("other").Transform;
        // The new parent has its own offset and turn, so moving the leaf under it really changes
        // the pose when the local values are kept.
        other.LocalPosition = new Vector3(-4, 1, 9);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        top.LocalPosition = new Vector3(1, 2, 3);
        mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        leaf.LocalPosition = new Vector3(0, 0, 2);

        // Asked for first, so every level has its matrix remembered.
        _ = leaf.Position;
        // The inverse is asked for as well, so one kept past the change would be caught below.
        _ = leaf.InverseTransformPoint(Vector3.One);
        // The leaf's offset of 2 along z, turned by 0.7 about y and moved by (1, 2, 3), puts it
        // near (2.29, 2, 4.53).
        var before = leaf.Position;

        switch (change)
        {
            case Change.GrandparentMoved:
                top.Position = new Vector3(10, 0, 0);
                break;
            case Change.GrandparentTurned:
                top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                break;
            case Change.GrandparentScaled:
                top.LocalScale = new Vector3(2, 3, 4);
                break;
            case Change.ParentMoved:
                mid.LocalPosition = new Vector3(0, 5, 0);
                break;
            case Change.OwnPosition:
                leaf.LocalPosition = new Vector3(3, 0, 0);
                break;
            case Change.Reparented:
                leaf.SetParent(other, false);
                break;
            default:
                // Keeping the world pose means the leaf's local values must be worked out again
                // relative to the new parent.
                leaf.SetParent(other, true);
                break;
        }

        // The comparison is exact, with no tolerance, so LocalToWorld must give the very floats of
        // Fresh; changing the order of multiplication could break it by rounding.
        Assert.Equal(Fresh(leaf), leaf.LocalToWorld);
        Assert.Equal(Vector3.Transform(Vector3.Zero, Fresh(leaf)), leaf.Position);
        Assert.True(Matrix4x4.Invert(Fresh(leaf), out var inv));
        Assert.Equal(Vector3.Transform(new Vector3(1, 2, 3), inv), leaf.InverseTransformPoint(new Vector3(1, 2, 3)));
        // Keeping the world pose goes through the new parent's transform and back, so a small
        // error is allowed. In the other cases the position must differ, or a stale matrix could
        // pass unnoticed.
        if (change == Change.ReparentedKeepingWorld)
            Assert.True(Vector3.Distance(before, leaf.Position) < 1e-4f);
        else
            Assert.NotEqual(before, leaf.Position);
    }
}
