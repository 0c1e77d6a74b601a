/*
 * Tells a trigger overlap's start, continuation and end apart; an unset value reads as Enter.
 */
namespace CraneHaul.Engine.Physics;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
