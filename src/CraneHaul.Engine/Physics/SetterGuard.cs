using System.Globalization;
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// Keeps numbers that are not numbers out of the simulation: a setter given NaN or infinity keeps its old value
/// and says so once for that component and setter, so a broken value every frame does not flood the log.
/// </summary>
internal static class SetterGuard
{
    /// <summary>True when the value may be taken; otherwise warns the first time for this setter's bit.</summary>
    public static bool Accept(float value, float kept, Component owner, ref int warned, int bit, string setter)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Warn(owner, ref warned, bit, setter, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>Stores <paramref name="taken"/> (the value as the setter keeps it) when <paramref name="value"/> is a number.</summary>
    public static void Assign(ref float field, float value, float taken, Component owner, ref int warned, int bit, string setter)
    {
        if (Accept(value, field, owner, ref warned, bit, setter))
        {
            field = taken;
        }
    }

    public static bool Accept(Vector3 value, Vector3 kept, Component owner, ref int warned, int bit, string setter)
    {
        if (MathX.IsFinite(value))
        {
            return true;
        }

        Warn(owner, ref warned, bit, setter, value.ToString(), kept.ToString());
        return false;
    }

    private static void Warn(Component owner, ref int warned, int bit, string setter, string given, string kept)
    {
        int flag = 1 << bit;
        if ((warned & flag) != 0)
        {
            return;
        }

        warned |= flag;
        Log.Warning(owner.GetType().Name + "." + setter + " of " + owner.Name + " was given " + given + "; it keeps " + kept);
    }
}
