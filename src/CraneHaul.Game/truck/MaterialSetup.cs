using CraneHaul.Engine.View;

/// <summary>One of the truck's paint materials and the palette its colours are drawn from.</summary>
public sealed class MaterialSetup
{
    /// <summary>The truck's material; repainting it repaints every renderer that uses it.</summary>
    public Material? m_Material;

    /// <summary>Candidate paints: each entry's colours are one choice.</summary>
    public List<Material> m_ColorsRange = new();
}
