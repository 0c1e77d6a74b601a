using CraneHaul.Engine.Core;

/// <summary>Marks the game scene; opening it directly leaves the start-up services uninitialised.</summary>
public sealed class ForcePreload : Component
{
}
