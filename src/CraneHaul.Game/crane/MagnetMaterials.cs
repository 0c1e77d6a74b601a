using CraneHaul.Engine.View;

/// <summary>The magnet's visible shell and the three materials that show its state.</summary>
public sealed class MagnetMaterials
{
    public MeshRenderer? m_MagnetMesh;
    public Material? m_MagnetIdle_MAT;
    public Material? m_MagnetGrab_MAT;
    public Material? m_MagnetDrop_MAT;
}
