using System.Numerics;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Platform.UI;

/// <summary>
/// A pressable element: put it on an object with a <see cref="RectBox"/> and a pointer-taking
/// <see cref="UiImage"/>. A click (press and release over the button) raises <see cref="OnClick"/>
/// while <see cref="Interactable"/> is set. While held, the button shrinks a little as feedback.
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    public bool Interactable = true;
    /// <summary>Scale of the button while held, relative to its own scale; 1 turns the feedback off.</summary>
    public float PressedScale = 0.94f;
    /// <summary>Seconds the press feedback takes each way.</summary>
    public float PressFeedbackTime = 0.08f;

    /// <summary>Raised on each click, in subscription order.</summary>
    public event Action? OnClick;

    Vector3 _restScale;
    bool _held;

    /// <summary>Whether the pointer that pressed the button is still down.</summary>
    public bool IsHeld => _held;

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> when it is interactable and live.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    void IPointerPressHandler.OnPointerPress(PointerEvent e)
    {
        if (!Interactable) return;
        _held = true;
        _restScale = Object.LocalScale;
        Feedback(PressedScale);
    }

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e)
    {
        if (!_held) return;
        _held = false;
        Feedback(1f);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    void Feedback(float factor)
    {
        if (PressedScale == 1f) return;
        var tweens = World.Tweens;
        tweens.KillAll(this);
        var from = Object.LocalScale;
        var to = _restScale * factor;
        if (PressFeedbackTime <= 0) { Object.LocalScale = to; return; }
        tweens.Start(this, PressFeedbackTime, p => { if (Object.IsAlive) Object.LocalScale = Vector3.Lerp(from, to, p); })
              .SetEase(Ease.OutQuad);
    }

    protected override void OnDisabled()
    {
        // A button switched off mid-press would otherwise stay shrunk.
        if (!_held) return;
        _held = false;
        World.Tweens.KillAll(this);
        if (Object.IsAlive) Object.LocalScale = _restScale;
    }
}
