using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What the window costs with nothing of the game in it: raylib's own calls (clear, one 3D pass, its
/// default material; presented and paced as the game's frames are) drawing a given number of triangles in a given number of draw calls
/// over the whole window. The meshes are bands of small squares that together cover the view once,
/// so every pixel is drawn as in a game frame, and each band is one draw call. The benchmark runs it
/// in the same window after the game, as the floor its frames are measured against.
/// </summary>
public static unsafe class BareFloor
{
    /// <summary>
    /// The frame times of drawing about <paramref name="triangles"/> triangles in <paramref name="calls"/> draws,
    /// under a frame cap of <paramref name="fps"/> (0: none), each frame timed whole with its wait; it ends
    /// early once <paramref name="stop"/> says so.
    /// </summary>
    public static (FrameTimes times, int triangles, int calls) Measure(int triangles, int calls, int frames, int fps, Func<bool>? stop = null)
    {
        calls = Math.Max(1, calls);
        // raylib indexes with 16 bits: no band may hold more than 65535 vertices (four a square).
        calls = Math.Max(calls, (int)Math.Ceiling(triangles / 2.0 / (65535 / 4)));
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        float halfH = 10f * MathF.Tan(22.5f * MathF.PI / 180f) * 1.01f, halfW = halfH * w / Math.Max(1, h);
        var meshes = new RlMesh[calls];
        int drawn = 0;
        for (int i = 0; i < calls; i++)
        {
            int squares = Math.Max(1, (triangles / 2) / calls + (i < (triangles / 2) % calls ? 1 : 0));
            float y0 = -halfH + 2 * halfH * i / calls, y1 = -halfH + 2 * halfH * (i + 1) / calls;
            meshes[i] = Band(-halfW, halfW, y0, y1, squares, i);
            drawn += meshes[i].TriangleCount;
        }
        var material = Raylib.LoadMaterialDefault();
        var colors = new[] { new Color(120, 170, 90, 255), new Color(90, 90, 100, 255), new Color(200, 150, 110, 255) };

        // Paced and presented as the game's frames are, so that only the drawing differs.
        Raylib.SetTargetFPS(0);
        var end = new FrameEnd(fps);
        int warmup = Math.Min(30, frames / 5);
        var times = new FrameTimes(frames);
        for (int f = 0; f < warmup + frames && stop?.Invoke() != true; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes.Length; i++)
            {
                material.Maps[0].Color = colors[i % colors.Length];
                Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
            }
            Raylib.EndMode3D();
            end.Finish();
            if (f >= warmup) times.Add(Stopwatch.GetTimestamp() - t0);
        }
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.MemFree(material.Maps);
        return (times, drawn, calls);
    }

    /// <summary>A grid of about <paramref name="squares"/> near-square cells over the rectangle, facing the camera.</summary>
    static RlMesh Band(float x0, float x1, float y0, float y1, int squares, int salt)
    {
        float bw = x1 - x0, bh = y1 - y0;
        float side = MathF.Sqrt(bw * bh / squares);
        int cols = Math.Clamp((int)MathF.Round(bw / side), 1, squares);
        int rows = (squares + cols - 1) / cols;
        int n = rows * cols;
        var m = new RlMesh { VertexCount = n * 4, TriangleCount = n * 2 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 4 * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 4 * 2 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 4 * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(n * 6 * sizeof(ushort)));
        float cw = bw / cols, ch = bh / rows;
        for (int k = 0; k < n; k++)
        {
            int r = k / cols, c = k % cols;
            float ax = x0 + c * cw, ay = y0 + r * ch;
            // A touch of depth per cell, so the depth test has work to do as in a scene.
            float z = ((k * 7 + salt) % 5) * 0.01f;
            Span<Vector3> corners = [new(ax, ay, z), new(ax + cw, ay, z), new(ax + cw, ay + ch, z), new(ax, ay + ch, z)];
            for (int v = 0; v < 4; v++)
            {
                int i = k * 4 + v;
                m.Vertices[i * 3] = corners[v].X; m.Vertices[i * 3 + 1] = corners[v].Y; m.Vertices[i * 3 + 2] = corners[v].Z;
                m.Normals[i * 3] = 0; m.Normals[i * 3 + 1] = 0; m.Normals[i * 3 + 2] = 1;
                m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            }
            ushort b = (ushort)(k * 4);
            m.Indices[k * 6] = b; m.Indices[k * 6 + 1] = (ushort)(b + 1); m.Indices[k * 6 + 2] = (ushort)(b + 2);
            m.Indices[k * 6 + 3] = b; m.Indices[k * 6 + 4] = (ushort)(b + 2); m.Indices[k * 6 + 5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
