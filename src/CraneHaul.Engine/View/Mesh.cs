/*
 * Holds checked triangle geometry with its local bounding box and sphere, and supplies ready-made
 * shapes. The constructor and SetGeometry both store the arrays, run Validate and then
 * ComputeBounds; SetGeometry also raises Version, which MeshRenderer compares to notice a mesh
 * edited in place. The built-in shapes are generated on first access through MeshBuilder, whose
 * ToMesh leads back into the constructor, and are then kept in static fields. FromTriangles takes
 * its own path and splits shared corners for flat shading.
 */
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// Triangles with per-vertex normals, in the object's local space. A triangle (a, b, c) faces the side its
/// normal cross(b - a, c - a) points to; only that side is drawn. Meshes are shared assets: every renderer
/// and spawned copy that uses one points at the same instance. The built-in shapes are unit sized and
/// centred on the origin, so an object's scale is its size.
/// </summary>
public sealed class Mesh : IAsset
{
    /// <summary>
    /// Filled on first access and handed to every later caller, so SetGeometry on a built-in shape
    /// changes it for all its users.
    /// </summary>
    private static Mesh? s_Box;
    private static Mesh? s_Cylinder;
    private static Mesh? s_Sphere;
    private static Mesh? s_Plane;
    private static Mesh? s_Wedge;

    /// <summary>
    /// The caller's arrays are kept without copying. Writing to their elements later would skip
    /// Validate and leave the bounds and Version stale; go through SetGeometry instead.
    /// </summary>
    private Vector3[] m_Vertices;
    private Vector3[] m_Normals;
    private int[] m_Triangles;

    /// <summary>A mesh from vertices, one normal per vertex, and three vertex indices per triangle.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        Name = name;
        m_Vertices = vertices;
        m_Normals = normals;
        m_Triangles = triangles;
        // Must come before ComputeBounds and after the three fields are set, since it reads the
        // fields rather than the parameters.
        Validate();
        ComputeBounds();
    }

    public string Name { get; set; }

    public IReadOnlyList<Vector3> Vertices => m_Vertices;

    public IReadOnlyList<Vector3> Normals => m_Normals;

    public IReadOnlyList<int> Triangles => m_Triangles;

    public int VertexCount => m_Vertices.Length;

    public int IndexCount => m_Triangles.Length;

    /// <summary>
    /// Lowest corner of the axis-aligned box in local space; MeshRenderer applies the object's pose
    /// and scale to the centre and radius.
    /// </summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Raised by every change of the geometry, so drawing code knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>A 1 x 1 x 1 box.</summary>
    public static Mesh Box => s_Box ??= CreateBox();

    /// <summary>A cylinder along y, 1 across and 1 high.</summary>
    public static Mesh Cylinder => s_Cylinder ??= CreateCylinder(16);

    /// <summary>A sphere 1 across.</summary>
    public static Mesh Sphere => s_Sphere ??= CreateSphere(16, 8);

    /// <summary>A 1 x 1 square in the xz plane, facing up.</summary>
    public static Mesh Plane => s_Plane ??= CreatePlane();

    /// <summary>A ramp in the 1 x 1 x 1 box: full height at the back (z = -0.5), sloping to nothing at the front.</summary>
    public static Mesh Wedge => s_Wedge ??= CreateWedge();

    /// <summary>A flat-shaded mesh from triangle corners: each triangle gets its own face normal.</summary>
    public static Mesh FromTriangles(string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException("The triangle list must hold three indices per triangle.", nameof(triangles));
        }

        // One output vertex per index, because a corner shared by two triangles needs a different
        // normal in each. A square with 4 vertices and 6 indices comes out with 6 vertices.
        var v = new Vector3[triangles.Count];
        var n = new Vector3[triangles.Count];
        var t = new int[triangles.Count];
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector3 a = At(vertices, triangles[i]);
            Vector3 b = At(vertices, triangles[i + 1]);
            Vector3 c = At(vertices, triangles[i + 2]);
            // The cross product follows the corner order, so the given winding decides which side
            // faces out; nothing is reoriented here as MeshBuilder does.
            Vector3 normal = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
            v[i] = a;
            v[i + 1] = b;
            v[i + 2] = c;
            n[i] = n[i + 1] = n[i + 2] = normal;
            // Corners were already copied out in index order, so the new index list simply counts
            // up.
            t[i] = i;
            t[i + 1] = i + 1;
            t[i + 2] = i + 2;
        }

        return new Mesh(name, v, n, t);
    }

    /// <summary>Replaces the geometry (same rules as the constructor).</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        m_Vertices = vertices;
        m_Normals = normals;
        m_Triangles = triangles;
        Validate();
        ComputeBounds();
        // Raised last, so a geometry that Validate rejects does not count as a new version.
        Version++;
    }

    public override string ToString() => Name;

    /// <summary>
    /// The live arrays, for use inside the engine; element writes through them would raise no
    /// Version.
    /// </summary>
    internal Vector3[] RawVertices => m_Vertices;

    internal Vector3[] RawNormals => m_Normals;

    internal int[] RawTriangles => m_Triangles;

    private static Vector3 At(IReadOnlyList<Vector3> vertices, int index)
    {
        // The unsigned cast rejects negative indices with the same comparison: -1 becomes
        // 4294967295, which is beyond any list length.
        if ((uint)index >= (uint)vertices.Count)
        {
            throw new ArgumentException("Triangle index " + index + " is outside the vertex list.", nameof(vertices));
        }

        return vertices[index];
    }

    private void Validate()
    {
        if (m_Normals.Length != m_Vertices.Length)
        {
            throw new ArgumentException("A mesh needs one normal per vertex.");
        }

        if (m_Triangles.Length % 3 != 0)
        {
            throw new ArgumentException("The triangle list must hold three indices per triangle.");
        }

        foreach (int i in m_Triangles)
        {
            if ((uint)i >= (uint)m_Vertices.Length)
            {
                throw new ArgumentException("Triangle index " + i + " is outside the vertex list.");
            }
        }
    }

    private void ComputeBounds()
    {
        // An empty mesh is allowed and gets a zero-sized box and sphere at the origin; the seeding
        // below needs a first vertex.
        if (m_Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }

        // Seeded from a real vertex rather than zero, so a mesh lying away from the origin does
        // not get a box stretched to include it.
        Vector3 min = m_Vertices[0];
        Vector3 max = m_Vertices[0];
        foreach (var v in m_Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
        Vector3 c = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var v in m_Vertices)
        {
            // Squared distances are compared so that one square root at the end is enough. For the
            // unit box each corner gives 0.25 * 3 = 0.75, a radius of about 0.866.
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
        }

        BoundsRadius = MathF.Sqrt(r2);
    }

    private static Mesh CreateBox()
    {
        var b = new MeshBuilder();
        // The second argument is the outward normal. MeshBuilder flips the winding to match it, so
        // opposite faces can share the same half-edge vectors.
        b.AddQuadFacing(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, Vector3.UnitY * 0.5f, Vector3.UnitZ * 0.5f);
        b.AddQuadFacing(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitY * 0.5f, Vector3.UnitZ * 0.5f);
        b.AddQuadFacing(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
        b.AddQuadFacing(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
        b.AddQuadFacing(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        b.AddQuadFacing(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        return b.ToMesh("Box");
    }

    private static Mesh CreatePlane()
    {
        var b = new MeshBuilder();
        b.AddQuadFacing(Vector3.Zero, Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
        return b.ToMesh("Plane");
    }

    private static Mesh CreateWedge()
    {
        var b = new MeshBuilder();
        // The digits give x, y and z in order: 0 is -0.5 and 1 is +0.5, so p110 is the right,
        // upper, back corner.
        var p000 = new Vector3(-0.5f, -0.5f, -0.5f);
        var p100 = new Vector3(0.5f, -0.5f, -0.5f);
        var p001 = new Vector3(-0.5f, -0.5f, 0.5f);
        var p101 = new Vector3(0.5f, -0.5f, 0.5f);
        var p010 = new Vector3(-0.5f, 0.5f, -0.5f);
        var p110 = new Vector3(0.5f, 0.5f, -0.5f);
        b.AddQuadFacing(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
        b.AddQuadFacing(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        // The slope runs along (0, -1, 1) from the upper back edge to the lower front edge; (0, 1,
        // 1) is perpendicular to that and points up and forward.
        Vector3 slope = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        b.AddQuadOriented(p010, p110, p101, p001, slope);
        b.AddTriangleOriented(p000, p010, p001, -Vector3.UnitX);
        b.AddTriangleOriented(p100, p110, p101, Vector3.UnitX);
        return b.ToMesh("Wedge");
    }

    private static Mesh CreateCylinder(int segments)
    {
        var b = new MeshBuilder();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < segments; i++)
        {
            // Angles start at +z and turn towards +x; with 16 segments each step is 22.5 degrees.
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 t0 = top + d0 * 0.5f;
            Vector3 t1 = top + d1 * 0.5f;
            Vector3 b0 = bottom + d0 * 0.5f;
            Vector3 b1 = bottom + d1 * 0.5f;
            // The side takes the radial directions as normals, so neighbouring segments shade as
            // one curve. The caps below add their own vertices with flat normals, which keeps the
            // rim sharp.
            b.AddSmoothQuad(b0, b1, t1, t0, d0, d1, d1, d0);
            b.AddTriangleOriented(top, t0, t1, Vector3.UnitY);
            b.AddTriangleOriented(bottom, b0, b1, -Vector3.UnitY);
        }

        return b.ToMesh("Cylinder");
    }

    private static Mesh CreateSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            // The polar angle runs from 0 at the top (+y) to pi at the bottom; with 8 rings each
            // band covers 22.5 degrees.
            float p0 = MathF.PI * r / rings;
            float p1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments;
                float a1 = MathF.Tau * (s + 1) / segments;
                Vector3 n00 = SpherePoint(p0, a0);
                Vector3 n01 = SpherePoint(p0, a1);
                Vector3 n10 = SpherePoint(p1, a0);
                Vector3 n11 = SpherePoint(p1, a1);
                // A point on the unit sphere is also its own normal, and halving it gives the
                // position. In the first and last ring two corners meet at the pole, so
                // MeshBuilder drops one of the quad's two triangles: 16 * 8 * 2 - 32 = 224 remain.
                b.AddSmoothQuad(n00 * 0.5f, n01 * 0.5f, n11 * 0.5f, n10 * 0.5f, n00, n01, n11, n10);
            }
        }

        return b.ToMesh("Sphere");
    }

    private static Vector3 SpherePoint(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
}
