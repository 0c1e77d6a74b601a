/*
 * Checks the mesh that BezierTrack.BuildBar sweeps along a BezierPath. Bend supplies a path with a
 * straight and a curve, and the first test walks the returned index, position and normal arrays to
 * check winding and cross-section. The second passes a path without segments and expects empty
 * data.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Paths;

public class BezierTrackTests
{
    private static BezierPath Bend(TestWorld world)
    {
        _ = world;
        var path = new GameObject("Path").AddComponent<BezierPath>();
        path.SetControlPoints(new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, 2.667f), new Vector3(0, 0, 5.333f),
            new Vector3(0, 0, 8), new Vector3(0, 0, 10.8f), new Vector3(2.3f, 0, 13.1f), new Vector3(5.1f, 0, 13.1f),
        });
        return path;
    }

    [Fact]
    public void Every_triangle_faces_outward_and_the_bar_keeps_its_section()
    {
        using var world = new TestWorld();
        BezierPath path = Bend(world);

        // The bar is centred 1.5 to the side, is 0.4 wide, reaches from height -0.3 to 0.1 and is
        // cut into steps of 0.5.
        TrackMeshData bar = BezierTrack.BuildBar(path, 1.5f, 0.4f, -0.3f, 0.1f, 0.5f);

        // Four sides with two triangles each, for every whole step of length, set the lower bound.
        Assert.True(bar.TriangleCount > 2 * 4 * (int)(path.Length / 0.5f));
        for (int i = 0; i < bar.Indices.Length; i += 3)
        {
            Vector3 a = bar.Positions[bar.Indices[i]];
            Vector3 b = bar.Positions[bar.Indices[i + 1]];
            Vector3 c = bar.Positions[bar.Indices[i + 2]];
            Vector3 n = bar.Normals[bar.Indices[i]];
            // The cross product follows the index order, so a triangle wound the wrong way gives a
            // negative dot product with its normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, "triangle " + (i / 3) + " faces inward");
        }

        foreach (Vector3 p in bar.Positions)
        {
            Assert.True(MathF.Abs(p.Y - 0.1f) < 1e-4f || MathF.Abs(p.Y + 0.3f) < 1e-4f);
        }

        // On the first straight (heading +z) the bar lies 1.5 to the right, that is toward +x.
        Assert.Equal(1.3f, bar.Positions[0].X, 3);
        // Half the width on either side of the offset gives 1.5 - 0.2 = 1.3 and 1.5 + 0.2 = 1.7.
        Assert.Equal(1.7f, bar.Positions[1].X, 3);
    }

    [Fact]
    public void A_path_without_segments_gives_an_empty_mesh()
    {
        using var world = new TestWorld();
        var path = new GameObject("Path").AddComponent<BezierPath>();

        TrackMeshData bar = BezierTrack.BuildBar(path, 0f, 1f, 0f, 1f, 0.5f);

        Assert.Empty(bar.Positions);
        Assert.Equal(0, bar.TriangleCount);
    }
}
