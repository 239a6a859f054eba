using System.Numerics;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The named sprites, painted procedurally at start-up from signed distances (so their edges are
/// anti-aliased) and uploaded with mipmaps. White shapes take the image's colour as a tint.
/// </summary>
public sealed unsafe class Sprites : IDisposable
{
    public Texture2D White { get; }
    public Texture2D Circle { get; }
    public Texture2D Ring { get; }
    public Texture2D Crosshair { get; }
    public Texture2D Bill { get; }
    public Texture2D Emblem { get; }

    readonly List<Texture2D> _all = new();

    /// <summary>A sprite painted on the CPU with its mipmaps (in raylib's memory), ready for upload.</summary>
    public sealed record Picture(Image Image, bool Mipmaps);

    /// <summary>Paints every sprite on a worker thread (no GL), so that it overlaps the opening of the window.</summary>
    public static Task<Picture[]> Prepare() => Task.Run(() =>
    {
        // One float buffer, the largest sprite's size, serves every canvas in turn (each is made into bytes before
        // the next): the start-up's memory peaks with what it keeps, not with a float copy of every sprite.
        var px = new Vector4[512 * 256];
        return new[]
        {
            Paint(new Canvas(4, 4, new Vector4(1), px).Fill((_, _) => -1, new Vector4(1)), mipmaps: false),
            Paint(DrawCircle(256, px)), Paint(DrawRing(256, px)), Paint(DrawCrosshair(256, px)), Paint(DrawBill(512, 256, px)), Paint(DrawEmblem(256, px)),
        };
    });

    /// <summary>Uploads the pictures made by <see cref="Prepare"/>, in its order.</summary>
    public Sprites(Picture[] pictures)
    {
        White = Keep(Upload(pictures[0]));
        Circle = Keep(Upload(pictures[1]));
        Ring = Keep(Upload(pictures[2]));
        Crosshair = Keep(Upload(pictures[3]));
        Bill = Keep(Upload(pictures[4]));
        Emblem = Keep(Upload(pictures[5]));
    }

    Texture2D Keep(Texture2D t) { _all.Add(t); return t; }

    /// <summary>The texture of a named sprite; false for the plain rectangle, the logo (drawn as parts) and unknown names.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        switch (name)
        {
            case "circle": texture = Circle; return true;
            case "ring": texture = Ring; return true;
            case "crosshair": texture = Crosshair; return true;
            case "bill": texture = Bill; return true;
            default: texture = default; return false;
        }
    }

    public void Dispose()
    {
        foreach (var t in _all) Raylib.UnloadTexture(t);
        _all.Clear();
    }

    // ---- drawing on the CPU ----------------------------------------------------------------

    /// <summary>A float RGBA picture; shapes are given as signed distances in pixels (negative inside).</summary>
    sealed class Canvas
    {
        public readonly int W, H;
        public readonly Vector4[] Px;

        /// <summary>A canvas on <paramref name="pixels"/> (at least w x h of them), cleared to <paramref name="background"/>.</summary>
        public Canvas(int w, int h, Vector4 background, Vector4[] pixels)
        {
            W = w; H = h;
            Px = pixels;
            // Transparent pixels keep a colour close to the shape's, so filtering leaves no dark fringe.
            Array.Fill(Px, background with { W = 0 }, 0, w * h);
        }

        public Canvas Fill(Func<float, float, float> sdf, Vector4 color)
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float d = sdf(x + 0.5f, y + 0.5f);
                    float cover = Math.Clamp(0.5f - d, 0, 1) * color.W;
                    if (cover <= 0) continue;
                    ref var p = ref Px[y * W + x];
                    float a = cover + p.W * (1 - cover);
                    var rgb = (new Vector3(color.X, color.Y, color.Z) * cover + new Vector3(p.X, p.Y, p.Z) * p.W * (1 - cover)) / MathF.Max(a, 1e-6f);
                    p = new Vector4(rgb, a);
                }
            return this;
        }
    }

    static Picture Paint(Canvas c, bool mipmaps = true)
    {
        var img = new Image
        {
            Data = Raylib.MemAlloc((uint)(c.W * c.H * 4)), Width = c.W, Height = c.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var bytes = (byte*)img.Data;
        for (int i = 0; i < c.W * c.H; i++)
        {
            var p = c.Px[i];
            bytes[i * 4] = MeshCache.ToByte(p.X); bytes[i * 4 + 1] = MeshCache.ToByte(p.Y);
            bytes[i * 4 + 2] = MeshCache.ToByte(p.Z); bytes[i * 4 + 3] = MeshCache.ToByte(p.W);
        }
        // On the CPU: the GL's own mipmap generation compiles a program on a software renderer.
        if (mipmaps) Raylib.ImageMipmaps(ref img);
        return new Picture(img, mipmaps);
    }

    static Texture2D Upload(Picture p)
    {
        var tex = Raylib.LoadTextureFromImage(p.Image);
        Raylib.UnloadImage(p.Image);
        Raylib.SetTextureFilter(tex, p.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    static float DiscSdf(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    static float BoxSdf(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    static readonly Vector4 WhiteInk = new(1, 1, 1, 1);

    static Canvas DrawCircle(int s, Vector4[] px)
    {
        float c = s / 2f;
        return new Canvas(s, s, WhiteInk, px).Fill((x, y) => DiscSdf(x, y, c, c, c - 1), WhiteInk);
    }

    static Canvas DrawRing(int s, Vector4[] px)
    {
        float c = s / 2f, r = c - 2, t = s * 0.09f;
        return new Canvas(s, s, WhiteInk, px).Fill((x, y) => MathF.Abs(DiscSdf(x, y, c, c, r - t / 2)) - t / 2, WhiteInk);
    }

    static Canvas DrawCrosshair(int s, Vector4[] px)
    {
        float c = s / 2f, r = s * 0.30f, t = s * 0.045f;
        var canvas = new Canvas(s, s, WhiteInk, px);
        canvas.Fill((x, y) => MathF.Abs(DiscSdf(x, y, c, c, r)) - t / 2, WhiteInk);
        float inner = s * 0.18f, outer = s * 0.48f, mid = (inner + outer) / 2, half = (outer - inner) / 2;
        canvas.Fill((x, y) => MathF.Min(
            MathF.Min(BoxSdf(x, y, c, c - mid, t / 2, half, t / 2), BoxSdf(x, y, c, c + mid, t / 2, half, t / 2)),
            MathF.Min(BoxSdf(x, y, c - mid, c, half, t / 2, t / 2), BoxSdf(x, y, c + mid, c, half, t / 2, t / 2))), WhiteInk);
        canvas.Fill((x, y) => DiscSdf(x, y, c, c, s * 0.035f), WhiteInk);
        return canvas;
    }

    static Vector4 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>A green banknote: dark edge, light body, an inner frame, a medallion and corner seals.</summary>
    static Canvas DrawBill(int w, int h, Vector4[] px)
    {
        float cx = w / 2f, cy = h / 2f;
        var dark = Hex(0x1F6B35); var body = Hex(0x5DBB63); var light = Hex(0x9ED99A); var frame = Hex(0x2E8B45);
        var c = new Canvas(w, h, dark, px);
        c.Fill((x, y) => BoxSdf(x, y, cx, cy, cx - 2, cy - 2, h * 0.08f), dark);
        c.Fill((x, y) => BoxSdf(x, y, cx, cy, cx - h * 0.07f, cy - h * 0.07f, h * 0.05f), body);
        c.Fill((x, y) => MathF.Abs(BoxSdf(x, y, cx, cy, cx - h * 0.15f, cy - h * 0.15f, h * 0.04f)) - h * 0.012f, frame);
        c.Fill((x, y) => (MathF.Sqrt((x - cx) * (x - cx) / 1.5f + (y - cy) * (y - cy)) - h * 0.3f), light);
        c.Fill((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) / 1.5f + (y - cy) * (y - cy)) - h * 0.3f) - h * 0.015f, frame);
        float sx = w * 0.17f, sy = h * 0.3f, sr = h * 0.09f;
        c.Fill((x, y) => MathF.Min(DiscSdf(x, y, sx, sy, sr), DiscSdf(x, y, w - sx, h - sy, sr)), frame);
        c.Fill((x, y) => MathF.Min(DiscSdf(x, y, sx, sy, sr * 0.55f), DiscSdf(x, y, w - sx, h - sy, sr * 0.55f)), light);
        return c;
    }

    /// <summary>The studio's emblem: a lit candle in a round badge.</summary>
    static Canvas DrawEmblem(int s, Vector4[] px)
    {
        float c = s / 2f;
        var amber = Hex(0xFFB02E); var deep = Hex(0x7A3B12); var wax = Hex(0xFFF1D6); var flame = Hex(0xFF7A1A); var core = Hex(0xFFE27A);
        var canvas = new Canvas(s, s, amber, px);
        canvas.Fill((x, y) => DiscSdf(x, y, c, c, c - 3), amber);
        canvas.Fill((x, y) => DiscSdf(x, y, c, c, c * 0.84f), deep);
        // Candle body with a melted rim.
        float bw = s * 0.12f, top = s * 0.52f, bottom = s * 0.80f;
        canvas.Fill((x, y) => MathF.Min(BoxSdf(x, y, c, (top + bottom) / 2, bw, (bottom - top) / 2, s * 0.03f),
            DiscSdf(x, y, c + bw * 0.55f, top + s * 0.05f, s * 0.035f)), wax);
        canvas.Fill((x, y) => BoxSdf(x, y, c, bottom + s * 0.015f, bw * 1.8f, s * 0.02f, s * 0.02f), amber);
        // Wick and flame: a teardrop from a circle and its tangent cone.
        canvas.Fill((x, y) => BoxSdf(x, y, c, top - s * 0.03f, s * 0.008f, s * 0.035f, 0), amber);
        canvas.Fill((x, y) => Teardrop(x, y, c, top - s * 0.16f, s * 0.075f, s * 0.16f), flame);
        canvas.Fill((x, y) => Teardrop(x, y, c, top - s * 0.13f, s * 0.04f, s * 0.09f), core);
        return canvas;
    }

    /// <summary>A drop shape: a circle of radius r at (cx, cy) drawn up to a point at height <paramref name="tip"/> above it.</summary>
    static float Teardrop(float x, float y, float cx, float cy, float r, float tip)
    {
        float dx = MathF.Abs(x - cx), dy = cy - y;
        float circle = MathF.Sqrt(dx * dx + dy * dy) - r;
        if (dy <= 0) return circle;
        // Above the centre the width shrinks linearly to the tip.
        float width = r * MathF.Max(0, 1 - dy / tip);
        return MathF.Max(dy - tip, MathF.Min(circle, dx - width));
    }
}
