/*
 * Repaints the truck by copying the colours of one randomly drawn palette entry into each group's
 * own material, with a separate draw for each group.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>Gives the truck a fresh paint job for each level: one palette entry per material group.</summary>
public class TruckMaterialSetup : Component
{
    public List<MaterialSetup> m_MaterialsGroups = new();

    public void RandomizeMaterials()
    {
        if (m_MaterialsGroups == null)
        {
            return;
        }

        foreach (MaterialSetup group in m_MaterialsGroups)
        {
            if (group == null || group.m_ColorsRange == null || group.m_ColorsRange.Count == 0)
            {
                continue;
            }

            // With three entries the index is 0, 1 or 2; the draw ignores the current paint, so
            // the same one can come up again.
            Material? picked = group.m_ColorsRange[GameRandom.Range(0, group.m_ColorsRange.Count)];
            if (picked == null || group.m_Material == null)
            {
                continue;
            }

            // Base and emission colours come from the same entry, so they stay a matching pair.
            Color color = picked.GetColor(Material.ColorProperty);
            Color emission = picked.GetColor(Material.EmissionColorProperty);
            group.m_Material.SetColor(Material.ColorProperty, color);
            group.m_Material.SetColor(Material.EmissionColorProperty, emission);
        }
    }
}
