using Brightmoor.Platform;

namespace Brightmoor.Desktop;

/// <summary>
/// Puts the game's desaturate feature into the renderer's set-up while the game is paused (or for
/// the whole run with <c>--desaturate</c>) and takes it out again when play goes on.
/// </summary>
public sealed class PausedLook(World world, bool always)
{
    SceneObject? _features;

    public bool IsOn => _features is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>
    /// Whether the screen canvases go grey too: paused, the whole picture reads as paused (a start
    /// screen is all canvas); the game's pass on its own (<c>--desaturate</c>) greys the camera image.
    /// </summary>
    public bool GreysCanvases { get; private set; }

    public void Update(bool paused)
    {
        GreysCanvases = paused;
        bool on = always || paused;
        if (on && _features is not { IsAlive: true })
        {
            // A level change may take the object with its scene: it is made again when needed.
            _features = world.CreateObject("Renderer Features");
            _features.AddComponent<SimpleDesaturateFeature>();
        }
        else if (_features is { IsAlive: true } features && features.ActiveSelf != on) features.SetActive(on);
    }
}
