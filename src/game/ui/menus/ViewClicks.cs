using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>
/// The handlers a screen's view gives its buttons, kept so that they can all be taken off again when
/// the view goes (a destroyed screen's buttons must not reach its listener).
/// </summary>
public sealed class ViewClicks
{
    readonly List<(Button button, Action handler)> _handlers = new();

    /// <summary>Gives <paramref name="button"/> the <paramref name="handler"/> and keeps the pair.</summary>
    public void On(Button button, Action handler)
    {
        button.OnClick += handler;
        _handlers.Add((button, handler));
    }

    /// <summary>Takes every handler given off its button again.</summary>
    public void Clear()
    {
        foreach (var (button, handler) in _handlers) button.OnClick -= handler;
        _handlers.Clear();
    }
}
