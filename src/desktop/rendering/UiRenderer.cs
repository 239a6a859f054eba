using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Raylib_cs;
using Canvas = Brightmoor.Platform.UI.Canvas;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// Draws user-interface trees: images (plain, rounded, named sprites, filled) and rich-text labels,
/// children in hierarchy order so that later siblings lie on top. Screen canvases draw in window
/// pixels; world canvases draw in their own layout units through their object's pose.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly FontSet _fonts;
    readonly Sprites _sprites;
    readonly TextLayout _layout = new();
    readonly List<TextRun> _runs = new();
    readonly List<uint?> _colorStack = new();
    readonly List<float> _sizeStack = new();
    readonly HashSet<string> _unknownSprites = new();

    // The frame being drawn: for screen canvases the game area in window pixels, for world canvases the layout space.
    bool _worldFrame;
    float _originX, _originY, _frameHeight, _scale;
    // The scales of the elements above the one being drawn, as one map of the frame: p -> p * k + o.
    float _kx = 1, _ky = 1, _ox, _oy;

    public UiRenderer(RenderAssets assets)
    {
        _fonts = FontSet.Load(assets.FontsDir, assets.Fonts);
        _sprites = new Sprites(assets.Pictures.Result);
    }

    public FontSet Fonts => _fonts;
    public Sprites Sprites => _sprites;

    /// <summary>A screen canvas over the game area (window pixels, y down).</summary>
    public void DrawScreenCanvas(Canvas canvas, Letterbox area)
    {
        _worldFrame = false;
        _originX = area.X; _originY = area.Y; _frameHeight = area.Height;
        _scale = canvas.ScaleFactor;
        _kx = _ky = 1; _ox = _oy = 0;
        Walk(canvas.Object, 1f, true);
    }

    /// <summary>A world canvas, drawn in its layout units on the plane of its object (inside the 3D pass).</summary>
    public void DrawWorldCanvas(Canvas canvas)
    {
        var size = canvas.Size;
        float s = canvas.WorldScale;
        // Layout units, y down as raylib draws, onto the canvas plane centred on its object (y up), flattened.
        var toLocal = Matrix4x4.CreateScale(s, -s, 0) * Matrix4x4.CreateTranslation(-size.X * 0.5f * s, size.Y * 0.5f * s, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toLocal * canvas.Object.WorldMatrix));
        _worldFrame = true;
        _originX = 0; _originY = 0; _frameHeight = size.Y;
        _scale = 1f;
        _kx = _ky = 1; _ox = _oy = 0;
        Walk(canvas.Object, 1f, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>Font size, in frame units, that world labels are laid out at before scaling down to world units.</summary>
    const float WorldTextUnits = 64f;

    /// <summary>
    /// A world label centred on its object, its line <see cref="WorldText.Size"/> world units high,
    /// turned to the camera or lying in its object's plane (inside the 3D pass).
    /// </summary>
    public void DrawWorldText(WorldText label, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraForward)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Size <= 0) return;
        var color = ToColor(label.Color);
        if (color.A == 0) return;
        var o = label.Object;
        float k = label.Size / WorldTextUnits;
        Matrix4x4 pose;
        if (label.FaceCamera)
        {
            var scale = o.LossyScale;
            float s = MathF.Abs(scale.Y) > 1e-6f ? MathF.Abs(scale.Y) : 1f;
            var p = o.Position;
            pose = new Matrix4x4(
                cameraRight.X * s, cameraRight.Y * s, cameraRight.Z * s, 0,
                cameraUp.X * s, cameraUp.Y * s, cameraUp.Z * s, 0,
                cameraForward.X, cameraForward.Y, cameraForward.Z, 0,
                p.X, p.Y, p.Z, 1);
        }
        else pose = o.WorldMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // Frame units, y down, onto the label's plane (y up), flattened.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(k, -k, 0) * pose));
        float savedScale = _scale;
        _scale = 1f;
        DrawText(label.Text, default, WorldTextUnits, 1f, color, label.Align, label.Bold, ToColor(label.Outline), label.Color.A);
        _scale = savedScale;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    void Walk(SceneObject o, float alpha, bool isRoot)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        RectBox? box = null; UiImage? image = null; UiText? text = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isRoot && c.IsActiveAndEnabled: return; // a nested canvas draws in its own turn
                case CanvasGroup g when g.Enabled: alpha *= g.Alpha; break;
                case RectBox b: box = b; break;
                case UiImage im when im.IsActiveAndEnabled: image = im; break;
                case UiText t when t.IsActiveAndEnabled: text = t; break;
            }
        }
        if (alpha <= 0.002f) return;
        // An element's own scale (a punch, a press) scales it and everything under it about its pivot.
        float kx = _kx, ky = _ky, ox = _ox, oy = _oy, unit = _scale;
        var s = o.LocalScale;
        if (box != null && !isRoot && (s.X != 1f || s.Y != 1f))
        {
            var raw = RectOf(box);
            float px = (raw.X + raw.Width * box.Pivot.X) * _kx + _ox;
            float py = (raw.Y + raw.Height * (1 - box.Pivot.Y)) * _ky + _oy;
            _kx *= s.X; _ky *= s.Y;
            _ox = _ox * s.X + px * (1 - s.X);
            _oy = _oy * s.Y + py * (1 - s.Y);
            _scale *= MathF.Sqrt(MathF.Abs(s.X * s.Y));
        }
        if (box != null && (image != null || text != null) && _kx != 0 && _ky != 0)
        {
            var r = Scaled(RectOf(box));
            if (image != null) DrawImage(image, r, alpha);
            if (text != null) DrawLabel(text, r, alpha);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, false);
        _kx = kx; _ky = ky; _ox = ox; _oy = oy; _scale = unit;
    }

    Rectangle Scaled(Rectangle r)
    {
        if (_kx == 1 && _ky == 1 && _ox == 0 && _oy == 0) return r;
        float x0 = r.X * _kx + _ox, x1 = (r.X + r.Width) * _kx + _ox;
        float y0 = r.Y * _ky + _oy, y1 = (r.Y + r.Height) * _ky + _oy;
        return new Rectangle(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    Rectangle RectOf(RectBox box)
    {
        if (_worldFrame)
        {
            var (a, b) = box.CanvasRect;
            return new Rectangle(a.X, _frameHeight - b.Y, b.X - a.X, b.Y - a.Y);
        }
        var (min, max) = box.ScreenRect;
        return new Rectangle(_originX + min.X, _originY + _frameHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    public static Color ToColor(Rgba c, float alpha = 1f) =>
        new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A * alpha));

    static Color FromPacked(uint rgba, float alpha) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)Math.Clamp((int)((rgba & 0xFF) * alpha + 0.5f), 0, 255));

    // ---- images ----------------------------------------------------------------------------

    void DrawImage(UiImage img, Rectangle r, float alpha)
    {
        var col = ToColor(img.Color, alpha);
        if (col.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var sprite = img.Sprite ?? "";
        if (sprite == "logo") { DrawLogo(r, col); return; }
        if (sprite.Length > 0)
        {
            if (_sprites.TryGet(sprite, out var tex))
            {
                DrawTextured(tex, r, col, img.FillMethod, fill);
                if (sprite == "bill" && fill >= 1 && r.Height >= 14) DrawBillMark(r, col);
                return;
            }
            if (_unknownSprites.Add(sprite)) Log.Warning($"Unknown sprite '{sprite}': drawn as a plain rectangle.");
        }
        float radius = img.CornerRadius * _scale;
        if (fill < 1)
        {
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal: r.Width *= fill; break;
                case FillMethod.Vertical: r.Y += r.Height * (1 - fill); r.Height *= fill; break;
                default: DrawRadial(_sprites.White, new Rectangle(1, 1, 2, 2), r, fill, col); return;
            }
        }
        DrawBox(r, radius, col);
    }

    /// <summary>
    /// A rectangle, with rounded corners when <paramref name="radius"/> is set: the corners are quarters
    /// of the anti-aliased circle sprite, so they stay smooth with or without multisampling.
    /// </summary>
    public void DrawBox(Rectangle r, float radius, Color col)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(r, col);
            return;
        }
        var tex = _sprites.Circle;
        float h = tex.Width * 0.5f;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, h, h), new Rectangle(x0, y0, radius, radius), Vector2.Zero, 0, col);
        Raylib.DrawTexturePro(tex, new Rectangle(h, 0, h, h), new Rectangle(x1 - radius, y0, radius, radius), Vector2.Zero, 0, col);
        Raylib.DrawTexturePro(tex, new Rectangle(0, h, h, h), new Rectangle(x0, y1 - radius, radius, radius), Vector2.Zero, 0, col);
        Raylib.DrawTexturePro(tex, new Rectangle(h, h, h, h), new Rectangle(x1 - radius, y1 - radius, radius, radius), Vector2.Zero, 0, col);
        // The rest, without overlaps so that see-through colours stay even.
        if (r.Width > 2 * radius) Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y0, r.Width - 2 * radius, r.Height), col);
        if (r.Height > 2 * radius)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0, y0 + radius, radius, r.Height - 2 * radius), col);
            Raylib.DrawRectangleRec(new Rectangle(x1 - radius, y0 + radius, radius, r.Height - 2 * radius), col);
        }
    }

    void DrawTextured(Texture2D tex, Rectangle dst, Color col, FillMethod method, float fill)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (fill < 1)
        {
            switch (method)
            {
                case FillMethod.Horizontal:
                    src.Width *= fill; dst.Width *= fill;
                    break;
                case FillMethod.Vertical:
                    src.Y += src.Height * (1 - fill); src.Height *= fill;
                    dst.Y += dst.Height * (1 - fill); dst.Height *= fill;
                    break;
                default:
                    DrawRadial(tex, src, dst, fill, col);
                    return;
            }
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
    }

    /// <summary>A clockwise pie from twelve o'clock covering <paramref name="fill"/> of a turn, clipped to the rectangle.</summary>
    static void DrawRadial(Texture2D tex, Rectangle src, Rectangle dst, float fill, Color col)
    {
        const int stepsPerTurn = 64;
        int steps = Math.Max(1, (int)MathF.Ceiling(stepsPerTurn * fill));
        float total = fill * MathF.Tau;
        var centre = new Vector2(dst.X + dst.Width / 2, dst.Y + dst.Height / 2);
        // Quads (the last corner doubled) like raylib's own shapes: switching the batch to triangles would drop the texture.
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var prev = EdgePoint(dst, centre, 0);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(dst, centre, total * i / steps);
            Vertex(tex, src, dst, centre);
            Vertex(tex, src, dst, prev);
            Vertex(tex, src, dst, next);
            Vertex(tex, src, dst, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 EdgePoint(Rectangle r, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    static void Vertex(Texture2D tex, Rectangle src, Rectangle dst, Vector2 p)
    {
        float u = (src.X + (p.X - dst.X) / dst.Width * src.Width) / tex.Width;
        float v = (src.Y + (p.Y - dst.Y) / dst.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawBillMark(Rectangle r, Color tint)
    {
        float size = r.Height * 0.5f;
        float w = _fonts.Advance('$', true) * size;
        var ink = Multiply(new Color(31, 107, 53, 255), tint);
        _fonts.DrawGlyph('$', true, r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2, size, ink);
    }

    static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    const string StudioName = "TALLOWICK";

    /// <summary>The studio logo: the candle emblem over the studio's name in bold capitals.</summary>
    void DrawLogo(Rectangle r, Color tint)
    {
        const float tracking = 0.08f;
        float unitWidth = 0;
        foreach (var ch in StudioName) unitWidth += _fonts.Advance(ch, true) + tracking;
        unitWidth -= tracking;
        float textSize = MathF.Min(r.Width * 0.94f / unitWidth, r.Height * 0.24f);
        float emblem = MathF.Min(r.Width * 0.8f, r.Height - textSize * 1.35f);
        if (emblem < 0) emblem = 0;
        float gap = textSize * 0.3f;
        float total = emblem + gap + textSize;
        float top = r.Y + (r.Height - total) / 2;
        var tex = _sprites.Emblem;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.X + (r.Width - emblem) / 2, top, emblem, emblem), Vector2.Zero, 0, tint);
        float x = r.X + (r.Width - unitWidth * textSize) / 2;
        float y = top + emblem + gap;
        var ink = Multiply(new Color(255, 176, 46, 255), tint);
        foreach (var ch in StudioName)
        {
            _fonts.DrawGlyph(ch, true, x, y, textSize, ink);
            x += (_fonts.Advance(ch, true) + tracking) * textSize;
        }
    }

    // ---- text ------------------------------------------------------------------------------

    void DrawLabel(UiText t, Rectangle r, float alpha)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        var col = ToColor(t.Color, alpha);
        if (col.A == 0) return;
        DrawText(t.Text, r, t.FontSize, _scale, col, t.Align, t.Bold, ToColor(t.Outline), t.Color.A * alpha);
    }

    /// <summary>
    /// Draws rich text centred vertically in a rectangle. <paramref name="size"/> and any size tags are
    /// in label units; <paramref name="unitScale"/> turns them into the current frame's units.
    /// <paramref name="alpha"/> is the text's own opacity (its colour's and its groups'): the outline
    /// fades with it (see <see cref="OutlineCopyAlpha"/>).
    /// </summary>
    public void DrawText(string text, Rectangle r, float size, float unitScale, Color color, TextAlign align, bool bold, Color outline, float alpha = 1f)
    {
        if (size * unitScale <= 0.5f) return;
        _runs.Clear();
        RichText.Parse(text, size, bold, _runs, _colorStack, _sizeStack);
        if (_runs.Count == 0) return;
        for (int i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { Size = _runs[i].Size * unitScale };
        float maxWidth = r.Width >= 1 ? r.Width : 0;
        _layout.Build(text, _runs, _fonts, maxWidth, align);
        float left = maxWidth > 0 ? r.X : align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - _layout.Width,
            _ => r.X + (r.Width - _layout.Width) / 2,
        };
        float top = r.Y + (r.Height - _layout.Height) / 2;
        var glyphs = _layout.Glyphs;
        if (outline.A > 0 && alpha < 1f)
            outline.A = MeshCache.ToByte(OutlineCopyAlpha(outline.A / 255f, alpha));
        if (outline.A > 0)
        {
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Codepoint == ' ') continue;
                float w = MathF.Max(1f, g.Size * 0.06f);
                float d = w * 0.7071f;
                float x = left + g.X, y = top + g.Y;
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x - w, y, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x + w, y, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x, y - w, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x, y + w, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x - d, y - d, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x + d, y - d, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x - d, y + d, g.Size, outline);
                _fonts.DrawGlyph(g.Codepoint, g.Bold, x + d, y + d, g.Size, outline);
            }
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            var c = g.Color is { } packed ? FromPacked(packed, alpha) : color;
            _fonts.DrawGlyph(g.Codepoint, g.Bold, left + g.X, top + g.Y, g.Size, c);
        }
    }

    /// <summary>The number of offset copies of a glyph that make its outline.</summary>
    public const int OutlineCopies = 8;

    /// <summary>
    /// The opacity of each outline copy for text of opacity <paramref name="textAlpha"/> whose outline
    /// is <paramref name="outlineAlpha"/> opaque at full opacity. The copies overlap under the glyph, so
    /// scaling each by the text's opacity would leave them nearly opaque there and a fading label would
    /// read as a dark smudge; instead, where all the copies overlap, they are together as opaque as the
    /// text times their full-opacity cover, and the outline is gone when the text is.
    /// </summary>
    public static float OutlineCopyAlpha(float outlineAlpha, float textAlpha)
    {
        float a = Math.Clamp(textAlpha, 0f, 1f), o = Math.Clamp(outlineAlpha, 0f, 1f);
        if (a >= 1f) return o;
        float fullCover = 1f - MathF.Pow(1f - o, OutlineCopies);
        return 1f - MathF.Pow(1f - a * fullCover, 1f / OutlineCopies);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sprites.Dispose();
    }
}
