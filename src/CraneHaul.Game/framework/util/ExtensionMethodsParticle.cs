using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

namespace CustomPackages;

public static class ExtensionMethodsParticle
{
    /// <summary>
    /// Gives every new particle of the effect the one colour <paramref name="_Color"/>, whatever its start
    /// colour mode was; particles already emitted and the other settings are left alone.
    /// </summary>
    public static void SetColor(this ParticleEffect? _System, Color _Color)
    {
        if (_System == null)
        {
            Log.Error("Can't set the particle colour, the particle effect is null");
            return;
        }

        ParticleColor start = _System.Main.StartColor;
        start.Mode = ParticleColorMode.Color;
        start.Color = _Color;
        _System.Main.StartColor = start;
    }
}
