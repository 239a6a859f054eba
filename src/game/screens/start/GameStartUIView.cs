using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The start screen: PLAY, and the buttons to the level select, an endless run, the options and out of the program.</summary>
public sealed class GameStartUIView : MVCUIView
{
    /// <summary>What the start screen's controller offers the view.</summary>
    public interface IListener
    {
        void OnStartGameClicked();
        void OnLevelsClicked();
        void OnEndlessClicked();
        void OnOptionsClicked();
        void OnQuitClicked();
    }

    IListener? _subscribed;

    public GameStartUIModel? UIModel => _baseAssetModel as GameStartUIModel;

    public static GameStartUIView Create(Canvas p_canvas, Template p_assets, Action<GameStartUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        var model = UIModel!;
        model.StartButton.OnClick += p_listener.OnStartGameClicked;
        model.LevelsButton.OnClick += p_listener.OnLevelsClicked;
        model.EndlessButton.OnClick += p_listener.OnEndlessClicked;
        model.OptionsButton.OnClick += p_listener.OnOptionsClicked;
        model.QuitButton.OnClick += p_listener.OnQuitClicked;
        _subscribed = p_listener;
    }

    public void Unsubscribe(IListener p_listener)
    {
        var model = UIModel!;
        model.StartButton.OnClick -= p_listener.OnStartGameClicked;
        model.LevelsButton.OnClick -= p_listener.OnLevelsClicked;
        model.EndlessButton.OnClick -= p_listener.OnEndlessClicked;
        model.OptionsButton.OnClick -= p_listener.OnOptionsClicked;
        model.QuitButton.OnClick -= p_listener.OnQuitClicked;
        if (ReferenceEquals(_subscribed, p_listener)) _subscribed = null;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null && UIModel != null && UIModel.StartButton != null) Unsubscribe(_subscribed);
    }
}
