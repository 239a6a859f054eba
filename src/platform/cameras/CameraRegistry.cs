using System.Runtime.CompilerServices;

namespace Brightmoor.Platform.Cameras;

/// <summary>The enabled virtual cameras and camera brains of each world.</summary>
internal sealed class CameraRegistry
{
    static readonly ConditionalWeakTable<World, CameraRegistry> s_registries = new();

    public readonly List<VirtualCamera> Cameras = new();
    public readonly List<CameraBrain> Brains = new();
    long _stamp;
    int _impulses;

    public long NextStamp() => ++_stamp;

    // Per world, so that two worlds given the same input shake alike.
    public int NextImpulseSeed() => ++_impulses % 1000;

    public static CameraRegistry For(World world) => s_registries.GetValue(world, static _ => new CameraRegistry());
}
