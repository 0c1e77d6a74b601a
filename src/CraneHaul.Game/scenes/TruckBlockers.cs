using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>
/// The blocker sets on the bed, by the names the level records use, and the truck's blocker groups: one per
/// level record, so a record's index always finds its own model, blockers and back-axle place. Blockers
/// span the bed's full width; only where they cross the cargo's slice at x = 0 do they matter.
/// </summary>
public static class TruckBlockers
{
    private const float c_Bed = 2.4f;
    private const float c_Width = 4f;

    /// <summary>Each set's boxes in truck space: z from, z to and top.</summary>
    public static readonly (string Name, float Z0, float Z1, float Top)[] Boxes =
    {
        (LevelNames.c_TailgateLow, -5f, -4.7f, 3.0f),
        (LevelNames.c_TailgateHigh, -5f, -4.7f, 3.9f),
        (LevelNames.c_Divider, -1.125f, -0.875f, 4.4f),
        (LevelNames.c_FenceLow, -1.125f, -0.875f, 3.2f),
        (LevelNames.c_TallFence, 0.35f, 0.65f, 5.4f),
        (LevelNames.c_TwoDividers, -2.5f, -2.25f, 4.4f),
        (LevelNames.c_TwoDividers, 0.25f, 0.5f, 4.4f),
        (LevelNames.c_RearStep, -5f, -1f, 3.4f),
        (LevelNames.c_Guard, 3.0f, 3.4f, 5.4f),
    };

    public static List<BlockerGroup> Groups(Transform truck, IReadOnlyList<LevelRecord> records, GameObject flatbed, GameObject dropside, TruckKit kit)
    {
        var groups = new List<BlockerGroup>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            LevelRecord record = records[i];
            var blockers = new GameObject("Blockers " + (i + 1), truck) { Layer = GameLayers.Truck };
            foreach (string name in record.m_Blockers)
            {
                if (!AddSet(blockers.Transform, name, kit))
                {
                    Log.Warning("Unknown blocker set for level " + (i + 1) + " : " + name);
                }
            }

            blockers.SetActive(false);
            var back = new GameObject("Back Wheels " + (i + 1), truck);
            back.Transform.LocalPosition = new Vector3(0f, GameSceneTruck.WheelMountY, record.m_BackWheelsZ);
            groups.Add(new BlockerGroup
            {
                m_TruckModel = record.m_TruckModel == TruckModels.DropsideName ? dropside : flatbed,
                m_TruckBlockers = blockers,
                m_BackWheelsPlacement = back.Transform,
            });
        }

        return groups;
    }

    private static bool AddSet(Transform parent, string name, TruckKit kit)
    {
        bool found = false;
        foreach (var (setName, z0, z1, top) in Boxes)
        {
            if (setName != name)
            {
                continue;
            }

            found = true;
            var go = new GameObject(name, parent) { Layer = GameLayers.Truck };
            go.Transform.LocalPosition = new Vector3(0f, (c_Bed + top) * 0.5f, (z0 + z1) * 0.5f);
            var size = new Vector3(c_Width, top - c_Bed, z1 - z0);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.Material = kit.BlockerLoading;
            SceneKit.Shape(go.Transform, "Shape", Vector3.Zero, size, kit.Blocker);
            SceneKit.Shape(go.Transform, "Cap", new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(c_Width + 0.04f, 0.08f, size.Z + 0.04f), kit.BlockerEdge);
        }

        return found;
    }
}
