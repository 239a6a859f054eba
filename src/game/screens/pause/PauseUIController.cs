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
    public Template ModelTemplate = null!;
    public PauseUIView? PauseView;
    public OptionsUIController? Options;

    float _opening;
    GamePause Pause => GamePause.Of(World);

    public override void InstantiateUI() => PauseUIView.Create(_canvas, ModelTemplate, OnViewCreated);

    void OnViewCreated(PauseUIView view)
    {
        PauseView = view;
        InitUI(view.UIModel!, view, Object);
        view.Subscribe(this);
        var model = view.UIModel!;
        Focus = new MenuFocus(model.FocusFrame) { Back = OnResumeClicked };
        Focus.Add(new MenuItem(model.ResumeButton, 0));
        Focus.Add(new MenuItem(model.RestartButton, 1));
        Focus.Add(new MenuItem(model.OptionsButton, 2));
        Focus.Add(new MenuItem(model.QuitButton, 3));
        HideUI();
    }

    protected override void OnEnabled() => Pause.Register(this);
    protected override void OnDisabled() => Pause.Unregister(this);

    // While the game steps: the pause key opens the pause at the end of this step.
    protected override void OnFrame()
    {
        var pause = Pause;
        if (pause.IsOpen || !pause.OpensOnKeys || PauseView == null) return;
        if (PausePressed(World.Input)) pause.Open();
    }

    bool PausePressed(InputState input)
    {
        if (input.WasPadPressed(PadButton.Start)) return true;
        var settings = World.Services.TryGet<PlayerSettings>();
        var keys = settings != null && settings.Bindings.TryGetValue(GameAction.Pause, out var bound) ? bound : s_defaultPause;
        foreach (var k in keys) if (input.WasKeyPressed(k)) return true;
        return false;
    }

    static readonly List<Key> s_defaultPause = PlayerSettings.DefaultBindings()[GameAction.Pause];

    public override void Open(Action? onClose = null)
    {
        base.Open(onClose);
        _opening = 0;
        PauseView!.ShowOpening(0);
        Focus!.Focus(null);
    }

    /// <summary>One paused frame, <paramref name="seconds"/> of real time after the last.</summary>
    public void Tick(InputState input, float seconds, Brightmoor.Platform.UI.UiEventSystem events)
    {
        if (_opening < OpeningTime)
        {
            _opening += seconds;
            PauseView!.ShowOpening(_opening / OpeningTime);
        }
        // The pad's Start closes the pause it opened, from the menu itself.
        if (Top == this && input.WasPadPressed(PadButton.Start)) { OnResumeClicked(); return; }
        Navigate(input, seconds, events);
    }

    public void OnResumeClicked() => Pause.Close();

    public void OnRestartClicked() => Pause.Request(PauseCommand.Restart);

    public void OnOptionsClicked()
    {
        if (Options?.View != null && Top == this) OpenOver(Options);
    }

    public void OnQuitClicked() => Pause.Request(PauseCommand.Quit);
}
