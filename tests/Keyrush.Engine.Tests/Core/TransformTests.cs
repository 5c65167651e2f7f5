/*
 * Checks how local and world placement relate through a parent, and how siblings are ordered.
 * Tests build small parent and child pairs, set some values and compare the derived ones, using
 * Near for vectors because rotation and scaling leave rounding errors. The headless host exists so
 * that scene objects can be created; no frames are stepped.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The parent's scale applies first, then its rotation in degrees, then its position. In the
    /// last row (1, 1, 0) is scaled to (2, 2, 0), turned by 180 to (-2, -2, 0) and moved by 3 to
    /// (1, -2, 0). The row with a zero z scale flattens the child's depth of 3, leaving the
    /// parent's 5.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Placements => new()
    {
        // parent position, parent rotation, parent scale, child local position, expected world position
        { new(1, 2, 0), 0, Vector3.One, new(1, 0, 0), new(2, 2, 0) },
        { Vector3.Zero, 90, Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { Vector3.Zero, 0, new(-1, 1, 1), new(2, 1, 0), new(-2, 1, 0) },
        { new(0, 0, 5), 0, new(1, 1, 0), new(0, 0, 3), new(0, 0, 5) },
        { new(3, 0, 0), 180, new(2, 2, 1), new(1, 1, 0), new(1, -2, 0) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void WorldPositionFollowsParent(Vector3 pPos, float pRot, Vector3 pScale, Vector3 local, Vector3 expected)
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = pPos;
        parent.LocalRotationZ = pRot;
        parent.LocalScale = pScale;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = local;
        Near(expected, child.Position);
    }

    [Fact]
    public void SetParentKeepsWorldOrLocalPlacement()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(1, 1, 0);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 1, 0), a.Position);
        // The world position is kept, so the local one is solved backwards: (1 - 5) / 2 = -2. The
        // local scale becomes 1 / 2 to cancel the parent's.
        Near(new Vector3(-2, -2, 0), a.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), a.LocalScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1, 1, 0);
        b.SetParent(parent, worldPositionStays: false);
        // Here the local values are kept and the object moves: 1 * 2 + 5 = 7.
        Near(new Vector3(7, 7, 0), b.Position);
    }

    [Fact]
    public void SiblingOrder()
    {
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => { var t = new SceneObject("k" + i).Transform; t.SetParent(p); return t; }).ToArray();
        kids[2].SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.Children.Select(c => c.SceneObject.Name));
        // The index counts places after the child has been taken out: from k0, k1 it goes in at 1,
        // between them.
        kids[2].SetSiblingIndex(1);
        Assert.Equal(new[] { "k0", "k2", "k1" }, p.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, kids[2].GetSiblingIndex());
    }

    [Fact]
    public void WorldPositionSetterUnderRotatedParent()
    {
        var p = new SceneObject("p").Transform;
        p.LocalRotationZ = 45;
        p.LocalPosition = new Vector3(1, 0, 0);
        var c = new SceneObject("c").Transform;
        c.SetParent(p);
        // The setter has to undo the parent's offset and rotation: (3, 4) less (1, 0) is (2, 4),
        // which turned back by 45 degrees gives a local position near (4.243, 1.414). Reading
        // Position applies the parent again.
        c.Position = new Vector3(3, 4, 0);
        Near(new Vector3(3, 4, 0), c.Position);
    }
}
