using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace CraneHaul.Bench;

/// <summary>One mesh the bare loop draws: its upload, where it stands and its colours.</summary>
internal struct BareItem
{
    public RlMesh Mesh;
    public Matrix4x4 World;
    public Raylib_cs.Color Color;
    public Vector3 Emission;
}
