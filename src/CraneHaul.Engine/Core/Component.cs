using System.Collections;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.Core;

/// <summary>
/// A behaviour on a scene object. The engine calls the hooks at fixed moments of the frame; a disabled
/// component gets no frame or step calls, and components on hidden objects get nothing.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? m_GameObject;
    internal bool m_Created;
    internal bool m_Started;
    internal bool m_DestroyHookRan;
    private bool m_Enabled = true;

    public GameObject GameObject => m_GameObject!;

    public Transform Transform => m_GameObject!.Transform;

    public override string Name
    {
        get => m_GameObject?.Name ?? GetType().Name;
        set
        {
            if (m_GameObject is not null)
            {
                m_GameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>A disabled component gets no frame or physics-step calls.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            if (m_Created && !m_Destroyed)
            {
                OnEnabledChanged(value);
            }
        }
    }

    /// <summary>
    /// Keeps the component going while the runtime is paused: its first-frame and frame calls still come,
    /// and a button with it set still clicks. Meant for the pause menu itself.
    /// </summary>
    public bool RunsWhilePaused { get; set; }

    /// <summary>Enabled, on a shown object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !m_Destroyed && m_GameObject is not null && m_GameObject.ActiveInHierarchy;

    /// <summary>When the component is created: once, before any first frame of its scene.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>On the first frame the component takes part in, before its frame or step calls.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When the component is destroyed or its scene unloads; runs for every created component.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Engine systems (colliders, renderers) follow their object being shown or hidden.</summary>
    protected internal virtual void OnShownChanged(bool shown)
    {
    }

    protected internal virtual void OnEnabledChanged(bool enabled)
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeHidden = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeHidden);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a frame routine: its first segment runs at once, inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Require().StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current?.StopRoutines(this);
}
