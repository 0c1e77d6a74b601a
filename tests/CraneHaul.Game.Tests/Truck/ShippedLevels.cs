namespace CraneHaul.Game.Tests.Truck;

/// <summary>The twelve levels shipped with the game, read from the file beside the tests.</summary>
public static class ShippedLevels
{
    public static readonly IReadOnlyList<LevelRecord> Records = LevelLibrary.Load(null, LevelLibrary.ShippedPath(), LevelNames.Game);
}
