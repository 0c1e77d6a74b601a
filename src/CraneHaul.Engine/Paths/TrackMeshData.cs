using System.Numerics;

namespace CraneHaul.Engine.Paths;

/// <summary>Triangles of a track drawn along a path: positions and normals per vertex, three indices a triangle.</summary>
public sealed class TrackMeshData
{
    public TrackMeshData(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
