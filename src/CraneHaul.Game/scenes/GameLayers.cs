/// <summary>The game scene's physics layers.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Cargo = 8;
    public const int Magnet = 9;
    public const int Truck = 10;
    public const int Road = 11;

    /// <summary>Met only by triggers: the crane's trigger box and the placement aid.</summary>
    public const int Rig = 12;
}
