/*
 * Forwards each call to the store of whichever runtime is current at that moment.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Services;

/// <summary>The current runtime's persistent integer settings.</summary>
public static class Settings
{
    /// <summary>
    /// Fallback without a current runtime: the null directory gives it no file, so Save writes
    /// nothing.
    /// </summary>
    private static readonly SettingsStore s_Memory = new(null);

    private static SettingsStore Store => Runtime.Current?.Settings ?? s_Memory;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
