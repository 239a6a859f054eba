using System.Numerics;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.Cameras;

/// <summary>
/// Drives the <see cref="Camera"/> on its own object from the virtual cameras. Each late frame it takes
/// the live (enabled) virtual camera of highest priority, the most recently enabled one on a tie, and
/// sets the camera's pose and field of view to that camera's state. When the choice changes it blends
/// from the previous camera over the new camera's <see cref="VirtualCamera.BlendIn"/> or
/// <see cref="DefaultBlend"/>; a change during a blend blends on from wherever the view is.
/// Camera impulses are added on top of the result. A shot override (for sequencers) replaces the
/// choice while it is set.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlend DefaultBlend = CameraBlend.Default;
    /// <summary>Further cameras given the same pose and field of view (a camera that draws a screen-space canvas, say).</summary>
    public readonly List<Camera> LinkedCameras = new();

    Camera? _camera;
    VirtualCamera? _active;
    VirtualCamera? _from;
    CameraState _fromState;
    CameraState _output;
    bool _hasOutput;
    bool _blending;
    CameraBlend _blend;
    float _blendElapsed;
    bool _blendStartedThisFrame;

    bool _override;
    VirtualCamera? _overrideFrom;
    VirtualCamera? _overrideTo;
    float _overrideWeight;

    const int MaxImpulses = 8;
    readonly CameraImpulse[] _impulses = new CameraImpulse[MaxImpulses];
    readonly double[] _impulseStart = new double[MaxImpulses];
    int _impulseCount;
    Vector3 _shakeOffset;
    Quaternion _shakeRotation = Quaternion.Identity;

    /// <summary>The camera this brain drives: the one on its object.</summary>
    public Camera? OutputCamera => _camera ??= Object.GetComponent<Camera>();
    /// <summary>The virtual camera being shown (or blended to); none before the first one appears.</summary>
    public VirtualCamera? ActiveCamera => _active;
    public bool IsBlending => _blending;
    /// <summary>The blend in progress (or the last one).</summary>
    public CameraBlend CurrentBlend => _blend;
    /// <summary>Linear progress of the blend in progress, 0 to 1; 1 when not blending.</summary>
    public float BlendProgress => _blending && _blend.Duration > 0 ? Math.Clamp(_blendElapsed / _blend.Duration, 0, 1) : 1;
    /// <summary>The blended state before shake, from the latest late frame.</summary>
    public CameraState Output => _output;
    /// <summary>The world-space displacement the shake added in the latest late frame.</summary>
    public Vector3 ShakeOffset => _shakeOffset;
    public bool IsShaking => _impulseCount > 0;
    /// <summary>How much of every shake reaches the camera: 1 all of it, 0 none (the player's screen-shake setting).</summary>
    public float ShakeScale = 1f;

    protected override void OnEnabled() => CameraRegistry.For(World).Brains.Add(this);
    protected override void OnDisabled() => CameraRegistry.For(World).Brains.Remove(this);

    /// <summary>
    /// Shows a shot from outside the priority choice (a sequencer's camera track): <paramref name="to"/>
    /// mixed over <paramref name="from"/> (when given) by <paramref name="weight"/>. It holds until
    /// <see cref="ClearOverride"/>, which blends back to the priority choice by the default blend.
    /// </summary>
    public void SetOverride(VirtualCamera? from, VirtualCamera to, float weight = 1f)
    {
        _override = true;
        _overrideFrom = from;
        _overrideTo = to;
        _overrideWeight = Math.Clamp(weight, 0, 1);
    }

    public void ClearOverride()
    {
        if (!_override) return;
        _override = false;
        _overrideFrom = _overrideTo = null;
        // Blend from the last override view to whichever camera the priorities choose.
        _active = null;
        _blending = false;
    }

    public bool HasOverride => _override;

    /// <summary>
    /// Forgets the view shown: the next live camera is shown at once, with no blend from the last one
    /// (a new place, not a move of the camera). Until one is live the camera keeps where it is.
    /// </summary>
    public void Cut()
    {
        _hasOutput = false;
        _blending = false;
        _from = null;
        _active = null;
    }

    /// <summary>Adds a shake that starts now; with all slots taken, the oldest one gives way.</summary>
    public void AddImpulse(in CameraImpulse impulse)
    {
        int slot = _impulseCount < MaxImpulses ? _impulseCount++ : Oldest();
        _impulses[slot] = impulse;
        _impulseStart[slot] = Time.Now;
    }

    int Oldest()
    {
        int best = 0;
        for (int i = 1; i < _impulseCount; i++) if (_impulseStart[i] < _impulseStart[best]) best = i;
        return best;
    }

    /// <summary>The live virtual camera of highest priority (ties: most recently enabled), or none.</summary>
    public VirtualCamera? ChooseCamera()
    {
        var cameras = CameraRegistry.For(World).Cameras;
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp))
                best = c;
        }
        return best;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        if (_override && _overrideTo.Exists() && _overrideTo!.Enabled) ShowOverride(dt);
        else ShowChosen(dt);
        if (_hasOutput) Apply();
    }

    void ShowOverride(float dt)
    {
        var to = _overrideTo!.UpdateState(dt);
        _output = _overrideFrom.Exists() && _overrideFrom != _overrideTo
            ? CameraState.Lerp(_overrideFrom!.UpdateState(dt), to, _overrideWeight)
            : to;
        _hasOutput = true;
    }

    void ShowChosen(float dt)
    {
        var chosen = ChooseCamera();
        if (chosen != _active)
        {
            if (chosen != null && _hasOutput) StartBlend(chosen);
            _active = chosen;
        }
        if (_active == null) return; // nothing live: the camera keeps its last view

        var to = _active.UpdateState(dt);
        if (_blending)
        {
            if (_blendStartedThisFrame) _blendStartedThisFrame = false;
            else _blendElapsed += dt;
            if (_from.Exists() && _from!.IsActiveAndEnabled) _fromState = _from.UpdateState(dt);
            // A hair of tolerance: frame times summed in floats fall just short of the duration.
            if (_blendElapsed >= _blend.Duration - 1e-4f)
            {
                _blending = false;
                _from = null;
                _output = to;
            }
            else _output = CameraState.Lerp(_fromState, to, _blend.Evaluate(_blendElapsed / _blend.Duration));
        }
        else _output = to;
        _hasOutput = true;
    }

    void StartBlend(VirtualCamera next)
    {
        var blend = next.BlendIn ?? DefaultBlend;
        _blend = blend;
        if (blend.IsCut) { _blending = false; _from = null; return; }
        // From a camera at rest the blend follows it as it moves; from a blend in progress, from the view as it is.
        _from = _blending ? null : _active;
        _fromState = _output;
        _blending = true;
        _blendElapsed = 0;
        _blendStartedThisFrame = true;
    }

    void Apply()
    {
        UpdateShake();
        var camera = OutputCamera;
        Object.Position = _output.RawPosition + _shakeOffset;
        Object.Rotation = _impulseCount > 0 ? Quaternion.Normalize(_output.RawRotation * _shakeRotation) : _output.RawRotation;
        if (camera != null) camera.FieldOfView = _output.FieldOfView;
        for (int i = 0; i < LinkedCameras.Count; i++)
        {
            var linked = LinkedCameras[i];
            if (!linked.Exists() || linked.Object == Object) continue;
            linked.Object.Position = Object.Position;
            linked.Object.Rotation = Object.Rotation;
            linked.FieldOfView = _output.FieldOfView;
        }
    }

    void UpdateShake()
    {
        var offset = Vector3.Zero;
        var angles = Vector3.Zero;
        double now = Time.Now;
        for (int i = _impulseCount - 1; i >= 0; i--)
        {
            float age = (float)(now - _impulseStart[i]);
            if (age >= _impulses[i].Duration)
            {
                _impulseCount--;
                _impulses[i] = _impulses[_impulseCount];
                _impulseStart[i] = _impulseStart[_impulseCount];
                continue;
            }
            _impulses[i].Evaluate(age, out var o, out var a);
            offset += o;
            angles += a;
        }
        float k = Math.Clamp(ShakeScale, 0f, 1f);
        _shakeOffset = Vector3.Transform(offset * k, _output.RawRotation);
        _shakeRotation = _impulseCount > 0 && k > 0 ? Rot.Euler(angles * k) : Quaternion.Identity;
    }
}
