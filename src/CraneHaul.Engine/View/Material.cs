using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// A shared surface look: a main colour (<c>_Color</c>), a glow added on top of the lighting
/// (<c>_EmissionColor</c>) and any other named colours. Renderers point at a material rather than owning
/// a copy, so changing one repaints everything that uses it. A main colour with alpha below 1 is drawn
/// see-through.
/// </summary>
public sealed class Material : IAsset
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    private List<KeyValuePair<string, Color>>? m_Extra;
    private Color m_Color = Color.White;
    private Color m_Emission = Color.Black;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(string name, Color color, Color emission)
        : this(name, color)
    {
        EmissionColor = emission;
    }

    /// <summary>A new material with the colours of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyColorsFrom(source);
    }

    public string Name { get; set; }

    /// <summary>The main colour, <c>_Color</c>.</summary>
    public Color Color
    {
        get => m_Color;
        set => Change(ref m_Color, value);
    }

    /// <summary>The glow, <c>_EmissionColor</c>; black adds nothing.</summary>
    public Color EmissionColor
    {
        get => m_Emission;
        set => Change(ref m_Emission, value);
    }

    /// <summary>Raised by every change of the main or glow colour, so merged scenery knows to repaint.</summary>
    public int Version { get; private set; }

    public bool IsEmissive => m_Emission.R > 0f || m_Emission.G > 0f || m_Emission.B > 0f;

    public bool IsTransparent => Color.A < 0.999f;

    public bool HasColor(string name)
    {
        if (name == ColorProperty || name == EmissionColorProperty)
        {
            return true;
        }

        return IndexOf(name) >= 0;
    }

    /// <summary>The named colour; black (and a warning) for a name the material has never been given.</summary>
    public Color GetColor(string name)
    {
        switch (name)
        {
            case ColorProperty:
                return Color;
            case EmissionColorProperty:
                return EmissionColor;
        }

        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Warning("The material " + Name + " has no colour named " + name);
            return Color.Black;
        }

        return m_Extra![i].Value;
    }

    public void SetColor(string name, Color color)
    {
        switch (name)
        {
            case ColorProperty:
                Color = color;
                return;
            case EmissionColorProperty:
                EmissionColor = color;
                return;
        }

        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("A material colour needs a name; " + Name + " was left as it was");
            return;
        }

        int i = IndexOf(name);
        m_Extra ??= new List<KeyValuePair<string, Color>>();
        if (i < 0)
        {
            m_Extra.Add(new KeyValuePair<string, Color>(name, color));
        }
        else
        {
            m_Extra[i] = new KeyValuePair<string, Color>(name, color);
        }
    }

    /// <summary>Takes every colour of <paramref name="source"/>, named ones included.</summary>
    public void CopyColorsFrom(Material source)
    {
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        m_Extra = source.m_Extra is null ? null : new List<KeyValuePair<string, Color>>(source.m_Extra);
    }

    public override string ToString() => Name;

    private void Change(ref Color field, Color value)
    {
        if (field != value)
        {
            field = value;
            Version++;
        }
    }

    private int IndexOf(string name)
    {
        if (m_Extra is null)
        {
            return -1;
        }

        for (int i = 0; i < m_Extra.Count; i++)
        {
            if (m_Extra[i].Key == name)
            {
                return i;
            }
        }

        return -1;
    }
}
