using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Game.Preferences;

/// <summary>The gun's flash at the muzzle for every volley that leaves it.</summary>
public sealed class MuzzleFlash : Component
{
    public ParticleEffect Flash = null!;

    protected override void OnEnabled() => PlayerShootingControl.OnVolleyFired += OnVolleyFired;
    protected override void OnDisabled() => PlayerShootingControl.OnVolleyFired -= OnVolleyFired;

    void OnVolleyFired(int bills)
    {
        if (bills <= 0 || !Flash.Object.ActiveInHierarchy) return;
        Flash.GetComponent<EffectTint>()?.Tint();
        Flash.Play();
    }
}

/// <summary>
/// The picture's own moves on the main camera: a small kick back at every volley (scaled by the
/// player's screen-shake preference) and a slow push-in as the car crosses the finish. Both go
/// through the camera's picture pose only, so aiming and play are the same with or without them.
/// </summary>
public sealed class CameraFeel : Component
{
    public Camera MainCamera = null!;

    float _kickAge = float.MaxValue;
    float _beatAge = float.MaxValue;
    EffectSettings _settings = null!;

    protected override void OnCreate() => _settings = EffectSettings.For(World);

    protected override void OnEnabled()
    {
        PlayerShootingControl.OnVolleyFired += OnVolleyFired;
        FinishLine.OnCrossed += OnFinishCrossed;
        GameManager.OnLevelLoad += OnLevelLoad;
    }

    protected override void OnDisabled()
    {
        PlayerShootingControl.OnVolleyFired -= OnVolleyFired;
        FinishLine.OnCrossed -= OnFinishCrossed;
        GameManager.OnLevelLoad -= OnLevelLoad;
        OnLevelLoad();
    }

    void OnVolleyFired(int bills) => _kickAge = 0;
    void OnFinishCrossed() => _beatAge = 0;

    void OnLevelLoad()
    {
        _kickAge = _beatAge = float.MaxValue;
        if (MainCamera == null) return;
        MainCamera.PictureOffset = Vector3.Zero;
        MainCamera.PictureTurn = Quaternion.Identity;
        MainCamera.PictureZoom = 1;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        // The settings of the level now loaded (a level scene sets them after this object was made).
        _settings = EffectSettings.For(World);
        float shake = (World.Services.TryGet<PlayerSettings>()?.ScreenShake ?? 100) / 100f;

        float kick = 0;
        if (_kickAge < _settings.FireKickDuration)
        {
            _kickAge += dt;
            float u = Math.Clamp(_kickAge / _settings.FireKickDuration, 0, 1);
            // Back at once, then eased home.
            kick = u < 0.2f ? u / 0.2f : (1 - u) * (1 - u) / 0.64f;
        }
        kick *= _settings.FireKick * shake;
        MainCamera.PictureOffset = new Vector3(0, 0, -kick);
        MainCamera.PictureTurn = kick > 0 ? Rot.Pitch(-kick * 6f) : Quaternion.Identity;

        float zoom = 1;
        if (_beatAge < _settings.FinishBeat)
        {
            _beatAge += dt;
            float u = Math.Clamp(_beatAge / _settings.FinishBeat, 0, 1);
            // In over the first third, held, out over the last third.
            float k = u < 0.33f ? Smooth(u / 0.33f) : u > 0.67f ? Smooth((1 - u) / 0.33f) : 1;
            zoom = 1 - (1 - _settings.FinishZoom) * k;
        }
        MainCamera.PictureZoom = zoom;
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);
}

/// <summary>
/// Gives a particle effect built by a template (which knows no world) its colour from the world's
/// effect settings when it comes alive, fading to clear.
/// </summary>
public sealed class EffectTint : Component
{
    public enum Source { BillTrail, MuzzleFlash, UpgradeBurst }

    public Source From;

    protected override void OnCreate() => Tint();

    /// <summary>
    /// Sets the effect's colours; the muzzle's flash and the upgrade's burst keep only a share of their
    /// opacity under the player's reduced flashing, read as it is now (their owners tint them again before
    /// each play, so that a change of the option counts at once).
    /// </summary>
    public void Tint()
    {
        var fx = GetComponent<ParticleEffect>();
        if (fx == null) return;
        var s = EffectSettings.For(World);
        var colour = From switch
        {
            Source.BillTrail => s.BillTrailColor,
            Source.MuzzleFlash => s.MuzzleFlashColor,
            Source.UpgradeBurst => s.UpgradeBurstColor,
            _ => throw new ArgumentOutOfRangeException(nameof(From), From, null),
        };
        if (From != Source.BillTrail) colour = colour.WithAlpha(colour.A * HitReaction.FlashShare(World));
        fx.StartColor = colour;
        fx.EndColor = From == Source.UpgradeBurst ? Rgba.Hex(0xFFFFFF, 0f) : colour.WithAlpha(0f);
    }
}
