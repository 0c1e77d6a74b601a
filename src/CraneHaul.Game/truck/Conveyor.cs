using System.Collections;
using System.Numerics;
using CraneHaul.Engine.Core;

/// <summary>Moves a block in a straight line to its end point over a fixed time, and lets go once the block stops counting as conveyed.</summary>
public class Conveyor : Component
{
    public Transform? m_Start;
    public Transform? m_End;
    public float m_TransitionTime = 1f;

    private bool m_WarnedNoEnd;

    public void MoveObject(MovableObject _obj)
    {
        if (m_End == null)
        {
            if (!m_WarnedNoEnd)
            {
                m_WarnedNoEnd = true;
                Log.Error("End transforms are missing on : " + GameObject.Name);
            }

            return;
        }

        StartRoutine(MoveObjectRoutine(_obj));
    }

    private IEnumerator MoveObjectRoutine(MovableObject _obj)
    {
        _obj.SetConveyed(true);
        Vector3 start = _obj.Transform.Position;
        Vector3 end = new Vector3(m_End!.Position.X, start.Y, m_End.Position.Z);
        if (m_TransitionTime <= 0f)
        {
            // No time to take: the block is at its end at once.
            _obj.Transform.Position = end;
            yield break;
        }

        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / m_TransitionTime;
            _obj.Transform.Position = start + (end - start) * MathX.Clamp01(t);
            if (!_obj.GetConveyed())
            {
                yield break;
            }

            if (t >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }
}
