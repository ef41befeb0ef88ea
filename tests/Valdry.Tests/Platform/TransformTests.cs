/*
 * Checks that transforms give the right world values, through nesting, changes, reparenting and
 * reads from several threads, and that active state follows the parents. ThreeLevels builds the
 * hierarchy that most tests start from. The test of kept values reads everything first, makes one
 * change, then has WorldValuesMatchComposed compare each result with one rebuilt from local values
 * alone. The threaded test moves two identical scenes together and uses the one read by a single
 * thread as the reference.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class TransformTests
{
    /// <summary>
    /// CreateFromAxisAngle takes radians. A positive angle turns +Z toward -Y, so 90° makes forward
    /// point straight down.
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Grandparent at (10, 0, 0) turned 90° to the right, scale 2; parent pitched 90° (forward points
    /// down), scale 0.5; child scale 3.</summary>
    private static (SceneObject grandparent, SceneObject parent, SceneObject child) ThreeLevels(GameScene scene)
    {
        var grandparent = scene.CreateObject("grandparent");
        grandparent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        grandparent.Transform.LocalRotation = Transform.Yaw(90f);
        grandparent.Transform.LocalScale = new Vector3(2f);
        var parent = scene.CreateObject("parent", grandparent);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Transform.LocalRotation = Pitch(90f);
        parent.Transform.LocalScale = new Vector3(0.5f);
        // The child is given no rotation of its own, so its world axes show what the two parents'
        // rotations do together.
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        child.Transform.LocalScale = new Vector3(3f);
        return (grandparent, parent, child);
    }

    [Fact]
    public void WorldValuesComposeThroughThreeLevels()
    {
        var (_, parent, child) = ThreeLevels(new GameScene());
        var t = child.Transform;

        // Parent (0,0,1) → grandparent scale (0,0,2) → yaw (2,0,0) → +(10,0,0).
        VectorAssert.Close(new Vector3(12f, 0f, 0f), parent.Transform.Position);
        // Child (0,0,2) → parent scale (0,0,1) → pitch (0,-1,0) → +(0,0,1) → scale 2 → yaw → +(10,0,0).
        VectorAssert.Close(new Vector3(12f, -2f, 0f), t.Position);
        // The parent's pitch acts before the grandparent's yaw: forward points down, up points right.
        VectorAssert.Close(-Vector3.UnitY, t.Forward);
        // Local up (0,1,0) is pitched to (0,0,1), which the yaw then turns to (1,0,0).
        VectorAssert.Close(Vector3.UnitX, t.Up);
        VectorAssert.Close(-Vector3.UnitZ, t.Right);
        // Scales multiply down the chain: 2 × 0.5 × 3 = 3.
        VectorAssert.Close(new Vector3(3f), t.LossyScale);

        // The matrix the host draws with agrees with the point transform, and the inverse undoes it.
        var local = new Vector3(0.3f, -0.7f, 1.1f);
        VectorAssert.Close(t.TransformPoint(local), Vector3.Transform(local, t.LocalToWorld));
        VectorAssert.Close(local, t.InverseTransformPoint(t.TransformPoint(local)));

        // Setting world values lands the object where asked, whatever the parents do.
        t.Position = new Vector3(-1f, 4f, 7f);
        // Set after the position on purpose: turning the object must not move it, which the next
        // check would show.
        t.Rotation = Transform.Yaw(-30f);
        VectorAssert.Close(new Vector3(-1f, 4f, 7f), t.Position);
        VectorAssert.Close(Vector3.Transform(Vector3.UnitZ, Transform.Yaw(-30f)), t.Forward);
    }

    /// <summary>
    /// Each string selects the case with the same text in KeptWorldValuesFollowEveryChange. The
    /// switch has no default, so a string without a case would compare values with no change made.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "child position", "child rotation", "child scale", "child world position", "child world rotation",
        "parent position", "grandparent rotation", "grandparent scale", "child to the root", "child under another",
        "parent under the child's sibling", "copy of the parent", "destroyed parent's old parent moves",
        "grandparent moves twice, the child's position read between",
        "grandparent and child changed together", "changed together twice, the child's position read between",
    };

    /// <summary>World values are kept between reads; whatever changes, on the object or above it, a read gives
    /// what composing the local values afresh gives.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptWorldValuesFollowEveryChange(string change)
    {
        var host = new FrameDriver();
        var scene = host.Scene;
        var (grandparent, parent, child) = ThreeLevels(scene);
        var sibling = scene.CreateObject("sibling", grandparent);
        sibling.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        other.Transform.LocalRotation = Pitch(30f);
        var watched = child.Transform;
        // These reads must come before the change. Without them the first read afterwards would
        // compute everything afresh, and a kept value that was not renewed would go unnoticed.
        ReadWorldValues(watched);
        ReadWorldValues(sibling.Transform);

        switch (change)
        {
            case "child position": watched.LocalPosition = new Vector3(1f, 2f, 3f); break;
            case "child rotation": watched.LocalRotation = Transform.Yaw(45f); break;
            case "child scale": watched.LocalScale = new Vector3(1f, 2f, 4f); break;
            case "child world position": watched.Position = new Vector3(-3f, 1f, 2f); break;
            case "child world rotation": watched.Rotation = Pitch(-20f); break;
            case "parent position": parent.Transform.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "grandparent rotation": grandparent.Transform.LocalRotation = Transform.Yaw(-60f); break;
            case "grandparent scale": grandparent.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "child to the root": watched.SetParent(null); break;
            // The new parent moves after the child has joined it, so the child must follow changes
            // above it in its new place too.
            case "child under another": watched.SetParent(other.Transform, worldPositionStays: false); other.Transform.LocalPosition = Vector3.One; break;
            // The sibling hangs under the grandparent, so the child ends up four levels deep:
            // grandparent, sibling, parent, child.
            case "parent under the child's sibling": parent.Transform.SetParent(sibling.Transform, worldPositionStays: false); break;
            case "copy of the parent":
                // From here the copied child is watched, not the source. Its values are read
                // before its new ancestor moves, so the copy must have its own working link to the
                // objects above it.
                watched = scene.Instantiate(parent, other).Transform.GetChild(0);
                ReadWorldValues(watched);
                other.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
                break;
            case "destroyed parent's old parent moves":
                parent.Destroy();
                // A frame passes between the destruction and the move. The expected values follow
                // whatever Parent chain the child then has, so the check does not depend on which
                // links remain.
                host.RunFrame();
                grandparent.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
                break;
            case "grandparent moves twice, the child's position read between":
                grandparent.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
                // Only the position is read between the moves, so it may be renewed while the
                // matrix, rotation and scale are not. The second move must still reach all of
                // them.
                _ = watched.Position;
                grandparent.Transform.LocalPosition = new Vector3(6f, 1f, 0f);
                break;
            case "grandparent and child changed together":
                var together = 0L;
                // Both setters are handed the same variable, starting at 0, which ties the two
                // changes together. The child lies below the grandparent, so it must show both the
                // new turn above it and its own new position.
                grandparent.Transform.SetLocalRotation(Transform.Yaw(-60f), ref together);
                watched.SetLocalPosition(new Vector3(1f, 2f, 3f), ref together);
                break;
            case "changed together twice, the child's position read between":
                var first = 0L;
                grandparent.Transform.SetLocalPosition(new Vector3(-4f, 0f, 0f), ref first);
                _ = watched.Position;
                // Values were read since the first group, so the second starts again with its own
                // variable at 0. Its changes must not be taken as already covered by the first
                // group.
                var second = 0L;
                parent.Transform.SetLocalRotation(Transform.Yaw(20f), ref second);
                watched.SetLocalRotation(Pitch(10f), ref second);
                break;
        }

        WorldValuesMatchComposed(watched);
        // The sibling is checked every time: it must follow changes to the grandparent, and stay
        // right when only the other branch changed.
        WorldValuesMatchComposed(sibling.Transform);
    }

    /// <summary>
    /// The results are discarded; the getters are called so that the values they keep get filled.
    /// All four are read because one may be renewed without the others.
    /// </summary>
    private static void ReadWorldValues(Transform transform)
    {
        _ = transform.LocalToWorld;
        _ = transform.Position;
        _ = transform.Rotation;
        _ = transform.LossyScale;
    }

    /// <summary>
    /// Rebuilds the world values by walking from the object up to the root, using only local values
    /// and Parent, so no kept world value can leak into the expected side.
    /// </summary>
    private static void WorldValuesMatchComposed(Transform transform)
    {
        var matrix = Composed(transform);
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var t = transform; t is not null; t = t.Parent)
        {
            // The right-hand quaternion acts first, so each parent goes on the left.
            rotation = t.LocalRotation * rotation;
            // A plain product per axis that ignores rotation. With the grandparent at (1, 3, 1),
            // the parent at 0.5 and the child at 3, it gives (1.5, 4.5, 1.5).
            scale = t.LocalScale * scale;
        }

        MatrixClose(matrix, transform.LocalToWorld);
        VectorAssert.Close(matrix.Translation, transform.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The limit allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, transform.Rotation)) > 0.99999f, $"expected {rotation}, got {transform.Rotation}");
        VectorAssert.Close(scale, transform.LossyScale);
    }

    private static Matrix4x4 Composed(Transform transform)
    {
        var matrix = Matrix4x4.Identity;
        for (var t = transform; t is not null; t = t.Parent)
        {
            // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale,
            // rotation, translation, then the same for each parent on the right. This is the
            // reverse of the quaternion order above.
            matrix *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        return matrix;
    }

    /// <summary>
    /// Compares element by element, so a failure names the row and column. The tolerance absorbs
    /// rounding from a different order of multiplication.
    /// </summary>
    private static void MatrixClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < 1e-4f, $"[{row},{column}]: expected {expected[row, column]}, got {actual[row, column]}");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalValues(bool worldPositionStays)
    {
        var scene = new GameScene();
        var (_, _, child) = ThreeLevels(scene);
        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0f, 5f, -3f);
        other.Transform.LocalRotation = Transform.Yaw(-45f);
        other.Transform.LocalScale = new Vector3(4f);
        var t = child.Transform;
        // World and local values are both recorded before the move, because the two cases compare
        // against different sets.
        var (position, forward, up, scale) = (t.Position, t.Forward, t.Up, t.LossyScale);
        var (localPosition, localRotation, localScale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);

        t.SetParent(other.Transform, worldPositionStays);

        Assert.Same(other.Transform, t.Parent);
        Assert.Contains(t, other.Transform.Children);
        if (worldPositionStays)
        {
            VectorAssert.Close(position, t.Position);
            VectorAssert.Close(forward, t.Forward);
            VectorAssert.Close(up, t.Up);
            // Every scale in this test is uniform, so the world scale can be kept exactly: 3 under
            // a parent of scale 4 needs a local scale of 0.75.
            VectorAssert.Close(scale, t.LossyScale);
        }
        else
        {
            // Exact equality, because in this mode reparenting must leave the local values
            // untouched, not recompute them.
            Assert.Equal(localPosition, t.LocalPosition);
            Assert.Equal(localRotation, t.LocalRotation);
            Assert.Equal(localScale, t.LocalScale);
            // The object jumps with its new parent: (0,0,2) is scaled to (0,0,8), turned to about
            // (-5.66, 0, 5.66) and moved to about (-5.66, 5, 2.66).
            VectorAssert.Close(other.Transform.TransformPoint(localPosition), t.Position);
        }

        // Back to the root: with world values kept the object stays put.
        t.SetParent(null, worldPositionStays: true);
        Assert.Null(t.Parent);
        // Losing its parent must also put the object in the scene's list of roots.
        Assert.Contains(child, scene.Roots);
        VectorAssert.Close(worldPositionStays ? position : other.Transform.TransformPoint(localPosition), t.Position);
    }

    [Fact]
    public void ReparentingUnderItsOwnDescendantIsRefused()
    {
        var (grandparent, _, child) = ThreeLevels(new GameScene());
        // The child is two levels down, so looking at the direct parent is not enough to refuse
        // this. If it were allowed, the parents would form a loop and any walk up to a root would
        // never end.
        Assert.Throws<InvalidOperationException>(() => grandparent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryParent()
    {
        var scene = new GameScene();
        var (grandparent, parent, child) = ThreeLevels(scene);
        var loose = scene.CreateObject("loose");

        grandparent.SetActive(false);
        // The object's own flag stays as it was; only the combined state changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(parent.ActiveInHierarchy);

        // Moving an active object under the inactive branch hides it; moving it out shows it again.
        loose.Transform.SetParent(parent.Transform);
        Assert.False(loose.ActiveInHierarchy);

        // Switched off while the branch is already inactive, so the own flag must be remembered:
        // when the grandparent comes back, the parent and the loose object show again but the
        // child does not.
        child.SetActive(false);
        grandparent.SetActive(true);
        Assert.True(parent.ActiveInHierarchy);
        Assert.True(loose.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(false);
        loose.Transform.SetParent(null);
        Assert.True(loose.ActiveInHierarchy);
        // The child's own flag is on again, but its parent is still off, and one inactive ancestor
        // is enough to hide it.
        child.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>The renderer reads many parts' matrices from several threads at once, right after the game moved
    /// them, each thread filling the kept values it finds stale: every thread must read what one thread alone
    /// computes, in every round.</summary>
    [Fact]
    public void WorldMatricesFilledFromManyThreadsAtOnceAreThoseOneThreadComputes()
    {
        // A fixed seed gives the same hierarchy on each run of a given runtime.
        var random = new Random(27);
        var scene = new GameScene();
        var twin = new GameScene();
        var root = scene.CreateObject("root");
        var twinRoot = twin.CreateObject("root");
        var parts = new List<(Transform Part, Transform Twin)>();
        // Makes 40 chains of 6 parts, 240 in all, under one root, so moving the root changes the
        // world matrix of each part.
        for (var body = 0; body < 40; body++)
        {
            var (parent, twinParent) = (root, twinRoot);
            for (var depth = 0; depth < 6; depth++)
            {
                var position = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
                var rotation = Transform.Yaw(random.NextSingle() * 360f) * Pitch(random.NextSingle() * 90f);
                (parent, twinParent) = (scene.CreateObject("part", parent), twin.CreateObject("part", twinParent));
                // Each random value is drawn once and given to both twins. Drawing separately
                // would make the two hierarchies differ.
                foreach (var transform in new[] { parent.Transform, twinParent.Transform })
                {
                    transform.LocalPosition = position;
                    transform.LocalRotation = rotation;
                    transform.LocalScale = new Vector3(0.9f);
                }

                parts.Add((parent.Transform, twinParent.Transform));
            }
        }

        const int threads = 6;
        for (var round = 0; round < 30; round++)
        {
            var move = new Vector3(round, 0f, -round);
            var turn = Transform.Yaw(round * 7f);
            root.Transform.LocalPosition = twinRoot.Transform.LocalPosition = move;
            root.Transform.LocalRotation = twinRoot.Transform.LocalRotation = turn;
            // ToArray computes the reference here, on one thread, before the parallel reads begin.
            // The worker threads never touch the twin scene.
            var expected = parts.Select(pair => pair.Twin.LocalToWorld).ToArray();
            var read = new Matrix4x4[threads, parts.Count];
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, thread =>
            {
                // Each thread starts at a different part, so that they meet on shared parents.
                for (var k = 0; k < parts.Count; k++)
                {
                    // Starts are 40 parts apart: thread 1 begins at part 40, thread 5 at part 200,
                    // and the remainder wraps each round to the beginning, so every thread reads
                    // all 240.
                    var i = (k + thread * parts.Count / threads) % parts.Count;
                    // Each thread writes only its own row, so the array needs no lock.
                    read[thread, i] = parts[i].Part.LocalToWorld;
                }
            });

            for (var thread = 0; thread < threads; thread++)
            {
                for (var i = 0; i < parts.Count; i++)
                {
                    // Compared without a tolerance: the same inputs through the same steps must
                    // give the same matrix, whichever thread filled it.
                    Assert.Equal(expected[i], read[thread, i]);
                }
            }
        }
    }
}
