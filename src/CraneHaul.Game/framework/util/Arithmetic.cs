namespace CustomPackages;

public static class Arithmetic
{
    /// <summary>
    /// _Value to the power _Power, computed in double precision and truncated toward zero
    /// (a negative power gives 0 unless _Value is 1 or -1; results past the integer range saturate).
    /// </summary>
    public static int IntPower(int _Value, int _Power)
    {
        return (int)Math.Pow(_Value, _Power);
    }

    /// <summary>Maps _Value linearly from [_MinIn, _MaxIn] to [_MinOut, _MaxOut], without clamping.</summary>
    public static float Remap(float _Value, float _MinIn, float _MaxIn, float _MinOut, float _MaxOut)
    {
        return (_Value - _MinIn) * (_MaxOut - _MinOut) / (_MaxIn - _MinIn) + _MinOut;
    }
}
