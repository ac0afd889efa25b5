/*
 * Compares the world matrix, position, rotation and shown state that a SceneObject reports with
 * values worked out afresh from the local ones. The test builds a chain of three objects and a
 * separate fourth, reads the world values once, applies the change its case names, and then checks
 * all four objects against Rebuilt, which walks up the Parent links.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Platform.Runtime;

public sealed class TransformCacheTests
{
    public static TheoryData<string> Changes => new()
    {
        "move root", "turn middle", "scale root", "move leaf", "set world position of leaf",
        "reparent middle keeping world", "reparent middle keeping local", "make middle a root",
        "hide root", "hide and show root", "hide leaf",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Cached_world_transforms_and_shown_state_follow_every_change_above_them(string change)
    {
        var root = new SceneObject("Root") { LocalPosition = new Vector3(10, 0, 0) };
        var middle = root.AddChild("Middle");
        middle.LocalPosition = new Vector3(0, 2, 3);
        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f);
        var leaf = middle.AddChild("Leaf");
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // The offset and the scale of 2 make a move under this object visible: with its local
        // values kept, middle goes from (10, 2, 3) to (-5, 5, 6).
        var other = new SceneObject("Other") { LocalPosition = new Vector3(-5, 1, 0), LocalScale = new Vector3(2) };
        var all = new[] { root, middle, leaf, other };
        foreach (var o in all)
        {
            // Without these reads the values would first be computed after the change, and a stale
            // cache could not show.
            _ = (o.WorldMatrix, o.Position, o.Rotation, o.ShownInHierarchy); // fill every cache
        }

        switch (change)
        {
            case "move root": root.LocalPosition += new Vector3(0, 0, 7); break;
            case "turn middle": middle.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, 2f); break;
            case "scale root": root.LocalScale = new Vector3(3); break;
            case "move leaf": leaf.LocalPosition = new Vector3(0, 0, 4); break;
            case "set world position of leaf": leaf.Position = new Vector3(1, 2, 3); break;
            case "reparent middle keeping world": middle.SetParent(other, keepWorld: true); break;
            case "reparent middle keeping local": middle.SetParent(other); break;
            case "make middle a root": middle.SetParent(null); break;
            case "hide root": root.SetShown(false); break;
            // The read in between caches the leaf as hidden, so showing the root has to undo that
            // too.
            case "hide and show root": root.SetShown(false); _ = leaf.ShownInHierarchy; root.SetShown(true); break;
            case "hide leaf": leaf.SetShown(false); break;
        }

        foreach (var o in all)
        {
            var (matrix, rotation, shown) = Rebuilt(o);
            Assert.True(Near(matrix, o.WorldMatrix), $"{change}: world matrix of {o.Name}");
            Assert.True(Vector3.Distance(matrix.Translation, o.Position) < 1e-4f, $"{change}: position of {o.Name}");
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(float.Abs(Quaternion.Dot(rotation, o.Rotation)) > 1f - 1e-5f, $"{change}: rotation of {o.Name}");
            Assert.Equal(shown, o.ShownInHierarchy);
        }

        // The loop above only compares the leaf with its own local values; this checks that the
        // setter chose local values that lead to the point asked for.
        if (change == "set world position of leaf")
        {
            Assert.True(Vector3.Distance(new Vector3(1, 2, 3), leaf.Position) < 1e-4f);
        }
    }

    /// <summary>The world transform worked out from the local ones, the long way.</summary>
    private static (Matrix4x4 Matrix, Quaternion Rotation, bool Shown) Rebuilt(SceneObject o)
    {
        var matrix = Matrix4x4.Identity;
        var rotation = Quaternion.Identity;
        var shown = true;
        for (var p = o; p is not null; p = p.Parent)
        {
            // Row vectors: an object's own scale, rotation and translation come first, its
            // parent's after them. With the root moved to (10, 0, 7), middle at (0, 2, 3) ends at
            // (10, 2, 10).
            matrix *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
            rotation = Quaternion.Concatenate(rotation, p.LocalRotation);
            shown &= p.Shown;
        }

        return (matrix, rotation, shown);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        // Sums the differences of the first three columns; the fourth is constant in matrices
        // built from scale, rotation and translation.
        var d = a - b;
        return float.Abs(d.M11) + float.Abs(d.M12) + float.Abs(d.M13) + float.Abs(d.M21) + float.Abs(d.M22) + float.Abs(d.M23)
            + float.Abs(d.M31) + float.Abs(d.M32) + float.Abs(d.M33) + float.Abs(d.M41) + float.Abs(d.M42) + float.Abs(d.M43) < 1e-3f;
    }
}
