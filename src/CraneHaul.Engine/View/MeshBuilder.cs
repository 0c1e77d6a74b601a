using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>
/// Collects triangles for the built-in shapes. Every triangle is put in the winding that makes it face
/// the side its normals point to, so a shape cannot come out inside-out by a slip in corner order.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<int> m_Triangles = new();

    /// <summary>A flat square around <paramref name="center"/> spanned by two half-edge vectors.</summary>
    public void AddQuadFacing(Vector3 center, Vector3 normal, Vector3 halfU, Vector3 halfV) =>
        AddQuadOriented(center - halfU - halfV, center + halfU - halfV, center + halfU + halfV, center - halfU + halfV, normal);

    /// <summary>A flat four-cornered face (corners in order around it) facing <paramref name="normal"/>.</summary>
    public void AddQuadOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) =>
        AddSmoothQuad(a, b, c, d, normal, normal, normal, normal);

    public void AddTriangleOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        AddTriangle(a, b, c, normal, normal, normal);

    /// <summary>A face with its own normal per corner (curved surfaces).</summary>
    public void AddSmoothQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        AddTriangle(a, b, c, na, nb, nc);
        AddTriangle(a, c, d, na, nc, nd);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        Vector3 face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f)
        {
            // The corners of a sphere's pole collapse into a line: nothing to draw.
            return;
        }

        int i = m_Vertices.Count;
        if (Vector3.Dot(face, na + nb + nc) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }

        m_Vertices.Add(a);
        m_Vertices.Add(b);
        m_Vertices.Add(c);
        m_Normals.Add(Vector3.Normalize(na));
        m_Normals.Add(Vector3.Normalize(nb));
        m_Normals.Add(Vector3.Normalize(nc));
        m_Triangles.Add(i);
        m_Triangles.Add(i + 1);
        m_Triangles.Add(i + 2);
    }

    public Mesh ToMesh(string name) => new(name, m_Vertices.ToArray(), m_Normals.ToArray(), m_Triangles.ToArray());
}
