using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;

/// <summary>
/// Keeps its object beside a Bezier path: at the path point of <see cref="m_ProgressPath"/>, pushed sideways
/// by <see cref="m_DistanceFromPoint"/> (positive to the right of the path's direction). The rotation is left alone.
/// </summary>
public class Beziers : Component
{
    public BezierPath? m_Path;
    public float m_DistanceFromPoint;
    public float m_ProgressPath;
    public Vector3 m_Position;

    private bool m_WarnedNoPath;

    protected override void OnFrame()
    {
        if (m_Path == null)
        {
            if (!m_WarnedNoPath)
            {
                m_WarnedNoPath = true;
                Log.Warning("No path to follow on : " + Name);
            }

            return;
        }

        m_Position = m_Path.GetPointAt(m_ProgressPath);
        Vector3 direction = m_Path.GetDirectionAt(m_ProgressPath);

        // Not normalised: on a climb the side offset shrinks with the path's horizontal share.
        Vector3 side = Vector3.Cross(MathX.Up, direction);
        Transform.Position = m_Position + side * m_DistanceFromPoint;
    }
}
