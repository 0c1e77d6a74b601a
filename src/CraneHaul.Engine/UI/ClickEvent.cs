using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>A button's click listeners, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> m_Listeners = new();
    private readonly List<Action> m_Calling = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        // Listeners may add or remove listeners; they take effect from the next click.
        m_Calling.Clear();
        m_Calling.AddRange(m_Listeners);
        for (int i = 0; i < m_Calling.Count; i++)
        {
            try
            {
                m_Calling[i]();
            }
            catch (Exception e) when (Runtime.Current is null || !Runtime.Current.Options.RethrowHookExceptions)
            {
                Log.Error("A click listener failed: " + e);
            }
        }

        m_Calling.Clear();
    }
}
