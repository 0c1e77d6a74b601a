namespace CraneHaul.Engine.Core;

/// <summary>Yielded by a routine to sleep for some seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
