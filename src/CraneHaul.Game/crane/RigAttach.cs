using System.Numerics;
using CraneHaul.Engine.Core;

/// <summary>
/// One link of the crane: a back-end marker (where it hangs from its parent link) and a front-end marker
/// (where its child link hangs). At creation the link moves, translation only, so that its back end sits
/// on its parent's front end, and optionally becomes the parent's child.
/// </summary>
public class RigAttach : Component
{
    public Transform? m_FrontEnd;
    public Transform? m_BackEnd;
    public RigAttach? m_Parent;
    public bool m_SetParentTransform;
    public Vector3 m_DistanceFrontEnd;
    public Vector3 m_DistanceBackEnd;

    protected override void OnCreated() => AttachRig();

    public void AttachRig()
    {
        if (m_FrontEnd == null || m_BackEnd == null)
        {
            Log.Error("End transforms are missing on : " + GameObject.Name);
        }
        else
        {
            Vector3 position = Transform.Position;
            m_DistanceFrontEnd = position - m_FrontEnd.Position;
            m_DistanceBackEnd = position - m_BackEnd.Position;
            if (m_Parent != null)
            {
                if (m_Parent.m_FrontEnd == null || m_Parent.m_BackEnd == null)
                {
                    Log.Error("End transforms are missing on parent : " + GameObject.Name);
                }
                else
                {
                    Transform.Position = m_Parent.m_FrontEnd.Position + m_DistanceBackEnd;
                }
            }
        }

        if (m_Parent != null && m_SetParentTransform)
        {
            Transform.SetParent(m_Parent.Transform, true);
        }
    }
}
