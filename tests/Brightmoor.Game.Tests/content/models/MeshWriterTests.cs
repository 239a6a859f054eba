/*
 * Builds one closed shape per case through MeshWriter, turns it into a mesh and walks the index
 * list three entries at a time. Each triangle is compared with a point inside the shape: its
 * winding and its stored normal must both point from there towards the triangle's middle.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public sealed class MeshWriterTests
{
    /// <summary>
    /// Every triangle of a closed shape faces out: its winding (b − a) × (c − a) and its normal both
    /// point away from the shape's centre, so no face is culled or lit from behind.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("prism")]
    [InlineData("cone")]
    [InlineData("bicone")]
    [InlineData("roof")]
    public void Every_face_of_a_shape_faces_out(string shape)
    {
        var w = new MeshWriter();
        var c = new Vector3(3, 1, -2);
        // The cross product makes z square to x and y, here along (-0.8, 0, 3) scaled to length
        // 0.8. The frame is turned away from the world axes and the three lengths differ.
        Vector3 x = new(1.5f, 0, 0.4f), y = Vector3.UnitY * 2, z = Vector3.Normalize(Vector3.Cross(x, y)) * 0.8f;
        Vector3 centre = c;
        switch (shape)
        {
            case "box": w.Box(c, x, y, z, Rgba.White); break;
            case "prism": w.Prism(c, y, x, z, 0.7f, 6, Rgba.White); centre = c + y / 2; break;
            case "cone": w.Cone(c, y, x, z, 0.7f, 8, Rgba.White); centre = c + y / 4; break;
            case "bicone": w.Bicone(c, Vector3.UnitY, x, z, 1f, 0.8f, 1.2f, 8, Rgba.White); centre = c + Vector3.UnitY * 0.1f; break;
            case "roof": w.Roof(c, x, y, z, Rgba.White); centre = c + y / 3; break;
        }
        var mesh = w.ToMesh();
        // An empty mesh would skip the loop and pass unchecked.
        Assert.NotEmpty(mesh.Triangles);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int i = mesh.Triangles[t], j = mesh.Triangles[t + 1], k = mesh.Triangles[t + 2];
            var a = mesh.Vertices[i];
            var mid = (a + mesh.Vertices[j] + mesh.Vertices[k]) / 3;
            var winding = Vector3.Cross(mesh.Vertices[j] - a, mesh.Vertices[k] - a);
            // Strictly above zero, so a triangle with no area fails too: its cross product is
            // zero.
            Assert.True(Vector3.Dot(winding, mid - centre) > 0, $"{shape}: triangle {t / 3} is wound inwards");
            Assert.True(Vector3.Dot(mesh.Normals[i], mid - centre) > 0, $"{shape}: triangle {t / 3} has an inward normal");
        }
    }
}
