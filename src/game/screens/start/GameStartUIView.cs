using Brightmoor.Game.Content;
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

    readonly ViewClicks m_clicks = new();

    public GameStartUIModel? UIModel => _baseAssetModel as GameStartUIModel;

    public static GameStartUIView Create(Canvas p_canvas, Template p_assets, Action<GameStartUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        var model = UIModel!;
        m_clicks.On(model.StartButton, p_listener.OnStartGameClicked);
        m_clicks.On(model.LevelsButton, p_listener.OnLevelsClicked);
        m_clicks.On(model.EndlessButton, p_listener.OnEndlessClicked);
        m_clicks.On(model.OptionsButton, p_listener.OnOptionsClicked);
        m_clicks.On(model.QuitButton, p_listener.OnQuitClicked);
    }

    public void Unsubscribe(IListener p_listener) => m_clicks.Clear();

    protected override void OnDestroyed() => m_clicks.Clear();
}
