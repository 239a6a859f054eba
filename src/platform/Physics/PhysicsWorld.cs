namespace Brightmoor.Platform.Physics;

/// <summary>Collider queries and trigger notices of the world.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>The physics step: trigger and collision notices.</summary>
    internal void Step() { }
}
