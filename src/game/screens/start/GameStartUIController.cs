using Brightmoor.Platform;
using Brightmoor.UI;
using Tallowick.UI;

/// <summary>The start screen's controller: shown once created, its button replaces every scene with "Game_Scene".</summary>
public sealed class GameStartUIController : MVCUIController, GameStartUIView.IListener
{
    /// <summary>Raised by <see cref="LoadGame"/>, after the screen is hidden.</summary>
    public static event Action? OnGameStart;

    /// <summary>The start screen's template (its root carries a <see cref="GameStartUIModel"/>).</summary>
    public Template m_gameStartUIModel = null!;
    public GameStartUIView? m_gameStartUIView;
    public bool m_gameStartClicked;

    protected override void OnFirstFrame()
    {
        m_gameStartClicked = false;
        base.OnFirstFrame();
    }

    public override void InstantiateUI() => GameStartUIView.Create(_canvas, m_gameStartUIModel, OnViewCreated);

    void OnViewCreated(GameStartUIView p_view)
    {
        m_gameStartUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        p_view.SetBlackScreenAlpha(0f);
        ShowUI();
    }

    public void OnStartGameClicked()
    {
        HideUI();
        World.Scenes.LoadSingle(SceneNames.Game);
    }

    public void LoadGame()
    {
        HideUI();
        OnGameStart?.Invoke();
    }
}
