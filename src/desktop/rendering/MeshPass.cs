using Brightmoor.Platform.Rendering;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The meshes a camera sees that are not still: the opaque ones, small ones through one batch a
/// frame and big ones (roads, ground) from their own buffers; and the see-through ones, one by one
/// in the order gathered.
/// </summary>
public sealed class MeshPass : IDisposable
{
    /// <summary>Custom meshes up to this many vertices join the batch; bigger ones keep their own buffers.</summary>
    const int BatchVertexLimit = 2048;

    readonly MeshCache _meshes;
    readonly LitProgram _lit;
    readonly DynamicBatch _batch = new();

    public MeshPass(MeshCache meshes, LitProgram lit)
    {
        _meshes = meshes;
        _lit = lit;
    }

    public void DrawOpaque(ViewCulling seen, DrawCounts counts)
    {
        _lit.SetPlain();
        _batch.Begin();
        var items = seen.Opaque;
        for (int i = 0; i < seen.OpaqueCount; i++)
        {
            ref var it = ref items[i];
            if (it.Still) continue;
            var mesh = it.Renderer.Mesh;
            var mat = it.Renderer.Material;
            var color = UiRenderer.ToColor(mat.Color);
            var surface = new System.Numerics.Vector2(LitProgram.IsUnlit(mat) ? 1 : 0, mat.Emission);
            bool added;
            if (mesh.Shape != MeshShape.Custom)
            {
                var g = _meshes.PrimitiveGeometry(mesh.Shape, ViewCulling.DetailOf(mesh, it.Spread));
                added = _batch.Add(g.Positions, g.Normals, default, g.Indices, it.Model, color, surface);
            }
            else if (mesh.Vertices.Length <= BatchVertexLimit)
                added = _batch.Add(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Triangles, it.Model, color, surface);
            else added = false;
            if (!added) DrawItem(ref it, counts);
        }
        _lit.SetPlain();
        counts.Draws += _batch.Draw(_lit.Material);
        counts.Triangles += _batch.Triangles;
    }

    public void DrawTransparent(ViewCulling seen, DrawCounts counts)
    {
        var items = seen.Transparent;
        for (int i = 0; i < seen.TransparentCount; i++) DrawItem(ref items[i], counts);
    }

    void DrawItem(ref ViewCulling.Item it, DrawCounts counts)
    {
        var mat = it.Renderer.Material;
        var parts = _meshes.Get(it.Renderer.Mesh).Parts;
        if (parts.Length == 0) return;
        _lit.SetColor(UiRenderer.ToColor(mat.Color));
        _lit.SetSurface(LitProgram.IsUnlit(mat), mat.Emission);
        var model = System.Numerics.Matrix4x4.Transpose(it.Model);
        for (int p = 0; p < parts.Length; p++) { Raylib.DrawMesh(parts[p], _lit.Material, model); counts.Triangles += parts[p].TriangleCount; }
        counts.Draws += parts.Length;
    }

    public void Dispose() => _batch.Dispose();
}
