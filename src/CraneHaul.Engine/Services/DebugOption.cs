using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace CraneHaul.Engine.Services;

/// <summary>
/// One numeric property listed by the debug console. Reads and writes go through delegates bound once,
/// so showing the value every frame neither boxes nor formats unless it changed.
/// </summary>
public sealed class DebugOption
{
    private readonly Func<float>? m_GetFloat;
    private readonly Action<float>? m_SetFloat;
    private readonly Func<double>? m_GetDouble;
    private readonly Action<double>? m_SetDouble;
    private readonly Func<int>? m_GetInt;
    private readonly Action<int>? m_SetInt;
    private double m_TextValue = double.NaN;
    private string m_Text = "";

    private DebugOption(object owner, PropertyInfo property, string category, string name, double min, double max, double step)
    {
        Owner = owner;
        PropertyName = property.Name;
        Category = category;
        Name = name;
        Min = min;
        Max = max;
        Step = step;
        IsInteger = property.PropertyType == typeof(int);
        MethodInfo get = property.GetMethod!;
        MethodInfo set = property.SetMethod!;
        if (property.PropertyType == typeof(float))
        {
            m_GetFloat = get.CreateDelegate<Func<float>>(owner);
            m_SetFloat = set.CreateDelegate<Action<float>>(owner);
        }
        else if (property.PropertyType == typeof(double))
        {
            m_GetDouble = get.CreateDelegate<Func<double>>(owner);
            m_SetDouble = set.CreateDelegate<Action<double>>(owner);
        }
        else
        {
            m_GetInt = get.CreateDelegate<Func<int>>(owner);
            m_SetInt = set.CreateDelegate<Action<int>>(owner);
        }
    }

    public object Owner { get; }

    public string PropertyName { get; }

    public string Category { get; }

    /// <summary>The name shown in the console.</summary>
    public string Name { get; }

    public double Min { get; }

    public double Max { get; }

    public double Step { get; }

    public bool IsInteger { get; }

    /// <summary>How many property-changed notifications named this option.</summary>
    public int Notifications { get; internal set; }

    /// <summary>The property's current value; setting it clamps to the bounds and goes through the property's setter.</summary>
    public double Value
    {
        get => m_GetFloat is not null ? m_GetFloat() : m_GetDouble is not null ? m_GetDouble() : m_GetInt!();
        set
        {
            if (!double.IsFinite(value))
            {
                return;
            }

            value = Math.Clamp(value, Min, Max);
            if (m_SetFloat is not null)
            {
                m_SetFloat((float)value);
            }
            else if (m_SetDouble is not null)
            {
                m_SetDouble(value);
            }
            else
            {
                m_SetInt!((int)Math.Round(value));
            }
        }
    }

    /// <summary>The value as shown; formatted again only when it changed.</summary>
    public string ValueText
    {
        get
        {
            double v = Value;
            if (!v.Equals(m_TextValue))
            {
                m_TextValue = v;
                m_Text = v.ToString(IsInteger ? "0" : "0.###", CultureInfo.InvariantCulture);
            }

            return m_Text;
        }
    }

    /// <summary>Moves the value by whole steps.</summary>
    public void Nudge(int steps)
    {
        double v = Value;
        double next = Math.Clamp(v + steps * Step, Min, Max);
        if (next != v)
        {
            Value = next;
        }
    }

    internal bool Answers(string? propertyName) =>
        string.IsNullOrEmpty(propertyName) || propertyName == PropertyName || propertyName == Name;

    /// <summary>The options of one object: public instance float, double and int properties that can be read and written.</summary>
    internal static void Collect(object owner, List<DebugOption> results)
    {
        foreach (PropertyInfo p in owner.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Type t = p.PropertyType;
            if ((t != typeof(float) && t != typeof(double) && t != typeof(int))
                || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0)
            {
                continue;
            }

            string category = p.GetCustomAttribute<CategoryAttribute>()?.Category ?? "Default";
            string name = p.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName is { Length: > 0 } dn ? dn : p.Name;
            DebugOptionRangeAttribute? range = p.GetCustomAttribute<DebugOptionRangeAttribute>();
            double min = range?.Min ?? double.MinValue;
            double max = range?.Max ?? double.MaxValue;
            double step = range is not null && range.Step > 0 ? range.Step : 1.0;
            results.Add(new DebugOption(owner, p, category, name, Math.Min(min, max), Math.Max(min, max), step));
        }
    }
}
