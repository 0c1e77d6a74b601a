namespace CraneHaul.Engine.Raylib;

/// <summary>The engine's 0..1 colour channels as the 0..255 bytes raylib draws with.</summary>
internal static class ColorBytes
{
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
