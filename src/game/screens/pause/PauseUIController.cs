using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.UI;

/// <summary>
/// The pause menu's controller. While the game plays it watches for the pause key (the player's
/// binding, or the pad's Start) and opens the pause; while paused it is driven by the pause, frame by
/// frame on the pause's own clock: RESUME (or Esc, or Start) goes on, RESTART plays the level again
/// from its start, OPTIONS opens the options over it, QUIT goes back to the start screen.
/// </summary>
public sealed class PauseUIController : MenuUIController, PauseUIView.IListener
{
    /// <summary>Seconds the menu takes to come in.</summary>
    public const float OpeningTime = 0.15f;

    /// <summary>The pause menu's template (its root carries a <see cref="PauseUIModel"/>).</summary>
    public Template m_pauseUIModel = null!;
    public PauseUIView? m_pauseUIView;
    public OptionsUIController? m_options;

    float m_opening;
    GamePause Pause => GamePause.Of(World);

    public override void InstantiateUI() => PauseUIView.Create(_canvas, m_pauseUIModel, OnViewCreated);

    void OnViewCreated(PauseUIView p_view)
    {
        m_pauseUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        var model = p_view.UIModel!;
        m_focus = new MenuFocus(model.FocusFrame) { Back = OnResumeClicked };
        m_focus.Add(new MenuItem(model.ResumeButton, 0));
        m_focus.Add(new MenuItem(model.RestartButton, 1));
        m_focus.Add(new MenuItem(model.OptionsButton, 2));
        m_focus.Add(new MenuItem(model.QuitButton, 3));
        HideUI();
    }

    protected override void OnEnabled() => Pause.Register(this);
    protected override void OnDisabled() => Pause.Unregister(this);

    // While the game steps: the pause key opens the pause at the end of this step.
    protected override void OnFrame()
    {
        var pause = Pause;
        if (pause.IsOpen || !pause.OpensOnKeys || m_pauseUIView == null) return;
        if (PausePressed(World.Input)) pause.Open();
    }

    bool PausePressed(InputState p_input)
    {
        if (p_input.WasPadPressed(PadButton.Start)) return true;
        var settings = World.Services.TryGet<PlayerSettings>();
        var keys = settings != null && settings.Bindings.TryGetValue(GameAction.Pause, out var bound) ? bound : s_defaultPause;
        foreach (var k in keys) if (p_input.WasKeyPressed(k)) return true;
        return false;
    }

    static readonly List<Key> s_defaultPause = PlayerSettings.DefaultBindings()[GameAction.Pause];

    public override void Open(Action? p_onClose = null)
    {
        base.Open(p_onClose);
        m_opening = 0;
        m_pauseUIView!.ShowOpening(0);
        m_focus!.Focus(null);
    }

    /// <summary>One paused frame, <paramref name="p_seconds"/> of real time after the last.</summary>
    public void Tick(InputState p_input, float p_seconds, Brightmoor.Platform.UI.UiEventSystem p_events)
    {
        if (m_opening < OpeningTime)
        {
            m_opening += p_seconds;
            m_pauseUIView!.ShowOpening(m_opening / OpeningTime);
        }
        // The pad's Start closes the pause it opened, from the menu itself.
        if (Top == this && p_input.WasPadPressed(PadButton.Start)) { OnResumeClicked(); return; }
        Navigate(p_input, p_seconds, p_events);
    }

    public void OnResumeClicked() => Pause.Close();

    public void OnRestartClicked() => Pause.Request(PauseCommand.Restart);

    public void OnOptionsClicked()
    {
        if (m_options?.View != null && Top == this) OpenOver(m_options);
    }

    public void OnQuitClicked() => Pause.Request(PauseCommand.Quit);
}
