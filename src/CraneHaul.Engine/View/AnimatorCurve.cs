using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>
/// Keys of one property on one object, found from the animator's object by a path of child names joined
/// by '/' ("" is the animator's own object). Values between keys are linear.
/// </summary>
public sealed class AnimatorCurve
{
    public AnimatorCurve(string path, AnimatorProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }

    public AnimatorProperty Property { get; }

    public List<AnimatorKey> Keys { get; } = new();

    public AnimatorCurve Key(float time, Vector4 value)
    {
        int i = Keys.Count;
        while (i > 0 && Keys[i - 1].Time > time)
        {
            i--;
        }

        Keys.Insert(i, new AnimatorKey(time, value));
        return this;
    }

    public Vector4 Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            AnimatorKey b = Keys[i];
            if (time < b.Time)
            {
                AnimatorKey a = Keys[i - 1];
                if (Property == AnimatorProperty.Visible)
                {
                    return a.Value;
                }

                float span = b.Time - a.Time;
                float t = span > 0f ? (time - a.Time) / span : 1f;
                return Vector4.Lerp(a.Value, b.Value, t);
            }
        }

        return Keys[^1].Value;
    }
}
