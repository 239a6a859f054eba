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

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this SceneObject o, Vector3 to, float duration)
    {
        bool started = false; Vector3 from = default;
        return RunnerOf(o).Start(o, duration, p =>
        {
            if (!started) { started = true; from = o.Position; }
            o.Position = Mix(from, to, p);
        });
    }

    /// <summary>Moves the object's position relative to its parent to <paramref name="to"/>.</summary>
    public static Tween MoveLocalTo(this SceneObject o, Vector3 to, float duration)
    {
        bool started = false; Vector3 from = default;
        return RunnerOf(o).Start(o, duration, p =>
        {
            if (!started) { started = true; from = o.LocalPosition; }
            o.LocalPosition = Mix(from, to, p);
        });
    }

    /// <summary>Moves only the world height (y); x and z stay free for other motion.</summary>
    public static Tween MoveHeightTo(this SceneObject o, float y, float duration)
    {
        bool started = false; float from = 0;
        return RunnerOf(o).Start(o, duration, p =>
        {
            var pos = o.Position;
            if (!started) { started = true; from = pos.Y; }
            o.Position = pos with { Y = Mix(from, y, p) };
        });
    }

    /// <summary>Moves only the local height (y).</summary>
    public static Tween MoveLocalHeightTo(this SceneObject o, float y, float duration)
    {
        bool started = false; float from = 0;
        return RunnerOf(o).Start(o, duration, p =>
        {
            var pos = o.LocalPosition;
            if (!started) { started = true; from = pos.Y; }
            o.LocalPosition = pos with { Y = Mix(from, y, p) };
        });
    }

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this SceneObject o, Vector3 to, float duration)
    {
        bool started = false; Vector3 from = default;
        return RunnerOf(o).Start(o, duration, p =>
        {
            if (!started) { started = true; from = o.LocalScale; }
            o.LocalScale = Mix(from, to, p);
        });
    }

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
        int v = Math.Max(1, vibrato);
        float e = Math.Clamp(elasticity, 0, 1);
        bool started = false; Vector3 rest = default;
        return RunnerOf(o).Start(o, duration, p =>
        {
            if (!started) { started = true; rest = Read(o, channel); }
            Write(o, channel, p >= 1 ? rest : rest + offset * PunchFactor(p, v, e));
        }).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Shakes the channel around its rest value: <paramref name="vibrato"/> random offsets, each within
    /// <paramref name="strength"/> per axis, alternating in direction and turned off that line by up to
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> they shrink towards the end.
    /// The offsets are drawn from the world's generator when the shake is made. It ends exactly at rest.
    /// </summary>
    public static Tween Shake(this SceneObject o, PoseChannel channel, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var path = ShakePath(WorldOf(o).Random, strength, Math.Max(1, vibrato), randomness, fadeOut);
        bool started = false; Vector3 rest = default;
        return RunnerOf(o).Start(o, duration, p =>
        {
            if (!started) { started = true; rest = Read(o, channel); }
            Write(o, channel, p >= 1 ? rest : rest + SamplePath(path, p));
        }).SetEase(Ease.Linear);
    }

    public static Tween Shake(this SceneObject o, PoseChannel channel, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => o.Shake(channel, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    // ---- widgets --------------------------------------------------------------------------

    /// <summary>Fades a group's alpha to <paramref name="to"/>.</summary>
    public static Tween FadeAlpha(this CanvasGroup g, float to, float duration)
    {
        bool started = false; float from = 0;
        return RunnerOf(g.Object).Start(g, duration, p =>
        {
            if (!started) { started = true; from = g.Alpha; }
            g.Alpha = Mix(from, to, p);
        });
    }

    /// <summary>Fades the alpha of an image's colour; its hue may change meanwhile.</summary>
    public static Tween FadeAlpha(this UiImage image, float to, float duration)
    {
        bool started = false; float from = 0;
        return RunnerOf(image.Object).Start(image, duration, p =>
        {
            if (!started) { started = true; from = image.Color.A; }
            image.Color = image.Color.WithAlpha(Mix(from, to, p));
        });
    }

    /// <summary>Fades the alpha of a text's colour.</summary>
    public static Tween FadeAlpha(this UiText text, float to, float duration)
    {
        bool started = false; float from = 0;
        return RunnerOf(text.Object).Start(text, duration, p =>
        {
            if (!started) { started = true; from = text.Color.A; }
            text.Color = text.Color.WithAlpha(Mix(from, to, p));
        });
    }

    /// <summary>Moves a layout rectangle's anchored position.</summary>
    public static Tween MoveAnchoredTo(this RectBox box, Vector2 to, float duration)
    {
        bool started = false; Vector2 from = default;
        return RunnerOf(box.Object).Start(box, duration, p =>
        {
            if (!started) { started = true; from = box.AnchoredPosition; }
            box.AnchoredPosition = new Vector2(Mix(from.X, to.X, p), Mix(from.Y, to.Y, p));
        });
    }

    /// <summary>Shapes the tween's progress by an authored curve.</summary>
    public static Tween SetCurve(this Tween tween, Curve curve) => tween.SetCurve(curve.Evaluate);

    // ---- plain values ---------------------------------------------------------------------

    /// <summary>An integer from one value to another, rounded to the nearest; <paramref name="set"/> runs every frame.</summary>
    public static Tween Int(this TweenRunner runner, object? target, int from, int to, float duration, Action<int> set)
        => runner.Start(target, duration, p => set(p == 1f ? to : (int)MathF.Round(Mix(from, to, p))));

    /// <summary>A vector from one value to another.</summary>
    public static Tween Vector(this TweenRunner runner, object? target, Vector3 from, Vector3 to, float duration, Action<Vector3> set)
        => runner.Start(target, duration, p => set(Mix(from, to, p)));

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

    static Vector3[] ShakePath(GameRandom rng, Vector3 strength, int count, float randomness, bool fadeOut)
    {
        var points = new Vector3[count];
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
        return points;
    }

    static Vector3 SamplePath(Vector3[] points, float t)
    {
        int n = points.Length;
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
