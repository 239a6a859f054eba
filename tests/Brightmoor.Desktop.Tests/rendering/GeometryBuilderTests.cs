using System.Numerics;
using Brightmoor.Desktop.Rendering;
using Brightmoor.Platform.Rendering;
using Raylib_cs;

namespace Brightmoor.Desktop.Tests;

public class GeometryBuilderTests
{
    static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
    static readonly Vector3[] Up = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
    static readonly int[] TwoTriangles = [0, 1, 2, 0, 2, 3];

    static Vector3 Position(GeometryBuilder.Part p, int i) => new(p.Positions[i * 3], p.Positions[i * 3 + 1], p.Positions[i * 3 + 2]);

    [Fact]
    public void A_mesh_lands_in_world_space_with_its_colour_and_surface_in_every_vertex()
    {
        var b = new GeometryBuilder();
        var tint = new Rgba[] { Rgba.White, Rgba.White, new(0.5f, 0.5f, 0.5f), Rgba.White };
        Assert.True(b.Add(Quad, Up, tint, TwoTriangles, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0),
            new Color(200, 100, 50, 255), new Vector2(1, 0.5f)));
        var p = b[0];
        Assert.Equal((4, 6, 2), (p.VertexCount, p.IndexCount, b.Triangles));
        Assert.Equal(new Vector3(12, 0, 2), Position(p, 2));
        Assert.Equal((byte)100, p.Colors[2 * 4]);
        Assert.Equal((byte)100, p.Colors[4 + 1]);
        Assert.Equal((1f, 0.5f), (p.Surface[6], p.Surface[7]));
        Assert.Equal((new Vector3(10, 0, 0), new Vector3(12, 0, 2)), (p.Min, p.Max));
        // Squashed flat to nothing: accepted, and nothing added.
        Assert.True(b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.CreateScale(0), default, default));
        Assert.Equal(2, b.Triangles);
    }

    [Fact]
    public void Some_triangles_bring_only_their_own_vertices_and_keep_their_shape()
    {
        var b = new GeometryBuilder();
        b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.Identity, new Color(255, 255, 255, 255), default);
        b.AddTriangles(Quad, Up, null, TwoTriangles, [3], Matrix4x4.CreateTranslation(0, 5, 0), new Color(255, 255, 255, 255), default);
        var p = b[0];
        // The second triangle (0, 2, 3) after the four vertices of the first mesh: three new vertices, indices 4, 5, 6.
        Assert.Equal((7, 9, 3), (p.VertexCount, p.IndexCount, b.Triangles));
        Assert.Equal(new ushort[] { 4, 5, 6 }, p.Indices[6..9]);
        Assert.Equal(new Vector3(0, 5, 0), Position(p, 4));
        Assert.Equal(new Vector3(1, 5, 1), Position(p, 5));
        Assert.Equal(new Vector3(0, 5, 1), Position(p, 6));
    }

    [Fact]
    public void Parts_never_pass_the_16_bit_index_limit_and_clearing_reuses_them()
    {
        var b = new GeometryBuilder();
        int meshes = GeometryBuilder.MaxVertices / 4 + 10;
        for (int i = 0; i < meshes; i++) b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.Identity, default, default);
        Assert.Equal(2, b.PartCount);
        Assert.True(b[0].VertexCount <= GeometryBuilder.MaxVertices);
        Assert.Equal(meshes * 4, b[0].VertexCount + b[1].VertexCount);
        Assert.All(b[1].Indices[..b[1].IndexCount], i => Assert.True(i < b[1].VertexCount));
        b.Clear();
        Assert.Equal((0, 0), (b.PartCount, b.Triangles));
        b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.Identity, default, default);
        Assert.Equal((1, 4), (b.PartCount, b[0].VertexCount));
    }

    [Fact]
    public void Room_made_up_front_takes_its_first_frame_of_that_size_without_allocating()
    {
        // A frame's worth of shadow discs, as the renderer's shadow batch gets: a builder without room
        // grows in its first such frame (and reuses its arrays after); one given the room up front never grows.
        var disc = MeshCache.CpuMesh.From(Primitives.SoftDisc(0.7f, 14));
        const int discs = 300;
        long Frame(GeometryBuilder b)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Clear();
            for (int i = 0; i < discs; i++)
                b.Add(disc.Positions, disc.Normals, disc.Colors, disc.Indices, Matrix4x4.CreateTranslation(i, 0, 0), new Color(255, 255, 255, 255), default);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A builder that allocates does so in every frame; the runtime's own one-off work while the code
        // is first compiled and tiered up (its timing varies with the machine's load) shows in one frame only.
        // So each figure is the least of three tries.
        var growing = new GeometryBuilder();
        Assert.True(Frame(growing) > 0);
        Assert.Equal(0, Enumerable.Range(0, 3).Min(_ => Frame(growing)));
        GeometryBuilder Reserved() => new(discs * disc.Positions.Length, discs * disc.Indices.Length);
        var reserved = Reserved();
        Assert.Equal(0, Math.Min(Frame(reserved), Math.Min(Frame(Reserved()), Frame(Reserved()))));
        Assert.Equal((1, discs * disc.Positions.Length, discs * disc.Indices.Length / 3), (reserved.PartCount, reserved[0].VertexCount, reserved.Triangles));
    }
    [Fact]
    public void Room_reserved_up_front_takes_a_full_part_without_growing_and_keeps_what_was_added()
    {
        var b = new GeometryBuilder();
        b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.CreateTranslation(3, 0, 0), default, default);
        b.Reserve(GeometryBuilder.MaxVertices, GeometryBuilder.MaxVertices * 6);
        Assert.Equal((4, 6), (b[0].VertexCount, b[0].IndexCount));
        Assert.Equal(new Vector3(3, 0, 0), Position(b[0], 0));
        b.Clear();
        int meshes = GeometryBuilder.MaxVertices / 4;
        b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.Identity, default, default);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < meshes; i++) b.Add(Quad, Up, default, TwoTriangles, Matrix4x4.Identity, default, default);
        // Growing the part's arrays to a full part would take megabytes; the runtime itself may allocate a few
        // kilobytes on the thread meanwhile (while it recompiles the hot loop on a busy machine).
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
        Assert.Equal((1, meshes * 4), (b.PartCount, b[0].VertexCount));
    }
}
