using CraneHaul.Engine.Core;

/// <summary>
/// Base of the components a scene holds exactly one of. <see cref="Instance"/> finds it on first use and
/// keeps it; a destroyed one, or one of a runtime that is no longer current, counts as absent, so the next
/// access finds the new one.
/// </summary>
public abstract class SingletonMB<T> : Component
    where T : SingletonMB<T>
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                // One left behind by a runtime that is no longer current (never shut down) does not count either.
                if (_instance != null && _instance.GameObject.Scene != null && _instance.GameObject.Scene.Runtime == Runtime.Current)
                {
                    return _instance;
                }

                _instance = Objects.FindFirst<T>();
                if (Objects.Count<T>() > 1)
                {
                    Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                }

                return _instance;
            }
        }
    }

    /// <summary>Shows or hides the object carrying <see cref="Instance"/>; the caller makes sure there is one.</summary>
    public static void SetActive(bool _Active)
    {
        T? instance = Instance;
        if (instance != null)
        {
            instance.GameObject.SetActive(_Active);
        }
    }

    protected override void OnDestroyed() => OnDestroySpecific();

    protected virtual void OnDestroySpecific()
    {
    }
}
