namespace Brightmoor.Platform.UI;

/// <summary>Routes the pointer to the topmost user-interface element under it.</summary>
public sealed class UiEventSystem
{
    readonly World _world;
    internal UiEventSystem(World world) { _world = world; }

    /// <summary>The input phase of the frame.</summary>
    internal void Step() { }
}
