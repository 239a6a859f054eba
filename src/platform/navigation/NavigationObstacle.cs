using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brightmoor.Platform.Navigation;

public enum ObstacleShape { Circle, Box }

/// <summary>
/// Something navigation agents go around on the ground: a circle (<see cref="Radius"/>) or a box
/// (<see cref="Size"/> in world units, x across and z along, turned with its object's yaw), centred
/// at the object's position plus <see cref="Center"/> (in the object's frame). Height is ignored.
/// </summary>
public sealed class NavigationObstacle : Component
{
    public ObstacleShape Shape = ObstacleShape.Circle;
    public float Radius = 0.5f;
    public Vector2 Size = new(1, 1);
    public Vector3 Center;

    protected override void OnEnabled() => NavigationRegistry.For(World).Obstacles.Add(this);
    protected override void OnDisabled() => NavigationRegistry.For(World).Obstacles.Remove(this);

    internal Vector3 WorldCenter => Center == Vector3.Zero ? Object.Position : Object.TransformPoint(Center);

    /// <summary>Radius of a circle around the whole shape.</summary>
    internal float BoundingRadius => Shape == ObstacleShape.Circle ? Radius : (Size * 0.5f).Length();

    /// <summary>
    /// When the flat point lies within <paramref name="margin"/> of the shape, the point moved out to
    /// that distance; returns false when it is clear.
    /// </summary>
    internal bool PushOut(ref Vector3 point, float margin, Vector3 fallbackDirection)
    {
        var c = WorldCenter;
        var d = new Vector3(point.X - c.X, 0, point.Z - c.Z);
        if (Shape == ObstacleShape.Circle)
        {
            float reach = Radius + margin;
            float len = d.Length();
            if (len >= reach) return false;
            var dir = len > 1e-5f ? d / len : fallbackDirection;
            point.X = c.X + dir.X * reach;
            point.Z = c.Z + dir.Z * reach;
            return true;
        }
        // In the box's frame: turn by minus its yaw.
        float yaw = Rot.YawOf(Object.Rotation) * Rot.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // Positive yaw turns +z towards +x: local x = d.x cos - d.z sin, local z = d.x sin + d.z cos.
        float lx = d.X * cos - d.Z * sin;
        float lz = d.X * sin + d.Z * cos;
        float hx = Size.X * 0.5f + margin, hz = Size.Y * 0.5f + margin;
        if (MathF.Abs(lx) >= hx || MathF.Abs(lz) >= hz) return false;
        // Out through the nearest side.
        if (hx - MathF.Abs(lx) < hz - MathF.Abs(lz)) lx = lx >= 0 ? hx : -hx;
        else lz = lz >= 0 ? hz : -hz;
        point.X = c.X + lx * cos + lz * sin;
        point.Z = c.Z - lx * sin + lz * cos;
        return true;
    }
}

/// <summary>The enabled agents and obstacles of each world.</summary>
internal sealed class NavigationRegistry
{
    static readonly ConditionalWeakTable<World, NavigationRegistry> s_registries = new();

    public readonly List<NavigationAgent> Agents = new();
    public readonly List<NavigationObstacle> Obstacles = new();

    public static NavigationRegistry For(World world) => s_registries.GetValue(world, static _ => new NavigationRegistry());
}
