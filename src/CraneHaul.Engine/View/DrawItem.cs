using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>One renderer to draw this frame, with what it is drawn with.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>Squared distance from the camera, for ordering see-through objects.</summary>
    public float DistanceSquared;
}
