/*
 * Grades a log entry; Log.Write picks the line's prefix from it.
 */
namespace CraneHaul.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
