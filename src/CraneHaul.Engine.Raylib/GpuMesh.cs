using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Triangles uploaded once to the GPU as a plain triangle list (no index buffer, so no vertex limit),
/// positions, normals and colours. Filled straight into native memory: no managed arrays per upload.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh m_Mesh;
    private bool m_Loaded;

    /// <summary>The source version this upload was made from (mesh version or batch version).</summary>
    public int Version { get; set; } = -1;

    /// <summary>The batch colour version the baked colours were written from.</summary>
    public int ColorVersion { get; set; } = -1;

    /// <summary>The colours as uploaded, kept so they can be rewritten in place.</summary>
    public byte* Colors => m_Mesh.Colors;

    /// <summary>The renderer's frame number when this was last drawn.</summary>
    public int LastUsedFrame { get; set; }

    public int VertexCount => m_Loaded ? m_Mesh.VertexCount : 0;

    public uint VaoId => m_Mesh.VaoId;

    public bool IsLoaded => m_Loaded;

    /// <summary>Starts a new upload of <paramref name="vertexCount"/> vertices; fill them, then <see cref="Upload"/>.</summary>
    public void Begin(int vertexCount, out float* positions, out float* normals, out byte* colors)
    {
        Release();
        m_Mesh = default;
        m_Mesh.VertexCount = vertexCount;
        m_Mesh.TriangleCount = vertexCount / 3;
        uint bytes = (uint)(Math.Max(1, vertexCount) * 3 * sizeof(float));
        m_Mesh.Vertices = (float*)RL.MemAlloc(bytes);
        m_Mesh.Normals = (float*)RL.MemAlloc(bytes);
        m_Mesh.Colors = (byte*)RL.MemAlloc((uint)(Math.Max(1, vertexCount) * 4));
        positions = m_Mesh.Vertices;
        normals = m_Mesh.Normals;
        colors = m_Mesh.Colors;
    }

    public void Upload()
    {
        RL.UploadMesh(ref m_Mesh, false);
        m_Loaded = true;
    }

    /// <summary>Sends the rewritten <see cref="Colors"/> again, leaving positions and normals alone.</summary>
    public void UploadColors()
    {
        const int ColorBuffer = 3;
        if (m_Loaded)
        {
            RL.UpdateMeshBuffer(m_Mesh, ColorBuffer, m_Mesh.Colors, m_Mesh.VertexCount * 4, 0);
        }
    }

    /// <summary>Uploads an engine mesh as it is, in its local space.</summary>
    public void Load(View.Mesh mesh)
    {
        int[] tris = mesh.RawTriangles;
        Vector3[] v = mesh.RawVertices;
        Vector3[] n = mesh.RawNormals;
        Begin(tris.Length, out float* p, out float* q, out byte* c);
        // Drawn colours come from the material; white here leaves them as they are.
        new Span<byte>(c, tris.Length * 4).Fill(255);
        for (int i = 0; i < tris.Length; i++)
        {
            Put(p, i, v[tris[i]]);
            Put(q, i, n[tris[i]]);
        }

        Upload();
        Version = mesh.Version;
    }

    /// <summary>Writes <paramref name="value"/> as the <paramref name="index"/>th of a run of packed xyz triples.</summary>
    public static void Put(float* triples, int index, Vector3 value)
    {
        float* at = triples + index * 3;
        at[0] = value.X;
        at[1] = value.Y;
        at[2] = value.Z;
    }

    public void Release()
    {
        if (m_Loaded)
        {
            RL.UnloadMesh(m_Mesh);
        }
        else if (m_Mesh.Vertices != null)
        {
            RL.MemFree(m_Mesh.Vertices);
            RL.MemFree(m_Mesh.Normals);
            RL.MemFree(m_Mesh.Colors);
        }

        m_Mesh = default;
        m_Loaded = false;
    }

    public void Dispose() => Release();
}
