/*
 * Checks the transform hierarchy: how world values follow from local ones and back, reparenting,
 * sibling order, conversion of points and directions, and the moving and turning methods. Make
 * creates an object in an engine owned by the test and puts it under a parent, and ThreeLevels
 * builds a chain whose world values can be worked out by hand. No frames are run, since transforms
 * answer as soon as they are written. The expected numbers rest on +z being forward, +x right and
 * +y up, with a yaw of 90 turning forward to +x and right to -z.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Tests.Mathematics;

namespace Gearpath.Platform.Tests.Core;

public sealed class TransformTests
{
    private readonly Engine _engine = new();

    private static Quaternion Euler(float x, float y, float z) => Rotations.FromEuler(x, y, z);

    /// <summary>
    /// Keeps local values when parenting, so a new child starts at its parent's own pose and not at
    /// the world origin. A null parent leaves it as a root.
    /// </summary>
    private Transform Make(string name, Transform? parent = null)
    {
        var transform = new GameObject(_engine, name).Transform;
        transform.SetParent(parent, worldPositionStays: false);
        return transform;
    }

    /// <summary>root (at x 1, yaw 90, scale 2) / mid (1 ahead, yaw 90, scale 0.5) / leaf (1 right, pitch 30, scale 3).</summary>
    private (Transform Root, Transform Mid, Transform Leaf) ThreeLevels()
    {
        var root = Make("root");
        root.LocalPosition = new Vector3(1f, 0f, 0f);
        root.LocalRotation = Euler(0f, 90f, 0f);
        root.LocalScale = new Vector3(2f);
        var mid = Make("mid", root);
        mid.LocalPosition = new Vector3(0f, 0f, 1f);
        mid.LocalRotation = Euler(0f, 90f, 0f);
        mid.LocalScale = new Vector3(0.5f);
        var leaf = Make("leaf", mid);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalRotation = Euler(30f, 0f, 0f);
        leaf.LocalScale = new Vector3(3f);
        return (root, mid, leaf);
    }

    [Fact]
    public void WorldPoseComposesThroughThreeLevels()
    {
        var (_, mid, leaf) = ThreeLevels();

        // mid: 1 ahead of the root is 2 world units along the root's forward (+x).
        Near.Equal(new Vector3(3f, 0f, 0f), mid.Position);
        Near.Angles(new Vector3(0f, 180f, 0f), mid.EulerAngles);
        Near.Equal(Vector3.One, mid.LossyScale);
        // leaf: 1 along mid's right, which faces world -x.
        Near.Equal(new Vector3(2f, 0f, 0f), leaf.Position);
        Near.Angles(new Vector3(30f, 180f, 0f), leaf.EulerAngles);
        Near.Equal(new Vector3(3f), leaf.LossyScale);
        Near.Equal(Vector3.Transform(Vector3.UnitZ, Euler(30f, 180f, 0f)), leaf.Forward);
    }

    /// <summary>
    /// From mid at (3, 0, 0) the origin is 3 units towards -x. That is mid's right, and mid's world
    /// scale is 1, so the local position is (3, 0, 0). Undoing mid's yaw of 180 takes another 180.
    /// Writing the rotation second must leave the position as it was.
    /// </summary>
    [Fact]
    public void WritingWorldValuesSolvesForTheLocalOnes()
    {
        var (_, _, leaf) = ThreeLevels();

        leaf.Position = Vector3.Zero;
        leaf.Rotation = Quaternion.Identity;

        Near.Equal(new Vector3(3f, 0f, 0f), leaf.LocalPosition);
        Near.Angles(new Vector3(0f, 180f, 0f), leaf.LocalEulerAngles);
        Near.Equal(Vector3.Zero, leaf.Position);
        Near.Rotation(Quaternion.Identity, leaf.Rotation);
    }

    [Fact]
    public void MovingAnAncestorMovesTheCachedWorldPoseOfDescendants()
    {
        var (root, _, leaf) = ThreeLevels();
        // Reading the position first fills the cached world pose, so the checks below would catch
        // a cache that isn't dropped when the root moves.
        _ = leaf.Position;

        root.Position += new Vector3(0f, 5f, 0f);
        root.LocalRotation = Quaternion.Identity;

        // Without the root's yaw, mid sits 2 ahead at (1, 5, 2) facing +x, and its right points to -z.
        Near.Equal(new Vector3(1f, 5f, 1f), leaf.Position);
        Near.Angles(new Vector3(30f, 90f, 0f), leaf.EulerAngles);
    }

    /// <summary>
    /// Something that depends on a transform can compare versions to learn whether its world pose
    /// may have changed. Moving the root, turning mid and scaling the leaf each change the leaf's
    /// version, while reads and an unrelated object do not. The saved version is renewed after each
    /// change so that every step is tested by itself.
    /// </summary>
    [Fact]
    public void VersionChangesWhenTheObjectOrAnAncestorMovesButNotOnReads()
    {
        var (root, mid, leaf) = ThreeLevels();
        var other = Make("other");
        var leafVersion = leaf.Version;
        var otherVersion = other.Version;

        _ = leaf.Position;
        _ = leaf.Rotation;
        Assert.Equal(leafVersion, leaf.Version);

        root.Position += Vector3.UnitX;
        Assert.NotEqual(leafVersion, leaf.Version);
        leafVersion = leaf.Version;

        mid.Rotate(Vector3.UnitY, 10f);
        Assert.NotEqual(leafVersion, leaf.Version);
        leafVersion = leaf.Version;

        leaf.LocalScale = new Vector3(2f);
        Assert.NotEqual(leafVersion, leaf.Version);
        Assert.Equal(otherVersion, other.Version);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(1f, 0f, 0f);
        parent.Rotation = Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f);
        var keepsWorld = Make("keepsWorld");
        var keepsLocal = Make("keepsLocal");
        foreach (var t in new[] { keepsWorld, keepsLocal })
        {
            t.Position = new Vector3(5f, 0f, 0f);
            t.Rotation = Euler(0f, 45f, 0f);
        }

        // The parent is at x 1, faces +x and has scale 2. World (5, 0, 0) is 4 units ahead of it,
        // which is 2 in local units, and a world scale of 1 needs a local scale of 0.5.
        keepsWorld.SetParent(parent, worldPositionStays: true);
        keepsLocal.SetParent(parent, worldPositionStays: false);

        Near.Equal(new Vector3(5f, 0f, 0f), keepsWorld.Position);
        Near.Angles(new Vector3(0f, 45f, 0f), keepsWorld.EulerAngles);
        Near.Equal(Vector3.One, keepsWorld.LossyScale);
        Near.Equal(new Vector3(0f, 0f, 2f), keepsWorld.LocalPosition);
        Near.Equal(new Vector3(0.5f), keepsWorld.LocalScale);

        // Here the local (5, 0, 0) stays as it is: 5 along the parent's right, which faces -z,
        // doubled by its scale, gives z -10. The yaws add up to 90 + 45 = 135.
        Near.Equal(new Vector3(5f, 0f, 0f), keepsLocal.LocalPosition);
        Near.Equal(new Vector3(1f, 0f, -10f), keepsLocal.Position);
        Near.Angles(new Vector3(0f, 135f, 0f), keepsLocal.EulerAngles);
        Near.Equal(new Vector3(2f), keepsLocal.LossyScale);

        // Assigning Parent keeps the world pose, as worldPositionStays does, and a null parent
        // puts the object back among the scene's roots.
        keepsWorld.Parent = null;
        Assert.Null(keepsWorld.Parent);
        Near.Equal(new Vector3(5f, 0f, 0f), keepsWorld.Position);
        Near.Equal(new Vector3(5f, 0f, 0f), keepsWorld.LocalPosition);
        Assert.Contains(keepsWorld, _engine.SceneRoots);
    }

    /// <summary>
    /// A loop in the hierarchy would leave its world pose without an end to the chain of parents,
    /// so a descendant and the object itself are both refused.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var (root, _, leaf) = ThreeLevels();

        var error = Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));

        Assert.Contains("'root'", error.Message);
        Assert.Contains("'leaf'", error.Message);
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
    }

    /// <summary>
    /// The index is the place after the move, so a moved to 2 gives "b c a". Values outside the
    /// range are clamped: 99 means last and -5 means first. The index is not used by the "first"
    /// and "last" cases.
    /// </summary>
    [Theory]
    [InlineData("first", "c", 0, "c a b")]
    [InlineData("last", "a", 0, "b c a")]
    [InlineData("index", "c", 1, "a c b")]
    [InlineData("index", "a", 2, "b c a")]
    [InlineData("index", "a", 99, "b c a")]
    [InlineData("index", "c", -5, "c a b")]
    public void SiblingOrderCanBeChanged(string how, string which, int index, string expected)
    {
        var roots = new[] { "a", "b", "c" }.ToDictionary(n => n, n => Make(n));
        var parent = Make("parent");
        var children = new[] { "a", "b", "c" }.ToDictionary(n => n, n => Make(n, parent));
        var rootsBefore = _engine.SceneRoots.Count;

        // The same move is made among a parent's children and among the scene's roots, as the two
        // must follow the same order rules.
        foreach (var set in new[] { children, roots })
        {
            var moved = set[which];
            switch (how)
            {
                case "first":
                    moved.SetAsFirstSibling();
                    break;
                case "last":
                    moved.SetAsLastSibling();
                    break;
                default:
                    moved.SetSiblingIndex(index);
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", parent.Children.Select(c => c.Name)));
        Assert.Equal(expected.Split(' ').ToList().IndexOf(which), children[which].GetSiblingIndex());
        // The object named parent is a root too and may end up between the others, so it is
        // filtered out before the order is compared. The unchanged count shows that a move neither
        // drops nor doubles a root.
        var rootOrder = _engine.SceneRoots.Where(r => roots.ContainsValue(r)).Select(r => r.Name);
        Assert.Equal(expected, string.Join(" ", rootOrder));
        Assert.Equal(rootsBefore, _engine.SceneRoots.Count);
    }

    [Fact]
    public void TransformPointAndInverseTransformPointUndoEachOther()
    {
        var (_, _, leaf) = ThreeLevels();
        // The fixed seed gives the same points in every run on a given runtime, so a failure can
        // be repeated.
        var random = new Random(5);
        for (var i = 0; i < 20; i++)
        {
            var local = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f);

            var world = leaf.TransformPoint(local);

            // Each coordinate lies between -5 and 5 and passes through three levels of rotation
            // and scale and back, so float error builds up; hence the explicit tolerance.
            Near.Equal(local, leaf.InverseTransformPoint(world), 1e-3f);
        }
        Near.Equal(leaf.Position, leaf.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// The leaf's world scale is 3. A direction keeps length 1, a vector grows to length 3, and a
    /// point gets that same scaled offset plus the leaf's position.
    /// </summary>
    [Fact]
    public void DirectionsIgnoreScaleWhileVectorsUseIt()
    {
        var (_, _, leaf) = ThreeLevels();

        Near.Equal(leaf.Forward, leaf.TransformDirection(Vector3.UnitZ));
        Near.Equal(leaf.Forward * 3f, leaf.TransformVector(Vector3.UnitZ));
        Near.Equal(Vector3.UnitZ, leaf.InverseTransformDirection(leaf.Forward));
        Near.Equal(leaf.Position + (leaf.Forward * 3f), leaf.TransformPoint(Vector3.UnitZ));
    }

    /// <summary>
    /// In the second case the offset from the pivot (1, 0, 1) is (0, 0, -1); a yaw of 90 turns it
    /// to (-1, 0, 0), and adding the pivot back gives (0, 0, 1). The object starts without
    /// rotation, so the angle alone is its final yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 1f, 90f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, -90f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 180f, -1f, 0f, 0f)]
    public void RotateAroundSwingsPositionAndTurnsRotation(float px, float py, float pz, float angle, float ex, float ey, float ez)
    {
        var t = Make("swing");
        t.Position = new Vector3(1f, 0f, 0f);

        t.RotateAround(new Vector3(px, py, pz), Vector3.UnitY, angle);

        Near.Equal(new Vector3(ex, ey, ez), t.Position);
        Near.Rotation(Euler(0f, angle, 0f), t.Rotation);
    }

    /// <summary>
    /// The third case looks along +z with +x as up, which is a roll of 270. The fourth looks
    /// straight down, where an up vector of +y would be parallel to the view, so +z is given
    /// instead. The tilted parent shows that target, up vector and result are in world space.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 1f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, -5f, 0f, 0f, 0f, 1f, 90f, 0f, 0f)]
    public void LookAtFacesTheTargetWithTheUpVector(float tx, float ty, float tz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        var parent = Make("parent");
        parent.Rotation = Euler(10f, 20f, 30f);
        var t = Make("looker", parent);
        t.Position = new Vector3(0f, 0f, 0f);

        t.LookAt(new Vector3(tx, ty, tz), new Vector3(ux, uy, uz));

        Near.Rotation(Euler(ex, ey, ez), t.Rotation);
        Near.Equal(Vector3.Normalize(new Vector3(tx, ty, tz)), t.Forward);
    }

    /// <summary>
    /// A target at the object's own position gives a direction of length zero, which can't be
    /// normalised to a heading.
    /// </summary>
    [Fact]
    public void LookAtItsOwnPositionLeavesTheRotation()
    {
        var t = Make("looker");
        t.Rotation = Euler(0f, 30f, 0f);

        t.LookAt(t.Position);

        Near.Rotation(Euler(0f, 30f, 0f), t.Rotation);
    }

    /// <summary>
    /// With a parent scale of 4, a move of 1 world unit changes the local position by 0.25.
    /// Own-frame forward is +x after the yaw of 90, while Space.World uses the z axis as it stands.
    /// </summary>
    [Fact]
    public void TranslateMovesInTheObjectsFrameOrTheWorlds()
    {
        var parent = Make("parent");
        parent.LocalScale = new Vector3(4f);
        var self = Make("self", parent);
        var world = Make("world", parent);
        foreach (var t in new[] { self, world })
        {
            t.Rotation = Euler(0f, 90f, 0f);
        }

        self.Translate(new Vector3(0f, 0f, 1f));
        world.Translate(new Vector3(0f, 0f, 1f), Space.World);

        // Distances are world units in both frames, whatever the parent's scale.
        Near.Equal(new Vector3(1f, 0f, 0f), self.Position);
        Near.Equal(new Vector3(0f, 0f, 1f), world.Position);
    }

    /// <summary>
    /// The order of the two rotations is what differs: Rotate applies the turn in the object's own
    /// frame by default, and about the world's axes with Space.World.
    /// </summary>
    [Fact]
    public void RotateTurnsInTheObjectsFrameOrTheWorlds()
    {
        var self = Make("self");
        var world = Make("world");
        foreach (var t in new[] { self, world })
        {
            t.Rotation = Euler(0f, 90f, 0f);
        }

        self.Rotate(new Vector3(90f, 0f, 0f));
        world.Rotate(new Vector3(90f, 0f, 0f), Space.World);

        // Own frame: pitch about the object's right axis tips forward down; world x leaves a forward along +x alone.
        Near.Equal(-Vector3.UnitY, self.Forward);
        Near.Equal(Vector3.UnitX, world.Forward);
    }

    /// <summary>
    /// The path starts at the children of the object, not at the object itself, and each part must
    /// match a direct child. So "b" finds nothing although it exists one level down, and a path
    /// that runs past the last object gives null, not the deepest match.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("b", null)]
    [InlineData("a/x", null)]
    [InlineData("a/b/c/d", null)]
    public void FindFollowsAPathOfChildNames(string path, string? expected)
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", a);
        Make("c", b);

        Assert.Equal(expected, root.Find(path)?.Name);
    }

    /// <summary>
    /// Refusing the value when it is written names the object at fault; once stored, a NaN would
    /// spread to the world pose of its descendants.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void NonFinitePositionsAreRefusedNamingTheObject(float x, float y, float z)
    {
        var t = Make("mover");

        var error = Assert.Throws<ArgumentException>(() => t.Position = new Vector3(x, y, z));

        Assert.Contains("'mover'", error.Message);
        // The default quaternion has length zero, so it stands for no rotation at all, not even
        // the identity, and is refused as well.
        Assert.Throws<ArgumentException>(() => t.LocalRotation = default);
    }
}
