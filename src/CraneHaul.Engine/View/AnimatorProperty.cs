namespace CraneHaul.Engine.View;

/// <summary>What a clip's curve writes on its target object.</summary>
public enum AnimatorProperty
{
    /// <summary>x, y, z (a UI element's through its rectangle).</summary>
    LocalPosition,

    /// <summary>Euler degrees x, y, z.</summary>
    LocalEulerAngles,

    LocalScale,

    /// <summary>Shown when x is 0.5 or more; stepped, never blended.</summary>
    Visible,

    /// <summary>The canvas group's alpha (x).</summary>
    GroupAlpha,

    /// <summary>The image's colour (r, g, b, a).</summary>
    ImageColor,

    /// <summary>The image's fill amount (x).</summary>
    ImageFill,

    /// <summary>The label's colour (r, g, b, a).</summary>
    LabelColor,
}
