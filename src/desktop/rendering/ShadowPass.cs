using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// A soft dark disc on the ground under each shadow caster near it, lying along the ground's slope. Where discs
/// overlap the ground darkens once, by the darkest of them: the discs first take the window's
/// alpha down to the light each leaves (the least wins), then darken the colour by it, each pixel
/// once (a stencil test). Nothing after the scene reads that alpha: the filter writes it whole.
/// Small discs on screen have fewer sides.
/// </summary>
public sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>Casters smaller on screen than this get the coarse disc.</summary>
    const float FineShadowSpread = 0.05f;
    /// <summary>Shadow discs the batch has room for from the start: a busy end scene's, so that it does not grow in play.</summary>
    const int ShadowRoom = 320;
    const float MaxShadowHeight = 1.5f;

    readonly LitProgram _lit;
    /// <summary>The discs' material: their program only passes the vertex colour on.</summary>
    readonly Material _material;
    readonly Shader? _shader;
    /// <summary>Shadow discs' solid cores and soft rims, fine and coarse.</summary>
    readonly MeshCache.CpuMesh[] _disc;
    /// <summary>Per disc vertex, the light a disc leaves there (filled for each caster).</summary>
    readonly Rgba[][] _discLight;
    readonly DynamicBatch _batch;

    public ShadowPass(LitProgram lit)
    {
        _lit = lit;
        _material = Raylib.LoadMaterialDefault();
        _shader = ShaderSource.Load("shadow", ShaderSource.ShadowVertex, ShaderSource.ShadowFragment);
        if (_shader is { } sh) _material.Shader = sh;
        else if (lit.Shader is { } l) _material.Shader = l;
        _disc = [MeshCache.CpuMesh.From(Primitives.SoftDisc(0.7f, 14)), MeshCache.CpuMesh.From(Primitives.SoftDisc(0.7f, 7))];
        _discLight = [new Rgba[_disc[0].Positions.Length], new Rgba[_disc[1].Positions.Length]];
        _batch = new DynamicBatch(ShadowRoom * _disc[0].Positions.Length, ShadowRoom * _disc[0].Indices.Length);
    }

    /// <summary>
    /// The discs under the opaque renderers <paramref name="seen"/>, on the <paramref name="ground"/>'s
    /// height (flat at 0 without it); <paramref name="stencilCleared"/> says whether the stencil of the
    /// target drawn into is clear already.
    /// </summary>
    public void Draw(ViewCulling seen, GroundHeights? ground, bool stencilCleared, DrawCounts counts)
    {
        _batch.Begin();
        var items = seen.Opaque;
        for (int i = 0; i < seen.OpaqueCount; i++)
        {
            ref var it = ref items[i];
            if (!ShadowOf(ref it, ground, out var model, out float strength)) continue;
            int round = it.Spread < FineShadowSpread ? 1 : 0;
            var g = _disc[round];
            var light = _discLight[round];
            for (int v = 0; v < light.Length; v++) light[v] = new Rgba(1, 1, 1, 1 - strength * g.Colors![v].A);
            _batch.Add(g.Positions, g.Normals, light, g.Indices, model, Color.White, new Vector2(1, 0));
        }
        if (_batch.Triangles == 0) return;
        _lit.SetPlain();
        Rlgl.DisableDepthMask();
        counts.Triangles += 2 * _batch.Triangles;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactors(Gl.One, Gl.One, Gl.Min);
        Rlgl.SetBlendMode(BlendMode.Custom);
        counts.Draws += _batch.Draw(_material);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetBlendFactors(Gl.Zero, Gl.DstAlpha, Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Gl.BeginDrawOnce(stencilCleared);
        counts.Draws += _batch.DrawAgain(_material);
        Gl.EndDrawOnce();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The disc under one renderer, if it casts one: parts near the ground only (what rests on a lower
    /// part adds nothing). The disc is an ellipse around the part's footprint: the second moments of
    /// its box's axes laid flat, whose square root maps the unit disc onto the ellipse, a little wider.
    /// </summary>
    static bool ShadowOf(ref ViewCulling.Item it, GroundHeights? heights, out Matrix4x4 disc, out float strength)
    {
        const float groundY = 0.075f; // just above the road's painted strips and kerbs, so the discs show on them too
        const float soften = 1.3f, margin = 0.3f;
        disc = default; strength = 0;
        var r = it.Renderer;
        if (!r.CastsShadow || r.Mesh.Shape is MeshShape.Plane or MeshShape.Quad || it.Spread < 0.004f) return false;
        var m = it.Model;
        var e = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, m);
        float ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        float ground = heights?.At(centre.X, centre.Z) ?? 0f;
        float bottom = centre.Y - ey - ground;
        if (bottom < -0.2f || bottom > MaxShadowHeight || ey < 0.01f) return false;
        Vector2 p1 = new Vector2(m.M11, m.M13) * e.X, p2 = new Vector2(m.M21, m.M23) * e.Y, p3 = new Vector2(m.M31, m.M33) * e.Z;
        float a = p1.X * p1.X + p2.X * p2.X + p3.X * p3.X;
        float b = p1.X * p1.Y + p2.X * p2.Y + p3.X * p3.Y;
        float d = p1.Y * p1.Y + p2.Y * p2.Y + p3.Y * p3.Y;
        float det = MathF.Max(0, a * d - b * b), root = MathF.Sqrt(det), t = MathF.Sqrt(a + d + 2 * root);
        if (t < 0.02f || t > 12f) return false;
        float k = soften / t;
        // Adding to the diagonal widens the ellipse by the margin along both of its axes.
        float s11 = (a + root) * k + margin, s12 = b * k, s22 = (d + root) * k + margin;
        disc = OnGround(s11, s12, s22, new Vector3(centre.X, ground + groundY, centre.Z), heights?.Slope(centre.X, centre.Z) ?? Vector2.Zero);
        // Far away shadows are too small to see and cost as much as near ones: they fade out.
        // One strength for all else: whichever disc reaches a pixel first, the ground looks the same.
        strength = 0.3f * (1 - Smooth(40f, 90f, it.Depth));
        return strength >= 0.02f;
    }

    /// <summary>
    /// The disc's model: the unit disc (flat, in x and z) mapped onto the ellipse of <paramref name="s11"/>,
    /// <paramref name="s12"/>, <paramref name="s22"/> around <paramref name="centre"/>, sheared so that it lies
    /// on the ground through the centre rising by <paramref name="slope"/> (per unit along x, along z): on a
    /// hill it neither cuts into the road nor floats over it.
    /// </summary>
    public static Matrix4x4 OnGround(float s11, float s12, float s22, Vector3 centre, Vector2 slope)
    {
        float rise1 = slope.X * s11 + slope.Y * s12, rise3 = slope.X * s12 + slope.Y * s22;
        return new Matrix4x4(s11, rise1, s12, 0, 0, 1, 0, 0, s12, rise3, s22, 0, centre.X, centre.Y, centre.Z, 1);
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public void Dispose()
    {
        _batch.Dispose();
        if (_shader is { } shadow) Raylib.UnloadShader(shadow);
        Raylib.MemFree(_material.Maps);
    }
}
