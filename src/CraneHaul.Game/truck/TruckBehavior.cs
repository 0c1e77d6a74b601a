using System.Collections.Generic;
using CraneHaul.Engine.Core;

/// <summary>The truck: for now it keeps the cargo that was placed on it when loading ended.</summary>
public class TruckBehavior : Component
{
    public List<MovableObject>? m_ObjectsLoad;

    protected override void OnCreated() => m_ObjectsLoad = new List<MovableObject>();

    public void SetLoad(List<MovableObject>? objects)
    {
        if (objects == null)
        {
            return;
        }

        if (m_ObjectsLoad == null)
        {
            m_ObjectsLoad = new List<MovableObject>();
        }

        for (int i = 0; i < objects.Count; i++)
        {
            m_ObjectsLoad.Add(objects[i]);
        }
    }

    public void RemoveFromLoad(MovableObject destroyedObj)
    {
        if (m_ObjectsLoad != null)
        {
            m_ObjectsLoad.Remove(destroyedObj);
        }
    }
}
