/*
 * Checks the world transforms that objects keep, and the change marks they carry. The first test
 * fills the kept values of a three-level chain, changes one thing and compares the leaf with a
 * transform worked out by FromTheRoot. The second compares MovedAt and ChangedBelowAt before and
 * after a change, on the chain and on an unrelated object. Each name in the data tables must match
 * a case in its test's switch, since an unmatched name changes nothing.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// An object's world transform is kept between changes; every kind of change above it must show at once in what
/// it reports, exactly as if worked out again from the root.
/// </summary>
public class WorldTransformTests
{
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root grows", "middle moves", "middle sets its world position",
        "middle sets its world rotation", "middle is reparented", "leaf is reparented", "leaf moves",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAnywhereAbove_ShowsInTheLeafAtOnce(string change)
    {
        var world = new World { RethrowErrors = true };
        var root = world.CreateObject("Root");
        var middle = world.CreateObject("Middle");
        var leaf = world.CreateObject("Leaf");
        var other = world.CreateObject("Other");
        middle.SetParent(root);
        leaf.SetParent(middle);
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        middle.LocalPosition = new Vector3(0, 1, 2);
        // An uneven scale on the middle object shows whether the leaf's offset is scaled before it
        // is turned; an even one would give the same result either way.
        middle.LocalScale = new Vector3(2, 1, 1);
        leaf.LocalPosition = new Vector3(0.5f, 0, -1);
        other.LocalPosition = new Vector3(-4, 0, 0);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // Read everything once, so the kept values are in place before the change.
        _ = leaf.LocalToWorld;
        _ = middle.Position;

        switch (change)
        {
            case "root moves": root.LocalPosition += new Vector3(5, 0, 0); break;
            case "root turns": root.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0.2f); break;
            case "root grows": root.LocalScale = new Vector3(3, 3, 3); break;
            case "middle moves": middle.LocalPosition = new Vector3(0, -2, 0); break;
            case "middle sets its world position": middle.Position = new Vector3(10, 10, 10); break;
            case "middle sets its world rotation": middle.Rotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0f, 0f); break;
            case "middle is reparented": middle.SetParent(other); break;
            case "leaf is reparented": leaf.SetParent(other); break;
            case "leaf moves": leaf.LocalPosition = new Vector3(7, 0, 0); break;
        }

        var (position, rotation, scale) = FromTheRoot(leaf);
        // Compared exactly, with no tolerance, so FromTheRoot has to do its sums in the same order
        // as the engine or rounding alone could fail the test.
        Assert.Equal(position, leaf.Position);
        Assert.Equal(rotation, leaf.Rotation);
        Assert.Equal(scale, leaf.LossyScale);
        // With row vectors the leftmost matrix acts first: scale, then turn, then move. The matrix
        // is built from the three combined parts rather than by multiplying the parents' matrices,
        // which could bring in shear under an uneven scale.
        Assert.Equal(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), leaf.LocalToWorld);
    }

    /// <summary>
    /// Marks travel up, not down: turning the root marks the root alone, although the objects under
    /// it move in the world too. After reparenting, the new parent is marked and the old ones are
    /// not.
    /// </summary>
    public static TheoryData<string, string, string> Noted => new()
    {
        // change, the objects whose own move is noted, the objects noted as changed in or under them
        { "leaf moves", "Leaf", "Leaf Middle Root" },
        { "middle sets its world position", "Middle", "Middle Root" },
        { "root turns", "Root", "Root" },
        { "leaf's shape grows", "", "Leaf Middle Root" },
        { "leaf's shape is moved within it", "", "Leaf Middle Root" },
        { "leaf is reparented", "Leaf", "Leaf Other" },
    };

    [Theory]
    [MemberData(nameof(Noted))]
    public void AMoveOrAShapeChange_IsNotedOnItsObjectAndEveryParent_AndNowhereElse(string change, string moved, string changedBelow)
    {
        var world = new World { RethrowErrors = true };
        var root = world.CreateObject("Root");
        var middle = world.CreateObject("Middle");
        var leaf = world.CreateObject("Leaf");
        var other = world.CreateObject("Other");
        middle.SetParent(root);
        leaf.SetParent(middle);
        // Added before the marks are read, so that adding the shape is not itself taken for the
        // change under test.
        var shape = leaf.AddComponent<MeshRenderer>();
        SceneObject[] all = [root, middle, leaf, other];
        // The marks are running numbers, so a change is seen as a rise above these earlier values
        // and not as any particular value.
        var movedBefore = all.Select(o => o.MovedAt).ToArray();
        var changedBefore = all.Select(o => o.ChangedBelowAt).ToArray();
        var parenting = world.ParentingVersion;

        switch (change)
        {
            case "leaf moves": leaf.LocalPosition = new Vector3(7, 0, 0); break;
            case "middle sets its world position": middle.Position = new Vector3(10, 10, 10); break;
            case "root turns": root.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0.2f); break;
            case "leaf's shape grows": shape.Size = new Vector3(2, 2, 2); break;
            case "leaf's shape is moved within it": shape.Offset = new Vector3(0, 1, 0); break;
            case "leaf is reparented": leaf.SetParent(other); break;
        }

        for (var i = 0; i < all.Length; i++)
        {
            var name = all[i].Name;
            // An empty list splits into one empty string, which matches no object's name, so the
            // shape cases expect no move at all.
            Assert.Equal(moved.Split(' ').Contains(name), all[i].MovedAt > movedBefore[i]);
            Assert.Equal(changedBelow.Split(' ').Contains(name), all[i].ChangedBelowAt > changedBefore[i]);
            // No mark may be ahead of the world's own count, so a reader who remembers ChangeCount
            // can tell later changes by their higher marks.
            Assert.True(all[i].MovedAt <= world.ChangeCount && all[i].ChangedBelowAt <= world.ChangeCount, name);
        }
        // Only reparenting may alter this version; moves and shape changes must leave it as it
        // was.
        Assert.Equal(change == "leaf is reparented", world.ParentingVersion != parenting);
    }

    /// <summary>The world transform worked out afresh, walking down from the root.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) FromTheRoot(SceneObject o)
    {
        // A root has no parent to combine with, so its local values are its world values, and the
        // recursion ends here.
        if (o.Parent == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (p, r, s) = FromTheRoot(o.Parent);
        // The local position is scaled by the parent, turned, then shifted: (0.5, 0, -1) under a
        // scale of (2, 1, 1) becomes (1, 0, -1) before the turn. Concatenate applies its first
        // argument first, so the object's own turn comes before its parent's. Scales multiply axis
        // by axis, whatever the rotations.
        return (p + Vector3.Transform(o.LocalPosition * s, r), Quaternion.Concatenate(o.LocalRotation, r), s * o.LocalScale);
    }
}
