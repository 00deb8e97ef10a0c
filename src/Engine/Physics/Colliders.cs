using System.Numerics;
using CheckpointRush.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// A shape of its object's physics body. An object with live colliders and no live <see cref="RigidBody"/>
/// is static scenery; a <see cref="RigidBody"/> makes it move. A hidden object's colliders leave the world,
/// and come back where the object then is when it is shown again.
/// </summary>
/// <remarks>
/// Settings are read when the collider comes live; change them while it is hidden. The physics world is
/// attached to the host with default options the first time a collider needs it.
/// </remarks>
public abstract class Collider : Component
{
    private JitterPhysics? _world;

    /// <summary>A trigger volume reports what enters it and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// A trigger that senses solid shapes only: other trigger volumes neither enter it nor are entered by
    /// it. A vehicle's reach for loose props uses this, so it never sets off the course's crash volumes.
    /// </summary>
    public bool SolidsOnly { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Turn of the shape relative to the object.</summary>
    public Quaternion Orientation { get; set; } = Quaternion.Identity;

    /// <summary>Friction of the surface, 0 to about 1.5; a contact uses the larger of the two.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 to 1; a contact uses the larger of the two.</summary>
    public float Restitution { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Whether this kind of shape can belong to a moving body (a triangle mesh cannot).</summary>
    internal virtual bool CanMove => true;

    internal abstract RigidBodyShape CreateLocalShape();

    internal RigidBodyShape CreateShape()
    {
        var shape = CreateLocalShape();
        if (Center == Vector3.Zero && Orientation == Quaternion.Identity)
        {
            return shape;
        }

        var rotation = JMatrix.CreateFromQuaternion(Orientation);
        JVector offset = Center;
        return new TransformedShape(shape, offset, rotation);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world = JitterPhysics.For(Host);
        _world.AddCollider(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _world?.RemoveCollider(this);
        _world = null;
    }
}

/// <summary>A box of <see cref="Size"/> (full extents along the object's axes).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents of the box.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateLocalShape()
    {
        Validate.Positive(Size.X, nameof(Size), this);
        Validate.Positive(Size.Y, nameof(Size), this);
        Validate.Positive(Size.Z, nameof(Size), this);
        return new BoxShape(Size.X, Size.Y, Size.Z);
    }
}

/// <summary>A ball of <see cref="Radius"/>.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius of the ball.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateLocalShape()
    {
        Validate.Positive(Radius, nameof(Radius), this);
        return new SphereShape(Radius);
    }
}

/// <summary>A cylinder along the object's up axis.</summary>
public sealed class CylinderCollider : Collider
{
    /// <summary>Radius of the cylinder.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the cylinder.</summary>
    public float Height { get; set; } = 1f;

    internal override RigidBodyShape CreateLocalShape()
    {
        Validate.Positive(Radius, nameof(Radius), this);
        Validate.Positive(Height, nameof(Height), this);
        return new CylinderShape(Height, Radius);
    }
}

/// <summary>
/// Static ground made of triangles (a terrain or a road). Its object never moves under physics: a
/// <see cref="RigidBody"/> on the same object is refused.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Vertices in the object's axes.</summary>
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Three indices into <see cref="Vertices"/> per triangle, counter-clockwise seen from the solid side's outside.</summary>
    public int[] Indices { get; set; } = [];

    internal override bool CanMove => false;

    internal override RigidBodyShape CreateLocalShape() =>
        throw new InvalidOperationException("A triangle mesh is made of many shapes; use CreateTriangles.");

    internal List<RigidBodyShape> CreateTriangles()
    {
        if (Indices.Length == 0 || Indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"{nameof(MeshCollider)} on '{SceneObject.Name}': {nameof(Indices)} holds {Indices.Length} entries; a whole number of triangles is needed.");
        }

        foreach (var i in Indices)
        {
            if (i < 0 || i >= Vertices.Length)
            {
                throw new InvalidOperationException($"{nameof(MeshCollider)} on '{SceneObject.Name}': index {i} is outside the {Vertices.Length} vertices.");
            }
        }

        var rotation = Orientation;
        var points = new JVector[Vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Vector3.Transform(Vertices[i], rotation) + Center;
        }

        var mesh = new TriangleMesh(points, Indices, false);
        var shapes = new List<RigidBodyShape>(mesh.Indices.Length);
        foreach (var s in TriangleShape.CreateAllShapes(mesh))
        {
            shapes.Add(s);
        }

        return shapes;
    }

    /// <summary>
    /// A height field as a mesh: <paramref name="heights"/>[z, x] on a grid of <paramref name="cellSize"/>,
    /// centred on the object's origin.
    /// </summary>
    public static MeshCollider FromHeights(float[,] heights, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2)
        {
            throw new ArgumentException("A height field needs at least 2×2 samples.", nameof(heights));
        }

        var vertices = new Vector3[rows * cols];
        var x0 = -(cols - 1) * cellSize / 2;
        var z0 = -(rows - 1) * cellSize / 2;
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < cols; x++)
            {
                vertices[(z * cols) + x] = new Vector3(x0 + (x * cellSize), heights[z, x], z0 + (z * cellSize));
            }
        }

        var indices = new int[(rows - 1) * (cols - 1) * 6];
        var k = 0;
        for (var z = 0; z < rows - 1; z++)
        {
            for (var x = 0; x < cols - 1; x++)
            {
                var a = (z * cols) + x;
                var b = a + 1;
                var c = a + cols;
                var d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }

        return new MeshCollider { Vertices = vertices, Indices = indices };
    }
}

internal static class Validate
{
    public static void Positive(float value, string field, Component c)
    {
        if (!(value > 0) || !float.IsFinite(value))
        {
            throw new InvalidOperationException($"{c.GetType().Name} on '{c.SceneObject.Name}': {field} must be a positive number, not {value}.");
        }
    }
}
