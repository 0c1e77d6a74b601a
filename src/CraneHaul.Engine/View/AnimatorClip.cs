/*
 * Collects keyframes into one curve per object path and property, for animator states to play. The
 * Key overloads pack their value into a Vector4 and return the clip, so calls can be chained.
 */
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>A shared animation: curves over <see cref="Length"/> seconds, looping or holding the last keys.</summary>
public sealed class AnimatorClip : IAsset
{
    public AnimatorClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>
    /// Stays as constructed: adding a key at a later time does not extend it.
    /// </summary>
    public float Length { get; }

    public bool Loop { get; }

    public List<AnimatorCurve> Curves { get; } = new();

    /// <summary>The curve of a property on a path, created on first use.</summary>
    public AnimatorCurve Curve(string path, AnimatorProperty property)
    {
        // A linear search with exact, case-sensitive path matching, so a differently spelled path
        // gets its own curve.
        foreach (var c in Curves)
        {
            if (c.Path == path && c.Property == property)
            {
                return c;
            }
        }

        var curve = new AnimatorCurve(path, property);
        Curves.Add(curve);
        return curve;
    }

    /// <summary>
    /// Keys may be added in any order, since the curve inserts by time. Equal times keep call
    /// order: with keys at 0, 1, 1 and 2, time 1 yields the second key added there.
    /// </summary>
    public AnimatorClip Key(string path, AnimatorProperty property, float time, Vector4 value)
    {
        Curve(path, property).Key(time, value);
        return this;
    }

    public AnimatorClip Key(string path, AnimatorProperty property, float time, float value) =>
        Key(path, property, time, new Vector4(value, 0f, 0f, 0f));

    public AnimatorClip Key(string path, AnimatorProperty property, float time, Vector3 value) =>
        Key(path, property, time, new Vector4(value, 0f));

    public AnimatorClip Key(string path, AnimatorProperty property, float time, Color value) =>
        Key(path, property, time, new Vector4(value.R, value.G, value.B, value.A));
}
