/*
 * Checks the geometry that colliders and Bounds compute: world boxes under rotation and scale,
 * closest points, and the box operations. The collider tests place one object at (1, 2, 3), so a
 * result that forgot the position cannot pass by accident. They add a collider through the private
 * helpers and query it right after host.Load, without stepping the host. AssertNear then compares
 * the vectors with a small tolerance.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class ColliderGeometryTests
{
    /// <summary>
    /// A quarter turn about y swaps the x and z extents. A box of size (2, 1, 4) becomes (4, 1, 2)
    /// in world axes, so around (1, 2, 3) it reaches from (-1, 1.5, 2) to (3, 2.5, 4).
    /// </summary>
    private static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>Each collider sits at (1, 2, 3); rows give its setup, rotation and scale, and the expected world box.</summary>
    public static TheoryData<string, Func<GameObject, Collider>, Quaternion, Vector3, Vector3, Vector3> Shapes => new()
    {
        { "box turned a quarter", o => Box(o, new Vector3(2f, 1f, 4f), Vector3.Zero), QuarterTurnY, Vector3.One, new Vector3(-1f, 1.5f, 2f), new Vector3(3f, 2.5f, 4f) },
        { "box centre scaled", o => Box(o, Vector3.One, new Vector3(0f, 1f, 0f)), Quaternion.Identity, new Vector3(1f, 2f, 1f), new Vector3(0.5f, 3f, 2.5f), new Vector3(1.5f, 5f, 3.5f) },
        { "sphere by its largest scale", o => Sphere(o, 0.5f), Quaternion.Identity, new Vector3(1f, -3f, 1f), new Vector3(-0.5f, 0.5f, 1.5f), new Vector3(2.5f, 3.5f, 4.5f) },
        { "capsule along x", o => Capsule(o, 0.5f, 3f, 0), Quaternion.Identity, Vector3.One, new Vector3(-0.5f, 1.5f, 2.5f), new Vector3(2.5f, 2.5f, 3.5f) },
        { "capsule along z scaled", o => Capsule(o, 0.5f, 2f, 2), Quaternion.Identity, new Vector3(1f, 2f, 3f), new Vector3(0f, 1f, 0f), new Vector3(2f, 3f, 6f) },
        { "capsule shorter than its caps", o => Capsule(o, 1f, 1f, 1), Quaternion.Identity, Vector3.One, new Vector3(0f, 1f, 2f), new Vector3(2f, 3f, 4f) },
        { "cylinder", o => Cylinder(o, 0.5f, 2f), Quaternion.Identity, Vector3.One, new Vector3(0.5f, 1f, 2.5f), new Vector3(1.5f, 3f, 3.5f) },
        { "plane", o => Mesh(o, "Plane"), Quaternion.Identity, Vector3.One, new Vector3(-4f, 2f, -2f), new Vector3(6f, 2f, 8f) },
        { "quad scaled", o => Mesh(o, "Quad"), Quaternion.Identity, new Vector3(2f, 4f, 9f), new Vector3(0f, 0f, 3f), new Vector3(2f, 4f, 3f) },
        { "mesh cube", o => Mesh(o, "cube"), Quaternion.Identity, Vector3.One, new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 3.5f) },
    };

    /// <summary>
    /// The rows fix the scaling rules. A sphere takes the largest absolute scale: radius 0.5 under
    /// (1, -3, 1) becomes 1.5. A capsule scales its height along its axis and its radius by the
    /// larger of the other two: radius 0.5 and height 2 along z under (1, 2, 3) give radius 1 and
    /// length 6. Height includes the caps, and a capsule with height 1 and radius 1 has the bounds
    /// of a sphere of radius 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bounds_follow_the_shape_its_rotation_and_scale(string label, Func<GameObject, Collider> add, Quaternion rotation, Vector3 scale, Vector3 min, Vector3 max)
    {
        var host = Host();
        Collider? collider = null;
        host.Load(label, engine =>
        {
            var gameObject = Object(engine, label, new Vector3(1f, 2f, 3f));
            gameObject.Transform.Rotation = rotation;
            gameObject.Transform.LocalScale = scale;
            collider = add(gameObject);
        });

        // No step lies between Load and this read, so the box has to follow from the transform and
        // settings, not from a simulation result.
        var bounds = collider!.Bounds;

        AssertNear(min, bounds.Min);
        AssertNear(max, bounds.Max);
    }

    /// <summary>
    /// Around (1, 2, 3) the unit box spans x 0.5 to 1.5 and y 1.5 to 2.5. The capsule reaches y =
    /// 3.5, half its full height of 3 above the centre. For the cylinder, (4, 9, 3) is limited in
    /// radius and in height separately, which lands on the rim at (1.5, 3, 3). Points already
    /// inside come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("box", 5f, 2f, 3f, 1.5f, 2f, 3f)]
    [InlineData("box", 1.2f, 2.1f, 3.3f, 1.2f, 2.1f, 3.3f)]
    [InlineData("box", 3f, 5f, 3f, 1.5f, 2.5f, 3f)]
    [InlineData("sphere", 1f, 6f, 3f, 1f, 2.5f, 3f)]
    [InlineData("capsule", 1f, 9f, 3f, 1f, 3.5f, 3f)]
    [InlineData("capsule", 4f, 2.2f, 3f, 1.5f, 2.2f, 3f)]
    [InlineData("cylinder", 4f, 9f, 3f, 1.5f, 3f, 3f)]
    [InlineData("cylinder", 1f, 2f, 3.2f, 1f, 2f, 3.2f)]
    public void The_closest_point_lies_on_the_surface_or_is_the_point_itself_inside(string kind, float x, float y, float z, float expectedX, float expectedY, float expectedZ)
    {
        var host = Host();
        Collider? collider = null;
        host.Load(kind, engine =>
        {
            var gameObject = Object(engine, kind, new Vector3(1f, 2f, 3f));
            collider = kind switch
            {
                "box" => Box(gameObject, Vector3.One, Vector3.Zero),
                "sphere" => Sphere(gameObject, 0.5f),
                "capsule" => Capsule(gameObject, 0.5f, 3f, 1),
                _ => Cylinder(gameObject, 0.5f, 2f),
            };
        });

        AssertNear(new Vector3(expectedX, expectedY, expectedZ), collider!.ClosestPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Bounds_boxes_contain_intersect_and_grow()
    {
        var a = Bounds.FromMinMax(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The constructor takes a centre and a full size, so b covers x 2 to 3 and shares just the
        // face x = 2 with a. Touching counts as intersecting, as a point on the border counts as
        // contained. The other box starts at x = 4.5 and leaves a gap.
        var b = new Bounds(new Vector3(2.5f, 1f, 1f), Vector3.One);
        var far = new Bounds(new Vector3(5f, 1f, 1f), Vector3.One);

        Assert.True(a.Contains(new Vector3(2f, 0f, 1f)));
        Assert.False(a.Contains(new Vector3(2.01f, 0f, 1f)));
        Assert.True(a.Intersects(b));
        Assert.False(a.Intersects(far));
        // Encapsulate returns the grown box and leaves a as it was: the next check still limits x
        // = 7 to 2, not to 5.5. ClosestPoint limits each axis on its own, so z = -3 becomes 0
        // while y = 1 stays.
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(5.5f, 2f, 2f)), a.Encapsulate(far));
        Assert.Equal(new Vector3(2f, 1f, 0f), a.ClosestPoint(new Vector3(7f, 1f, -3f)));
    }

    /// <summary>
    /// Hides the fixtures' Box inside this class, since a class's own members are found before
    /// those of a static using. It adds to an existing object, which lets the caller set rotation
    /// and scale first.
    /// </summary>
    private static BoxCollider Box(GameObject gameObject, Vector3 size, Vector3 center)
    {
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        return box;
    }

    private static SphereCollider Sphere(GameObject gameObject, float radius)
    {
        var sphere = gameObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Direction picks the long axis: 0 for x, 1 for y, 2 for z. Height is the total length,
    /// rounded ends included.
    /// </summary>
    private static CapsuleCollider Capsule(GameObject gameObject, float radius, float height, int direction)
    {
        var capsule = gameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    private static CylinderCollider Cylinder(GameObject gameObject, float radius, float height)
    {
        var cylinder = gameObject.AddComponent<CylinderCollider>();
        cylinder.Radius = radius;
        cylinder.Height = height;
        return cylinder;
    }

    /// <summary>
    /// The shape is chosen by name; the rows use both 'Plane' and the lower-case 'cube'.
    /// </summary>
    private static MeshCollider Mesh(GameObject gameObject, string mesh)
    {
        var collider = gameObject.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    /// <summary>
    /// Rotation leaves small rounding errors, so exact equality would be too strict. A NaN in the
    /// result also fails, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
