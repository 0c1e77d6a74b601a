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
            Log.Info("Horizontal Speed : " + value.ToString(CultureInfo.InvariantCulture));
            OnPropertyChanged("Horizontal Speed");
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
            Log.Info("Vertical Speed : " + value.ToString(CultureInfo.InvariantCulture));
            OnPropertyChanged("Vertical Speed");
            DebugManager? manager = DebugManager.Instance;
            if (manager != null)
            {
                manager.m_VerticalSpeed = value;
            }
        }
    }
}
