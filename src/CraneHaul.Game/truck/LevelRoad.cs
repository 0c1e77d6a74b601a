using System.Numerics;
using CraneHaul.Engine.Core;

/// <summary>
/// Lays a level's road: its random pieces one after another from the first placement, then the run-out
/// pieces, and moves the end of the road (end zone, trigger, scenery) to where the random stretch ends.
/// </summary>
public static class LevelRoad
{
    /// <summary>Every road piece is this long along z.</summary>
    public const float c_PieceLength = 30f;

    /// <summary>Flat pieces after the random stretch, where the truck stops.</summary>
    public const int c_RunOutPieces = 3;

    /// <summary>
    /// Spawns <paramref name="length"/> pieces drawn from entries 1 and up of <paramref name="pieces"/> (entry 0 is
    /// the run-out piece and is never drawn), then three run-out pieces, 30 apart from <paramref name="start"/>,
    /// each with its template's rotation at the top of the scene; then moves every end piece forward by
    /// 30·(length + 0.5). An empty piece list lays nothing and moves nothing. The copies are added to
    /// <paramref name="laid"/> when one is given.
    /// </summary>
    public static void Lay(Vector3 start, List<GameObject>? pieces, int length, List<GameObject>? endPieces, List<GameObject>? laid = null)
    {
        if (pieces == null || pieces.Count == 0)
        {
            return;
        }

        length = Math.Max(0, length);
        if (length > 0 && pieces.Count < 2)
        {
            Log.Warning("Only the run-out road piece to build the road from; it fills the level's random stretch");
        }

        for (int i = 0; i < length; i++)
        {
            // Integer ranges leave out their upper end, so this reaches the last piece.
            int k = pieces.Count > 1 ? GameRandom.Range(1, pieces.Count) : 0;
            Place(pieces[k], start, i, laid);
        }

        for (int j = 0; j < c_RunOutPieces; j++)
        {
            Place(pieces[0], start, length + j, laid);
        }

        if (endPieces == null)
        {
            return;
        }

        float shift = c_PieceLength * (length + 0.5f);
        foreach (GameObject end in endPieces)
        {
            if (end != null)
            {
                end.Transform.Position += new Vector3(0f, 0f, shift);
            }
        }
    }

    private static void Place(GameObject piece, Vector3 start, int slot, List<GameObject>? laid)
    {
        if (piece == null)
        {
            return;
        }

        var at = new Vector3(start.X, start.Y, start.Z + c_PieceLength * slot);
        GameObject copy = Objects.Spawn(piece, at, piece.Transform.LocalRotation);
        laid?.Add(copy);
    }
}
