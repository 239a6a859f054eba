using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.UI;
using Tallowick.UI;

/// <summary>
/// A menu screen's controller: shown by <see cref="Open"/> and gone again by <see cref="Close"/> (which
/// tells whoever opened it), its focus moved by <see cref="Navigate"/>. A screen opened over another
/// (<see cref="OpenOver"/>) takes the navigation until it closes. The screen at the bottom of such a
/// stack navigates in its per-frame step, or is driven by whoever runs the menus while the game is paused.
/// </summary>
public abstract class MenuUIController : MVCUIController
{
    protected MenuFocus? Focus;
    Action? _onClose;
    MenuUIController? _over;

    public bool IsOpen { get; private set; }
    /// <summary>The focus of the screen that has the navigation: this one's, or that of a screen open over it.</summary>
    public MenuFocus? ActiveFocus => _over is { IsOpen: true } over ? over.ActiveFocus : Focus;
    /// <summary>The screen that has the navigation.</summary>
    public MenuUIController Top => _over is { IsOpen: true } over ? over.Top : this;

    /// <summary>Shows the screen; <paramref name="onClose"/> runs when it closes.</summary>
    public virtual void Open(Action? onClose = null)
    {
        _onClose = onClose;
        IsOpen = true;
        ShowUI();
        _announce = true;
    }

    // Told in the log at the screen's first frame, once it has laid out what it shows.
    bool _announce;

    /// <summary>The screen's name in the log: its controller's, without the framework's ending.</summary>
    string ScreenName => GetType().Name.Replace("UIController", "");

    /// <summary>What the items read, in order (for the log, and for scripts that follow it).</summary>
    IEnumerable<string> Labels() => Focus?.Items.Where(i => i.IsAvailable)
        .Select(i => i.Button.Object.GetComponentInChildren<Brightmoor.Platform.UI.UiText>(includeInactive: true)?.Text ?? "?") ?? Array.Empty<string>();

    public virtual void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_over is { IsOpen: true } over) over.Close();
        _over = null;
        HideUI();
        Log.Debug($"menu: {ScreenName} closed");
        var done = _onClose;
        _onClose = null;
        done?.Invoke();
    }

    /// <summary>Opens <paramref name="screen"/> over this one; when it closes, this one has the navigation again, its focus where it was.</summary>
    public void OpenOver(MenuUIController screen)
    {
        _over = screen;
        screen.Open(() => _over = null);
    }

    /// <summary>One frame of the menus: the input goes to the screen on top.</summary>
    public void Navigate(InputState input, float dt, UiEventSystem? events)
    {
        if (!IsOpen) return;
        var top = Top;
        if (top._announce)
        {
            top._announce = false;
            Log.Debug($"menu: {top.ScreenName} shows {string.Join(", ", top.Labels())}");
        }
        if (top.Awaits(input)) return;
        top.Focus?.Update(input, dt, events);
    }

    /// <summary>A chance to read the input first each frame (a key being rebound); true when the input was taken.</summary>
    protected virtual bool Awaits(InputState input) => false;
}
