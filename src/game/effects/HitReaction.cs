using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Brightmoor.Game.Preferences;

/// <summary>
/// One look of a target answering a hit: its parts glow for a moment and its model squashes (down
/// and out) and springs back. It sits on the look, beside the tier's own punch of the look's scale,
/// and moves only the model under it.
/// </summary>
public sealed class HitReaction : Component
{
    /// <summary>The model under the look that squashes; its rest scale is taken when created.</summary>
    public SceneObject Model = null!;
    /// <summary>The parts that glow, and the glow each has of its own (both filled when the target is built).</summary>
    public MeshRenderer[] Parts = Array.Empty<MeshRenderer>();
    public float[] RestEmission = Array.Empty<float>();
    public float Flash = 0.55f;
    public float FlashDuration = 0.16f;
    public float Squash = 0.16f;

    Vector3 _rest;
    float _age = float.MaxValue;

    /// <summary>Seconds a squash takes to settle.</summary>
    float SquashDuration => FlashDuration * 3f;

    protected override void OnCreate()
    {
        _rest = Model.LocalScale;
        var s = EffectSettings.For(World);
        Flash = s.HitFlash;
        FlashDuration = s.HitFlashDuration;
        Squash = s.HitSquash;
    }

    /// <summary>The share of their brightness that flashes and bursts keep under the player's reduced flashing.</summary>
    public const float ReducedFlashShare = 0.4f;

    /// <summary>The share of its brightness a flash has now: the player's reduced flashing, as it is at this moment.</summary>
    internal static float FlashShare(World world) => world.Services.TryGet<PlayerSettings>()?.ReducedFlashing == true ? ReducedFlashShare : 1f;

    // The glow's peak for the hit under way: the option is read at every hit, so a change made in the
    // pause menu counts from the next hit, not from the next level.
    float _peak;

    /// <summary>Starts the glow and the squash again from their peak.</summary>
    public void Play()
    {
        _age = 0;
        _peak = Flash * FlashShare(World);
    }

    protected override void OnFrame()
    {
        if (_age >= SquashDuration) return;
        _age += Time.Delta;
        float glow = _peak * MathF.Max(0, 1 - _age / FlashDuration);
        for (int i = 0; i < Parts.Length; i++)
        {
            var mat = Parts[i].Material;
            if (mat != null) mat.Emission = MathF.Max(RestEmission[i], glow);
        }
        float u = Math.Clamp(_age / SquashDuration, 0, 1);
        // A damped bounce: flattened at once, then up past the rest height and back.
        float s = Squash * (1 - u) * (1 - u) * MathF.Cos(u * MathF.PI * 2.5f);
        Model.LocalScale = _rest * new Vector3(1 + s * 0.5f, 1 - s, 1 + s * 0.5f);
    }

    protected override void OnDisabled()
    {
        _age = float.MaxValue;
        if (Model != null) Model.LocalScale = _rest;
        for (int i = 0; i < Parts.Length; i++)
            if (Parts[i].Material is { } mat) mat.Emission = RestEmission[i];
    }
}

/// <summary>
/// A target's progress panel shows only while the car is near: the bars of the targets far down the
/// road do not crowd the horizon. It fades the panel's canvas group, leaving its active flag to the target.
/// </summary>
public sealed class PanelRange : Component
{
    public CanvasGroup Group = null!;
    /// <summary>Shown in full within this distance of the car, gone from a tenth further out.</summary>
    public float Range = 55f;

    SceneObject? _car;

    protected override void OnCreate() => Range = EffectSettings.For(World).PanelRange;

    protected override void OnLateFrame()
    {
        if (_car == null || !_car.IsAlive) _car = PlayerManager.instance is { } p && p.Object.IsAlive ? p.playerTargetTransform : null;
        if (_car == null) { Group.Alpha = 1; return; }
        float d = Vector3.Distance(_car.Position, Object.Position);
        Group.Alpha = NearCamera.Closeness(d, Range * 1.1f, Range);
    }
}
