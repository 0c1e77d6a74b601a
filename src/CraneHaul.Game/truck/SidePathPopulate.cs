using CraneHaul.Engine.Core;

/// <summary>Holds the templates a level designer dresses a side path with; it does nothing by itself.</summary>
public class SidePathPopulate : Component
{
    public List<GameObject> m_Templates = new();
}
