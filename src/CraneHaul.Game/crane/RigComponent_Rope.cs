/// <summary>The rope link: on its first frame its back-end marker is hung under the parent's tip, so it travels with it.</summary>
public class RigComponent_Rope : RigAttach
{
    protected override void OnFirstFrame()
    {
        if (m_Parent != null && m_BackEnd != null && m_Parent.m_FrontEnd != null)
        {
            m_BackEnd.SetParent(m_Parent.m_FrontEnd, true);
        }
    }
}
