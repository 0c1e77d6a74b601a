using System.ComponentModel;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Services;

/// <summary>
/// The debug console's "Movement" options: the joystick's two speeds kept by <see cref="DebugManager"/>.
/// A change is logged and shown; nothing reads the stored speeds back.
/// </summary>
public sealed class CraneDebugOptions : DebugOptions
{
    [Category("Movement")]
    [DisplayName("Horizontal Speed")]
    [DebugOptionRange(0, 1000)]
    public float m_HorizontalSpeed
    {
        get
        {
            DebugManager? manager = DebugManager.Instance;
            return manager != null ? manager.m_HorizontalSpeed : 0f;
        }
        set
        {
            Announce("Horizontal Speed", value);
            DebugManager? manager = DebugManager.Instance;
            if (manager != null)
            {
                manager.m_HorizontalSpeed = value;
            }
        }
    }

    [Category("Movement")]
    [DisplayName("Vertical Speed")]
    [DebugOptionRange(0, 1000)]
    public float m_VerticalSpeed
    {
        get
        {
            DebugManager? manager = DebugManager.Instance;
            return manager != null ? manager.m_VerticalSpeed : 0f;
        }
        set
        {
            Announce("Vertical Speed", value);
            DebugManager? manager = DebugManager.Instance;
            if (manager != null)
            {
                manager.m_VerticalSpeed = value;
            }
        }
    }

    /// <summary>Logs the new value and tells the console, before the manager stores it.</summary>
    private void Announce(string name, float value)
    {
        Log.Info(name + " : " + value.ToString(CultureInfo.InvariantCulture));
        OnPropertyChanged(name);
    }
}
