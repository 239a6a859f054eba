using System.Numerics;
using Brightmoor.Game.Content;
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

    readonly ViewClicks _clicks = new();

    public PauseUIModel? UIModel => _baseAssetModel as PauseUIModel;

    public static PauseUIView Create(Canvas canvas, Template assets, Action<PauseUIView>? onCreate) =>
        CreateView(canvas, assets, onCreate);

    public void Subscribe(IListener listener)
    {
        var model = UIModel!;
        _clicks.On(model.ResumeButton, listener.OnResumeClicked);
        _clicks.On(model.RestartButton, listener.OnRestartClicked);
        _clicks.On(model.OptionsButton, listener.OnOptionsClicked);
        _clicks.On(model.QuitButton, listener.OnQuitClicked);
    }

    public void Unsubscribe(IListener listener) => _clicks.Clear();

    protected override void OnDestroyed() => _clicks.Clear();

    /// <summary>The opening at <paramref name="progress"/> (0 to 1): the menu fades in and its card grows to its size.</summary>
    public void ShowOpening(float progress)
    {
        float t = Math.Clamp(progress, 0f, 1f);
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        SetModelGroupAlpha(eased);
        float s = 0.92f + 0.08f * eased;
        UIModel!.Card.LocalScale = new Vector3(s, s, 1);
    }
}
