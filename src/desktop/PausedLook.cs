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

    public void Update(bool paused)
    {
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
