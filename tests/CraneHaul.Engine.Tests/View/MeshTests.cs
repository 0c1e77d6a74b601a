/*
 * Checks mesh geometry: that the built-in shapes fit the unit box with every triangle facing
 * outwards, and that meshes made from raw corners get the right normals, refuse bad input and
 * change their version when refilled. The shape test runs once for each name in Shapes, and Shape
 * turns the name into the mesh.
 */
using System.Numerics;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.View;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Cylinder", "Sphere", "Plane", "Wedge" };

    /// <summary>
    /// The wedge is the fallback arm, so a name added to Shapes needs an arm of its own here.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Cylinder" => Mesh.Cylinder,
        "Sphere" => Mesh.Sphere,
        "Plane" => Mesh.Plane,
        _ => Mesh.Wedge,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BuiltInShapesFitTheUnitBoxAndFaceOutwards(string name)
    {
        Mesh mesh = Shape(name);
        Assert.True(mesh.IndexCount > 0 && mesh.IndexCount % 3 == 0);
        Assert.InRange(mesh.BoundsMin.X, -0.5001f, -0.49f);
        Assert.InRange(mesh.BoundsMax.Z, 0.49f, 0.5001f);
        // The box centre need not lie inside a wedge, so the wedge is measured from a point low
        // and towards the back.
        Vector3 inside = name == "Wedge" ? new Vector3(0f, -0.25f, -0.25f) : Vector3.Zero;
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]];
            Vector3 b = mesh.Vertices[mesh.Triangles[i + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[i + 2]];
            // The cross product points to the side from which the corners run in order; only its
            // sign against the normals matters, so it is left unscaled.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normals = mesh.Normals[mesh.Triangles[i]] + mesh.Normals[mesh.Triangles[i + 1]] + mesh.Normals[mesh.Triangles[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, name + ": triangle " + i / 3 + " is wound against its normals");
            // A flat plane has no inside to face away from.
            if (name != "Plane")
            {
                Vector3 centre = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(face, centre - inside) > 0f, name + ": triangle " + i / 3 + " faces inwards");
            }
        }
    }

    [Fact]
    public void TrianglesGetFaceNormalsFromTheirCornerOrder()
    {
        var corners = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        Mesh mesh = Mesh.FromTriangles("Tri", corners, new[] { 0, 1, 2 });
        // Corners 0, Y, X give Y cross X, which is -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(Vector3.Zero, mesh.BoundsMin);

        // Index 3 is one past the three corners; the next call fails for having one normal for
        // three vertices.
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("Bad", corners, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", corners, new[] { Vector3.UnitZ }, new[] { 0, 1, 2 }));

        int version = mesh.Version;
        mesh.SetGeometry(corners, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 2, 1 });
        Assert.NotEqual(version, mesh.Version);
    }
}
