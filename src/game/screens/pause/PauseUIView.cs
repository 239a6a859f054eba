using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The pause menu: RESUME, RESTART, OPTIONS, QUIT over the grey game, coming in as it opens.</summary>
public sealed class PauseUIView : MVCUIView
{
    /// <summary>What the pause menu's controller offers the view.</summary>
    public interface IListener
    {
        void OnResumeClicked();
        void OnRestartClicked();
        void OnOptionsClicked();
        void OnQuitClicked();
    }

    IListener? _subscribed;

    public PauseUIModel? UIModel => _baseAssetModel as PauseUIModel;

    public static PauseUIView Create(Canvas p_canvas, Template p_assets, Action<PauseUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        var model = UIModel!;
        model.ResumeButton.OnClick += p_listener.OnResumeClicked;
        model.RestartButton.OnClick += p_listener.OnRestartClicked;
        model.OptionsButton.OnClick += p_listener.OnOptionsClicked;
        model.QuitButton.OnClick += p_listener.OnQuitClicked;
        _subscribed = p_listener;
    }

    public void Unsubscribe(IListener p_listener)
    {
        var model = UIModel!;
        model.ResumeButton.OnClick -= p_listener.OnResumeClicked;
        model.RestartButton.OnClick -= p_listener.OnRestartClicked;
        model.OptionsButton.OnClick -= p_listener.OnOptionsClicked;
        model.QuitButton.OnClick -= p_listener.OnQuitClicked;
        if (ReferenceEquals(_subscribed, p_listener)) _subscribed = null;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null && UIModel != null) Unsubscribe(_subscribed);
    }

    /// <summary>The opening at <paramref name="p_progress"/> (0 to 1): the menu fades in and its card grows to its size.</summary>
    public void ShowOpening(float p_progress)
    {
        float t = Math.Clamp(p_progress, 0f, 1f);
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        SetModelGroupAlpha(eased);
        float s = 0.92f + 0.08f * eased;
        UIModel!.Card.LocalScale = new Vector3(s, s, 1);
    }
}
