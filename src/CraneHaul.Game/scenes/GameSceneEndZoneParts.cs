using CraneHaul.Engine.Core;

/// <summary>What the level manager needs of the end of the road: the results board and the objects moved to the road's end.</summary>
public sealed record GameSceneEndZoneParts(EndZoneBehvior Board, EndTrigger Trigger, List<GameObject> EndLevelPieces);
