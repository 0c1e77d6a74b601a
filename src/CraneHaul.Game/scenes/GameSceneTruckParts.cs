/// <summary>What the level manager needs of the truck the scene built.</summary>
public sealed record GameSceneTruckParts(TruckBehavior Truck, TruckMaterialSetup Paint);
