namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>A data folder whose settings already hold a level, so a run starts there.</summary>
public static class StoredLevel
{
    public static void Write(string dataDir, int level) =>
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"Level\": " + level + " }");

    /// <summary>For the harness's preparation of its data folder.</summary>
    public static Action<string> At(int level) => dir => Write(dir, level);
}
