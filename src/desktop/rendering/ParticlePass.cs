/*
 * Streams the particles as textured quads through rlgl's batch, building each from the camera's
 * right and up axes so that it faces the view. Effects on layers outside the camera's culling mask
 * are skipped.
 */
using System.Numerics;
using Brightmoor.Platform.Effects;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>Each live particle of the effects a camera sees as a round sprite turned to the camera.</summary>
public sealed class ParticlePass
{
    readonly Texture2D _circle;

    public ParticlePass(Texture2D circle) { _circle = circle; }

    public void Draw(Camera camera, List<ParticleEffect> effects)
    {
        if (effects.Count == 0) return;
        var right = camera.Object.Right;
        var up = camera.Object.Up;
        int mask = camera.CullingMask;
        // Flushes what was queued before, and the flush at the end submits the sprites before the
        // caller can change render state.
        Rlgl.DrawRenderBatchActive();
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if ((mask & (1 << (fx.Object.Layer & 31))) == 0) continue;
            var particles = fx.Particles;
            // Reserves four vertices a particle, counting those skipped below.
            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.SetTexture(_circle.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = UiRenderer.ToColor(p.Color);
                if (c.A == 0 || p.Size <= 0) continue;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Half the size, as corners are offset from the centre: size 2 reaches 1 each way.
                float h = p.Size * 0.5f;
                var r = right * h; var u = up * h;
                Corner(p.Position - r + u, 0, 0);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // Must precede the vertex, which takes the texture coordinate current at that moment.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
