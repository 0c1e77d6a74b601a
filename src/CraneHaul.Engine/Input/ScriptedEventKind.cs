/*
 * Tells ScriptedInput.Sample which InputState change a queued ScriptedEvent makes.
 */
namespace CraneHaul.Engine.Input;

internal enum ScriptedEventKind
{
    Press,
    Move,
    Release,
    Tap,
    Key,
    Stick,
    PadA,
    Trigger,
}
