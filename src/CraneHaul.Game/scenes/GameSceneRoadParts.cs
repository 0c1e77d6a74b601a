using CraneHaul.Engine.Core;

/// <summary>What the level manager needs of the road the scene built: where the first piece goes and the piece templates (entry 0 the run-out).</summary>
public sealed record GameSceneRoadParts(Transform FirstLevelPiecePlacement, List<GameObject> Pieces);
