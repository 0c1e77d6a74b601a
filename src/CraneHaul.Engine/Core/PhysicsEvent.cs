namespace CraneHaul.Engine.Core;

/// <summary>Which physics hook a dispatch calls.</summary>
internal enum PhysicsEvent
{
    ContactBegin,
    ContactEnd,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
