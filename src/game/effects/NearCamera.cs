using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

/// <summary>
/// Keeps the space just in front of the camera the player's own: what flies or stands there gives
/// way for the eye. It only changes how things are drawn (a scale, a turn of their model), never where
/// they are or what they touch.
/// </summary>
public static class NearCamera
{
    /// <summary>The game's main camera, or none (a scene built without one).</summary>
    public static Camera? Main(World world) => world.Find<CameraManager>()?.MainCam;

    /// <summary>How far in front of the camera a point lies, along the camera's view flattened to the ground.</summary>
    public static float DepthAhead(Camera camera, Vector3 point)
    {
        var o = camera.Object;
        var forward = o.Forward with { Y = 0 };
        float len = forward.Length();
        if (len < 1e-4f) return Vector3.Distance(point, o.Position);
        return Vector3.Dot(point - o.Position, forward / len);
    }

    /// <summary>0 at or beyond <paramref name="start"/>, 1 at or within <paramref name="end"/>, smooth between.</summary>
    public static float Closeness(float depth, float start, float end)
    {
        if (start <= end) return depth <= end ? 1 : 0;
        float t = Math.Clamp((start - depth) / (start - end), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>
/// A model that keeps its size on the screen as it comes near the camera: beyond
/// <see cref="ShrinkDistance"/> it has its own size, nearer it shrinks with the distance. The
/// returning bills of a burst use it, so that a stream of them reads as bills in hand rather than
/// slabs across the view.
/// </summary>
public sealed class NearCameraShrink : Component
{
    /// <summary>The model scaled (its rest scale is taken when created).</summary>
    public SceneObject Model = null!;
    public float ShrinkDistance = 14f;
    /// <summary>The smallest share of the rest size.</summary>
    public float MinScale = 0.05f;

    Vector3 _rest;
    Camera? _camera;

    protected override void OnCreate()
    {
        _rest = Model.LocalScale;
        ShrinkDistance = EffectSettings.For(World).BillShrinkDistance;
    }

    protected override void OnEnabled() => Model.LocalScale = _rest;

    protected override void OnLateFrame()
    {
        if (_camera == null || !_camera.Object.IsAlive) _camera = NearCamera.Main(World);
        if (_camera == null) return;
        float d = Vector3.Distance(Object.Position, _camera.Object.Position);
        float k = Math.Clamp(d / MathF.Max(0.01f, ShrinkDistance), MinScale, 1f);
        Model.LocalScale = _rest * k;
    }
}

/// <summary>
/// A gate's frame folds flat onto the road, away from the car, as the camera comes up to it, and is
/// gone once the car has driven over it: the panel and its top rail never sweep across the car and
/// the rider. The captions go with the frame and hide once it is half down. The gate's trigger stays
/// where it is.
/// </summary>
public sealed class GateFold : Component
{
    /// <summary>The frame, pivoted at the gate's foot.</summary>
    public SceneObject Frame = null!;
    public SceneObject[] Captions = Array.Empty<SceneObject>();
    public float FoldStart = 20f;
    public float FoldEnd = 13f;

    /// <summary>How much nearer than flat the gate is hidden.</summary>
    const float HideAfter = 0.4f;

    Camera? _camera;
    float _shown = -1;

    protected override void OnCreate()
    {
        var s = EffectSettings.For(World);
        FoldStart = s.GateFoldStart;
        FoldEnd = s.GateFoldEnd;
    }

    protected override void OnLateFrame()
    {
        if (_camera == null || !_camera.Object.IsAlive) _camera = NearCamera.Main(World);
        if (_camera == null) return;
        float depth = NearCamera.DepthAhead(_camera, Object.Position);
        float fold = NearCamera.Closeness(depth, FoldStart, FoldEnd);
        // Past the flat, the car has it under its wheels: it goes.
        if (depth < FoldEnd - HideAfter) fold = 2;
        // Once down it stays down: the camera backing off (a defeat's camera) leaves the gate passed.
        if (_shown >= 0 && fold < _shown) fold = _shown;
        if (fold == _shown) return;
        _shown = fold;
        if (fold > 1) { Frame.SetActive(false); return; }
        Frame.LocalRotation = Rot.Pitch(88f * fold);
        bool captions = fold < 0.5f;
        for (int i = 0; i < Captions.Length; i++)
            if (Captions[i].ActiveSelf != captions) Captions[i].SetActive(captions);
    }
}
