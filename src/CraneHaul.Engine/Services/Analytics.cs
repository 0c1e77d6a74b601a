/*
 * Forwards each call to the analytics client of Runtime.Current, and does nothing while there is
 * no current runtime.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Services;

/// <summary>The current runtime's analytics client.</summary>
public static class Analytics
{
    public static void Initialize() => Runtime.Current?.Analytics.Initialize();

    public static void SendProgression(int status, string name) => Runtime.Current?.Analytics.SendProgression(status, name);
}
