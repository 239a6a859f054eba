using Brightmoor.Game.Progress;
using Brightmoor.Platform;

/// <summary>
/// The first ride's prompts on the in-game screen: "DRAG TO AIM" until the player has moved the
/// cross-hair a little way (by a drag, by pointing with the pointer aim, or by the keys or the stick), "HOLD TO FIRE" until they have fired; each shows only while a level is
/// played, and once learned it is kept in the progress and not shown again. A bot or a replay plays
/// with none: what they do teaches the player nothing.
/// </summary>
public sealed class FirstRideHints : Component
{
    /// <summary>How far a drag must go, in the touch surface's units, to count as aiming.</summary>
    public float AimDistance = 80f;
    public InGameUIController Screen = null!;

    bool _playing, _aimLearned, _fireLearned;
    float _dragged;
    System.Numerics.Vector2? _lastPoint;

    PlayerProgress Progress => PlayerProgress.Of(World);

    protected override void OnEnabled()
    {
        bool person = World.Services.TryGet<Brightmoor.Game.GameOptions>() is not ({ Autoplay: not null } or { Replaying: true });
        _aimLearned = !person || Progress.Learned(PlayerProgress.AimLearnedKey);
        _fireLearned = !person || Progress.Learned(PlayerProgress.FireLearnedKey);
        GameManager.OnLevelStart += OnLevelStart;
        GameManager.OnLevelEnd += OnLevelEnd;
        EndSceneDirector.OnEndSceneBegin += OnPlayOver;
        PlayerShootingControl.OnAmmoEmpty += OnPlayOver;
        PlayerUIControl.OnInputDrag += OnInputDrag;
        PlayerUIControl.OnInputPoint += OnInputPoint;
        PlayerUIControl.OnInputAim += OnInputDrag;
        PlayerShootingControl.OnVolleyFired += OnVolleyFired;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        GameManager.OnLevelEnd -= OnLevelEnd;
        EndSceneDirector.OnEndSceneBegin -= OnPlayOver;
        PlayerShootingControl.OnAmmoEmpty -= OnPlayOver;
        PlayerUIControl.OnInputDrag -= OnInputDrag;
        PlayerUIControl.OnInputPoint -= OnInputPoint;
        PlayerUIControl.OnInputAim -= OnInputDrag;
        PlayerShootingControl.OnVolleyFired -= OnVolleyFired;
    }

    void OnLevelStart()
    {
        _playing = true;
        _dragged = 0;
        _lastPoint = null;
        Show();
    }

    void OnLevelEnd(bool _) => OnPlayOver();

    void OnPlayOver()
    {
        _playing = false;
        Show();
    }

    // The pointer aim gives where the cross-hair goes, in screen pixels: its way is measured as a drag's is.
    void OnInputPoint(System.Numerics.Vector2 point)
    {
        if (_aimLearned || !_playing) return;
        var last = _lastPoint;
        _lastPoint = point;
        if (last is { } from) OnInputDrag((point - from) * (World.Find<PlayerUIControl>()?.DragScale ?? 1f));
    }

    void OnInputDrag(System.Numerics.Vector2 delta)
    {
        if (_aimLearned || !_playing) return;
        _dragged += delta.Length();
        if (_dragged < AimDistance) return;
        _aimLearned = true;
        Progress.Learn(PlayerProgress.AimLearnedKey);
        Show();
    }

    void OnVolleyFired(int _)
    {
        if (_fireLearned || !_playing) return;
        _fireLearned = true;
        Progress.Learn(PlayerProgress.FireLearnedKey);
        Show();
    }

    void Show() => Screen.m_InGameUIView?.ShowHints(_playing && !_aimLearned, _playing && !_fireLearned);
}
