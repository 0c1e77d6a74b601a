using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// The road: the templates of the six road pieces, each 30 long from its near edge and built from static
/// boxes that overlap at every join (a wheel is one ray, so a gap would drop it for a step), with shoulders
/// beside the carriageway; and a kill plane far below. Every
/// surface a driven load can fall on is a kill zone on the Road layer.
/// </summary>
public static class GameSceneRoad
{
    public static readonly Vector3 FirstPiecePlacement = new(0f, 0f, 10f);
    public const float HalfWidth = 4f;
    public const float ShoulderOuter = 14f;
    public const float ShoulderTop = -0.2f;

    /// <summary>How far a box reaches under its neighbour where the road bends upward (hidden below it).</summary>
    private const float c_HiddenOverlap = 0.4f;

    /// <summary>Where the road bends downward any overlap shows as a ledge, so it stays a hair's breadth.</summary>
    private const float c_CrestOverlap = 0.02f;

    /// <summary>The flat ends reach this far into the next piece, level with it.</summary>
    private const float c_EndOverlap = 0.25f;

    private const float c_Bottom = -1.2f;

    public static GameSceneRoadParts Build(Scene scene)
    {
        var look = new RoadLook();
        var pieces = new List<GameObject>(RoadProfiles.Corners.Length);
        for (int i = 0; i < RoadProfiles.Corners.Length; i++)
        {
            pieces.Add(Piece(i, look));
        }

        var placement = new GameObject("First Level Piece Placement");
        placement.Transform.Position = FirstPiecePlacement;

        KillPlane();
        return new GameSceneRoadParts(placement.Transform, pieces);
    }

    private static GameObject Piece(int index, RoadLook look)
    {
        GameObject piece = GameObject.CreateTemplate("Road " + RoadProfiles.Names[index]);
        Vector2[] c = RoadProfiles.Corners[index];
        bool painted = index == 1 || index == 2;
        for (int i = 0; i + 1 < c.Length; i++)
        {
            float before = i > 0 ? Slope(c[i - 1], c[i]) : 0f;
            float after = i + 2 < c.Length ? Slope(c[i + 1], c[i + 2]) : 0f;
            Segment(piece.Transform, c[i], c[i + 1], before, after, i == 0, i + 2 == c.Length, painted, look);
        }

        Shoulder(piece.Transform, 1f, look);
        Shoulder(piece.Transform, -1f, look);
        return piece;
    }

    private static float Slope(Vector2 a, Vector2 b) => (b.Y - a.Y) / (b.X - a.X);

    /// <summary>
    /// One straight run of the carriageway: a box whose top face is the run, reaching into its neighbours
    /// by an overlap that never shows above their surface.
    /// </summary>
    private static void Segment(Transform piece, Vector2 a, Vector2 b, float slopeBefore, float slopeAfter, bool first, bool last, bool painted, RoadLook look)
    {
        float slope = Slope(a, b);
        float startOverlap = first ? c_EndOverlap : Overlap(slopeBefore, slope);
        float endOverlap = last ? c_EndOverlap : Overlap(slope, slopeAfter);

        Vector2 dir = Vector2.Normalize(b - a);
        float length = Vector2.Distance(a, b);
        Vector2 from = a - dir * startOverlap;
        Vector2 to = b + dir * endOverlap;
        float thickness = MathF.Max(a.Y, b.Y) - c_Bottom;
        // The top face's middle, then down half the thickness along the face's normal.
        Vector2 mid = (from + to) * 0.5f;
        var normal = new Vector2(-dir.Y, dir.X);
        Vector2 center = mid - normal * (thickness * 0.5f);

        var go = new GameObject("Carriageway", piece) { Tag = MovableObject.c_KillzoneTag, Layer = GameLayers.Road };
        go.Transform.LocalPosition = new Vector3(0f, center.Y, center.X);
        // A positive turn about x tips the forward axis down, so a rising run turns the other way.
        go.Transform.LocalEulerAngles = new Vector3(-MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg, 0f, 0f);
        var size = new Vector3(2f * HalfWidth, thickness, Vector2.Distance(from, to));
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = look.Grip;
        bool flat = MathF.Abs(slope) < 1e-4f;
        SceneKit.Shape(go.Transform, "Surface", Vector3.Zero, size, painted && !flat ? look.BumpPaint : look.Asphalt, isStatic: true, castShadows: false);

        // Edge lines over the run itself (not the overlaps), and dashes down the middle of long flat runs.
        float lineY = thickness * 0.5f + 0.012f;
        float lineZ = (startOverlap - endOverlap) * 0.5f;
        SceneKit.Shape(go.Transform, "Edge Line", new Vector3(HalfWidth - 0.3f, lineY, lineZ), new Vector3(0.18f, 0.02f, length), look.Paint, isStatic: true, castShadows: false);
        SceneKit.Shape(go.Transform, "Edge Line", new Vector3(-HalfWidth + 0.3f, lineY, lineZ), new Vector3(0.18f, 0.02f, length), look.Paint, isStatic: true, castShadows: false);
        if (flat && length >= 4f)
        {
            float start = lineZ - length * 0.5f;
            for (float z = 1f; z + 2f <= length - 0.5f; z += 6f)
            {
                SceneKit.Shape(go.Transform, "Centre Dash", new Vector3(0f, lineY, start + z + 1.5f), new Vector3(0.22f, 0.02f, 3f), look.Paint, isStatic: true, castShadows: false);
            }
        }
    }

    /// <summary>The overlap into a neighbour: hidden under it where the road bends up, a hair where it bends down.</summary>
    private static float Overlap(float slopeBefore, float slopeAfter) =>
        slopeAfter >= slopeBefore - 1e-4f ? c_HiddenOverlap : c_CrestOverlap;

    private static void Shoulder(Transform piece, float side, RoadLook look)
    {
        var go = new GameObject("Shoulder", piece) { Tag = MovableObject.c_KillzoneTag, Layer = GameLayers.Road };
        float width = ShoulderOuter - HalfWidth;
        float depth = ShoulderTop - c_Bottom - 0.3f;
        go.Transform.LocalPosition = new Vector3(side * (HalfWidth + width * 0.5f), ShoulderTop - depth * 0.5f, 15f);
        var size = new Vector3(width, depth, 30f + 2f * c_EndOverlap);
        go.AddComponent<BoxCollider>().Size = size;
        SceneKit.Shape(go.Transform, "Gravel", Vector3.Zero, size, look.Gravel, isStatic: true, castShadows: false);
        SceneKit.Shape(go.Transform, "Kerb", new Vector3(-side * (width * 0.5f - 0.15f), depth * 0.5f + 0.05f, 0f), new Vector3(0.3f, 0.1f, 30f), look.Kerb, isStatic: true, castShadows: false);
    }

    /// <summary>Far below everything: whatever falls off the world is lost.</summary>
    private static void KillPlane()
    {
        var go = new GameObject("Kill Plane") { Tag = MovableObject.c_KillzoneTag, Layer = GameLayers.Road };
        go.Transform.Position = new Vector3(0f, -8.5f, 600f);
        go.AddComponent<BoxCollider>().Size = new Vector3(800f, 1f, 1600f);
    }
}
