using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CraneHaul.Engine.Physics;

/// <summary>Collects the tree's candidates for an overlap query into a reused list.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> m_Target;

    public ProxySink(List<IDynamicTreeProxy> target)
    {
        m_Target = target;
    }

    public void Add(in IDynamicTreeProxy item) => m_Target.Add(item);
}
