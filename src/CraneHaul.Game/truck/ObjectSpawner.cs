using System.Collections.Generic;
using System.Numerics;
using CraneHaul.Engine.Core;

/// <summary>
/// The spot on the dock where a level's cargo appears: works out one drop point per block, in rows along
/// world x from the positive side, lifting a point by 3 where it would crowd one already given.
/// </summary>
public class ObjectSpawner : Component
{
    public const float c_Step = 2.5f;
    public const float c_MinSpacing = 3.5f;
    public const float c_Lift = 3f;

    public float m_DistanceFromCrane;
    public Vector2 m_RangePositions;
    public List<Vector3> m_Positions = new List<Vector3>();

    public List<Vector3> GetPositions(int positionCount)
    {
        var result = new List<Vector3>(Math.Max(0, positionCount));
        float h = m_RangePositions.X * 0.5f;
        float v = 0f;
        for (int n = 0; n < positionCount; n++)
        {
            Vector3 p = Transform.Position;
            var candidate = new Vector3(p.X + h, p.Y + v, p.Z);
            int far = 0;
            for (int i = 0; i < result.Count; i++)
            {
                if (Vector3.Distance(result[i], candidate) > c_MinSpacing)
                {
                    far++;
                }
            }

            result.Add(far < result.Count ? candidate + new Vector3(0f, c_Lift, 0f) : candidate);

            if (h > -m_RangePositions.X)
            {
                h -= c_Step;
            }
            else
            {
                h = m_RangePositions.X * 0.5f;
                v = c_Lift;
            }
        }

        return result;
    }
}
