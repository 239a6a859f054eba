using System.Numerics;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform.Tweening;

/// <summary>Which part of an object's pose a punch or a shake drives.</summary>
public enum PoseChannel
{
    /// <summary>The local scale.</summary>
    Scale,
    /// <summary>The position relative to the parent.</summary>
    LocalPosition,
    /// <summary>The world position.</summary>
    Position,
}

/// <summary>
/// Ready-made tweens over the world's <see cref="TweenRunner"/>. Pose tweens target the scene object
/// they drive and fades target the widget, so that <see cref="TweenRunner.KillAll"/> and
/// <see cref="TweenRunner.CompleteAll"/> on that object or widget reach them.
/// The start value is read when the tween first runs (after its delay), not when it is made.
/// Every tween lands exactly on its end value when it ends.
/// </summary>
public static class TweenKit
{
    // ---- moves and scales -----------------------------------------------------------------

    static Tween Pose(SceneObject o, TweenKind kind, Vector3 to, float duration)
    {
        var s = RunnerOf(o).Rent(o, duration);
        s.Kind = kind;
        s.Obj = o;
        s.To = to;
        return new Tween(s);
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this SceneObject o, Vector3 to, float duration) => Pose(o, TweenKind.Move, to, duration);

    /// <summary>Moves the object's position relative to its parent to <paramref name="to"/>.</summary>
    public static Tween MoveLocalTo(this SceneObject o, Vector3 to, float duration) => Pose(o, TweenKind.MoveLocal, to, duration);

    /// <summary>Moves only the world height (y); x and z stay free for other motion.</summary>
    public static Tween MoveHeightTo(this SceneObject o, float y, float duration) => Pose(o, TweenKind.MoveHeight, new Vector3(0, y, 0), duration);

    /// <summary>Moves only the local height (y).</summary>
    public static Tween MoveLocalHeightTo(this SceneObject o, float y, float duration) => Pose(o, TweenKind.MoveLocalHeight, new Vector3(0, y, 0), duration);

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this SceneObject o, Vector3 to, float duration) => Pose(o, TweenKind.Scale, to, duration);

    public static Tween ScaleTo(this SceneObject o, float uniform, float duration) => o.ScaleTo(new Vector3(uniform), duration);

    // ---- punch and shake ------------------------------------------------------------------

    /// <summary>
    /// Swings the channel from its rest value out to rest + <paramref name="offset"/> and springs it back:
    /// <paramref name="vibrato"/> oscillations of linearly decaying size; <paramref name="elasticity"/>
    /// (0 to 1) is how far each swing back passes the rest value, relative to the outward swing.
    /// It ends exactly at rest. Its time runs linearly unless an ease is set on it.
    /// </summary>
    public static Tween Punch(this SceneObject o, PoseChannel channel, Vector3 offset, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var s = RunnerOf(o).Rent(o, duration);
        s.Kind = TweenKind.Punch;
        s.Obj = o;
        s.Channel = channel;
        s.To = offset;
        s.Vibrato = Math.Max(1, vibrato);
        s.Elasticity = Math.Clamp(elasticity, 0, 1);
        s.Ease = Ease.Linear;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes the channel around its rest value: <paramref name="vibrato"/> random offsets, each within
    /// <paramref name="strength"/> per axis, alternating in direction and turned off that line by up to
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> they shrink towards the end.
    /// The offsets are drawn from the world's generator when the shake is made. It ends exactly at rest.
    /// </summary>
    public static Tween Shake(this SceneObject o, PoseChannel channel, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var s = RunnerOf(o).Rent(o, duration);
        s.Kind = TweenKind.Shake;
        s.Obj = o;
        s.Channel = channel;
        s.Ease = Ease.Linear;
        int count = Math.Max(1, vibrato);
        // The record keeps its path array from one shake to the next.
        if (s.Path == null || s.Path.Length < count) s.Path = new Vector3[count];
        s.PathLength = count;
        ShakePath(WorldOf(o).Random, strength, s.Path, count, randomness, fadeOut);
        return new Tween(s);
    }

    public static Tween Shake(this SceneObject o, PoseChannel channel, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => o.Shake(channel, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    // ---- widgets --------------------------------------------------------------------------

    static Tween Widget(Component widget, TweenKind kind, Vector3 to, float duration)
    {
        var s = RunnerOf(widget.Object).Rent(widget, duration);
        s.Kind = kind;
        s.Widget = widget;
        s.To = to;
        return new Tween(s);
    }

    /// <summary>Fades a group's alpha to <paramref name="to"/>.</summary>
    public static Tween FadeAlpha(this CanvasGroup g, float to, float duration) => Widget(g, TweenKind.GroupAlpha, new Vector3(to, 0, 0), duration);

    /// <summary>Fades the alpha of an image's colour; its hue may change meanwhile.</summary>
    public static Tween FadeAlpha(this UiImage image, float to, float duration) => Widget(image, TweenKind.ImageAlpha, new Vector3(to, 0, 0), duration);

    /// <summary>Fades the alpha of a text's colour.</summary>
    public static Tween FadeAlpha(this UiText text, float to, float duration) => Widget(text, TweenKind.TextAlpha, new Vector3(to, 0, 0), duration);

    /// <summary>Moves a layout rectangle's anchored position.</summary>
    public static Tween MoveAnchoredTo(this RectBox box, Vector2 to, float duration) => Widget(box, TweenKind.Anchored, new Vector3(to, 0), duration);

    // ---- plain values ---------------------------------------------------------------------

    /// <summary>An integer from one value to another, rounded to the nearest; <paramref name="set"/> runs every frame.</summary>
    public static Tween Int(this TweenRunner runner, object? target, int from, int to, float duration, Action<int> set)
    {
        var s = runner.Rent(target, duration);
        s.Kind = TweenKind.Int;
        s.SetInt = set;
        s.From.X = from;
        s.To.X = to;
        return new Tween(s);
    }

    /// <summary>A vector from one value to another.</summary>
    public static Tween Vector(this TweenRunner runner, object? target, Vector3 from, Vector3 to, float duration, Action<Vector3> set)
    {
        var s = runner.Rent(target, duration);
        s.Kind = TweenKind.Vector;
        s.SetVector = set;
        s.From = from;
        s.To = to;
        return new Tween(s);
    }

    // ---- driving --------------------------------------------------------------------------

    /// <summary>Puts a tween's value for eased progress <paramref name="p"/> in place; start values are read on the first call.</summary>
    internal static void Drive(TweenState s, float p)
    {
        switch (s.Kind)
        {
            case TweenKind.Custom: s.Apply!(p); break;
            case TweenKind.Float: s.Apply!(p == 1f ? s.To.X : s.From.X + (s.To.X - s.From.X) * p); break;
            case TweenKind.Int: s.SetInt!(p == 1f ? (int)s.To.X : (int)MathF.Round(Mix(s.From.X, s.To.X, p))); break;
            case TweenKind.Vector: s.SetVector!(Mix(s.From, s.To, p)); break;
            case TweenKind.Move:
                if (!s.HasFrom) { s.HasFrom = true; s.From = s.Obj!.Position; }
                s.Obj!.Position = Mix(s.From, s.To, p);
                break;
            case TweenKind.MoveLocal:
                if (!s.HasFrom) { s.HasFrom = true; s.From = s.Obj!.LocalPosition; }
                s.Obj!.LocalPosition = Mix(s.From, s.To, p);
                break;
            case TweenKind.MoveHeight:
            {
                var pos = s.Obj!.Position;
                if (!s.HasFrom) { s.HasFrom = true; s.From.Y = pos.Y; }
                s.Obj.Position = pos with { Y = Mix(s.From.Y, s.To.Y, p) };
                break;
            }
            case TweenKind.MoveLocalHeight:
            {
                var pos = s.Obj!.LocalPosition;
                if (!s.HasFrom) { s.HasFrom = true; s.From.Y = pos.Y; }
                s.Obj.LocalPosition = pos with { Y = Mix(s.From.Y, s.To.Y, p) };
                break;
            }
            case TweenKind.Scale:
                if (!s.HasFrom) { s.HasFrom = true; s.From = s.Obj!.LocalScale; }
                s.Obj!.LocalScale = Mix(s.From, s.To, p);
                break;
            case TweenKind.Punch:
                if (!s.HasFrom) { s.HasFrom = true; s.From = Read(s.Obj!, s.Channel); }
                Write(s.Obj!, s.Channel, p >= 1 ? s.From : s.From + s.To * PunchFactor(p, s.Vibrato, s.Elasticity));
                break;
            case TweenKind.Shake:
                if (!s.HasFrom) { s.HasFrom = true; s.From = Read(s.Obj!, s.Channel); }
                Write(s.Obj!, s.Channel, p >= 1 ? s.From : s.From + SamplePath(s.Path!, s.PathLength, p));
                break;
            case TweenKind.GroupAlpha:
            {
                var g = (CanvasGroup)s.Widget!;
                if (!s.HasFrom) { s.HasFrom = true; s.From.X = g.Alpha; }
                g.Alpha = Mix(s.From.X, s.To.X, p);
                break;
            }
            case TweenKind.ImageAlpha:
            {
                var image = (UiImage)s.Widget!;
                if (!s.HasFrom) { s.HasFrom = true; s.From.X = image.Color.A; }
                image.Color = image.Color.WithAlpha(Mix(s.From.X, s.To.X, p));
                break;
            }
            case TweenKind.TextAlpha:
            {
                var text = (UiText)s.Widget!;
                if (!s.HasFrom) { s.HasFrom = true; s.From.X = text.Color.A; }
                text.Color = text.Color.WithAlpha(Mix(s.From.X, s.To.X, p));
                break;
            }
            case TweenKind.Anchored:
            {
                var box = (RectBox)s.Widget!;
                if (!s.HasFrom) { s.HasFrom = true; s.From = new Vector3(box.AnchoredPosition, 0); }
                box.AnchoredPosition = new Vector2(Mix(s.From.X, s.To.X, p), Mix(s.From.Y, s.To.Y, p));
                break;
            }
        }
    }

    // ---- shapes ---------------------------------------------------------------------------

    /// <summary>
    /// The punch's displacement factor at linear progress t: 2 × vibrato extremes, alternately
    /// out (+a) and back (−a × elasticity), a shrinking linearly, then home; sine-smoothed between.
    /// </summary>
    public static float PunchFactor(float t, int vibrato, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        int extremes = 2 * Math.Max(1, vibrato);
        float seg = t * (extremes + 1);
        int i = Math.Min((int)seg, extremes);
        float a = i == 0 ? 0 : Extreme(i - 1, extremes, elasticity);
        float b = i == extremes ? 0 : Extreme(i, extremes, elasticity);
        float s = seg - i;
        s = (1 - MathF.Cos(s * MathF.PI)) * 0.5f;
        return a + (b - a) * s;
    }

    static float Extreme(int k, int count, float elasticity)
    {
        float size = 1 - (float)k / count;
        return (k & 1) == 0 ? size : -size * elasticity;
    }

    static void ShakePath(GameRandom rng, Vector3 strength, Vector3[] points, int count, float randomness, bool fadeOut)
    {
        var baseDir = Vector3.Normalize(Vector3.One);
        float maxTurn = Math.Clamp(randomness, 0, 180) * Rot.Deg2Rad;
        for (int i = 0; i < count; i++)
        {
            var b = (i & 1) == 0 ? baseDir : -baseDir;
            var d = b;
            if (maxTurn > 0)
            {
                var r = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
                var axis = Vector3.Cross(b, r);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(b, Vector3.UnitX);
                float turn = rng.Range(-maxTurn, maxTurn);
                d = Vector3.Transform(b, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn));
            }
            // Scaled so that the unturned direction reaches the full strength on every axis, and clamped to it.
            d = Vector3.Clamp(d * MathF.Sqrt(3), -Vector3.One, Vector3.One);
            float size = fadeOut ? 1 - (float)i / count : 1;
            points[i] = d * strength * size;
        }
    }

    static Vector3 SamplePath(Vector3[] points, int n, float t)
    {
        float seg = t * (n + 1);
        int i = Math.Min((int)seg, n);
        var a = i == 0 ? Vector3.Zero : points[i - 1];
        var b = i == n ? Vector3.Zero : points[i];
        return Mix(a, b, seg - i);
    }

    // ---- helpers --------------------------------------------------------------------------

    // Written so that p = 1 gives exactly b and p = 0 exactly a.
    static float Mix(float a, float b, float p) => a * (1 - p) + b * p;
    static Vector3 Mix(Vector3 a, Vector3 b, float p) => a * (1 - p) + b * p;

    static Vector3 Read(SceneObject o, PoseChannel c) => c switch
    {
        PoseChannel.Scale => o.LocalScale,
        PoseChannel.LocalPosition => o.LocalPosition,
        _ => o.Position,
    };

    static void Write(SceneObject o, PoseChannel c, Vector3 v)
    {
        switch (c)
        {
            case PoseChannel.Scale: o.LocalScale = v; break;
            case PoseChannel.LocalPosition: o.LocalPosition = v; break;
            default: o.Position = v; break;
        }
    }

    static World WorldOf(SceneObject o) => o.World ?? World.Current
        ?? throw new InvalidOperationException("Tweens need a world.");

    static TweenRunner RunnerOf(SceneObject o) => WorldOf(o).Tweens;
}
