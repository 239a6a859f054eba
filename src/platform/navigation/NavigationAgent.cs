using System.Numerics;

namespace Brightmoor.Platform.Navigation;

/// <summary>
/// Walks its object over flat ground towards <see cref="Destination"/> in the per-frame step: at
/// <see cref="Speed"/>, never past the point <see cref="StoppingDistance"/> short of it, turning
/// towards its movement at <see cref="AngularSpeed"/>. Its height is kept. With
/// <see cref="Avoidance"/> on it steers around <see cref="NavigationObstacle"/>s and keeps
/// <see cref="Radius"/> clear of other agents (a moving agent gives way; one at rest is not pushed).
/// Other code may move the object as well (a knock-back tween): the agent walks on from wherever it is.
/// </summary>
/// <example>
/// <code>
/// var agent = thief.AddComponent&lt;NavigationAgent&gt;();
/// agent.Speed = 4; agent.StoppingDistance = 0;
/// agent.Destination = player.Position;   // each frame, to chase
/// agent.Speed = 0;                        // stands still, keeps its destination
/// agent.Avoidance = false;                // runs through the others
/// </code>
/// </example>
public sealed class NavigationAgent : Component
{
    /// <summary>Top speed, units per second.</summary>
    public float Speed = 3.5f;
    /// <summary>Turning speed towards the movement (yaw only), degrees per second; 0 or less turns at once.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Units per second squared towards the wanted velocity; 0 or less changes it at once.</summary>
    public float Acceleration;
    /// <summary>How far short of the destination the agent stops.</summary>
    public float StoppingDistance;
    /// <summary>The agent's own size: others keep the sum of the two radii apart; obstacles keep it clear.</summary>
    public float Radius = 0.5f;
    /// <summary>Steering round obstacles and keeping clear of other agents.</summary>
    public bool Avoidance = true;
    /// <summary>Whether the agent turns its object towards its movement.</summary>
    public bool TurnsToMovement = true;
    /// <summary>While set the agent holds its place (and keeps its destination).</summary>
    public bool IsStopped;

    Vector3 _destination;
    bool _hasDestination;
    Vector3 _velocity;
    NavigationRegistry? _registry;

    /// <summary>Where the agent walks to; setting it starts the walk (its height is ignored).</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Object.Position;
        set { _destination = value; _hasDestination = true; }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Drops the destination; the agent stands.</summary>
    public void ClearDestination() { _hasDestination = false; _velocity = Vector3.Zero; }

    /// <summary>Ground distance to the destination (0 without one).</summary>
    public float RemainingDistance => _hasDestination ? Flat(_destination - Object.Position).Length() : 0f;

    /// <summary>True once within the stopping distance of the destination.</summary>
    public bool HasArrived => _hasDestination && RemainingDistance <= StoppingDistance + 1e-4f;

    /// <summary>The agent's own movement in the latest frame, units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Puts the agent at <paramref name="position"/> at once, at rest; the destination is kept.</summary>
    public void Warp(Vector3 position)
    {
        Object.Position = position;
        _velocity = Vector3.Zero;
    }

    protected override void OnEnabled()
    {
        _registry = NavigationRegistry.For(World);
        _registry.Agents.Add(this);
    }

    protected override void OnDisabled()
    {
        _registry?.Agents.Remove(this);
        _velocity = Vector3.Zero;
    }

    protected override void OnFrame() => Move(Time.Delta);

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    void Move(float dt)
    {
        if (dt <= 0) return;
        var position = Object.Position;
        Vector3 wanted = Vector3.Zero;
        float reach = 0;
        if (_hasDestination && !IsStopped && Speed > 0)
        {
            var to = Flat(_destination - position);
            float distance = to.Length();
            reach = distance - StoppingDistance;
            if (reach > 1e-5f)
            {
                var direction = to / distance;
                if (Avoidance) direction = Steer(position, direction, distance);
                wanted = direction * Speed;
            }
        }

        if (Acceleration > 0)
        {
            var change = wanted - _velocity;
            float most = Acceleration * dt;
            _velocity = change.LengthSquared() > most * most ? _velocity + Vector3.Normalize(change) * most : wanted;
        }
        else _velocity = wanted;

        if (_velocity.LengthSquared() < 1e-10f) { _velocity = Vector3.Zero; return; }

        var step = _velocity * dt;
        float length = step.Length();
        // Never past the stopping point: the last step is a short one.
        if (length > reach && reach > 0) step *= reach / length;
        var next = position + step;
        if (Avoidance) KeepClear(ref next, step);
        next.Y = position.Y;

        Object.Position = next;
        _velocity = Flat(next - position) / dt;
        if (TurnsToMovement) TurnTowards(_velocity, dt);
    }

    /// <summary>Bends the heading away from obstacles and agents that lie across the way ahead.</summary>
    Vector3 Steer(Vector3 position, Vector3 direction, float distance)
    {
        var registry = _registry!;
        float lookAhead = MathF.Min(distance, MathF.Max(Radius * 4f, Speed * 0.75f));
        var right = new Vector3(direction.Z, 0, -direction.X);
        var bend = Vector3.Zero;

        var obstacles = registry.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            bend += Bend(position, direction, right, o.WorldCenter, o.BoundingRadius + Radius, lookAhead);
        }
        var agents = registry.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == this) continue;
            // Not round an agent that stands on the destination itself: that is where we are going.
            if (Flat(a.Object.Position - _destination).Length() < a.Radius + Radius) continue;
            bend += Bend(position, direction, right, a.Object.Position, a.Radius + Radius, lookAhead);
        }
        if (bend == Vector3.Zero) return direction;
        var steered = direction + bend;
        return steered.LengthSquared() > 1e-8f ? Vector3.Normalize(steered) : right;
    }

    static Vector3 Bend(Vector3 position, Vector3 direction, Vector3 right, Vector3 centre, float clearance, float lookAhead)
    {
        var d = Flat(centre - position);
        float along = Vector3.Dot(d, direction);
        if (along <= 0 || along > lookAhead + clearance) return Vector3.Zero;
        float side = Vector3.Dot(d, right);
        float miss = MathF.Abs(side);
        if (miss >= clearance) return Vector3.Zero;
        // Pass on the side away from the centre (to the right when dead ahead), harder the closer it is.
        float sign = side > 0 ? -1f : 1f;
        float strength = (1f - miss / clearance) * (1f - MathF.Max(0, along - clearance) / (lookAhead + 1e-5f));
        return right * (sign * 2f * strength);
    }

    /// <summary>Moves the next position out of obstacles and away from other agents.</summary>
    void KeepClear(ref Vector3 next, Vector3 step)
    {
        var registry = _registry!;
        var fallback = step.LengthSquared() > 1e-12f ? Vector3.Normalize(new Vector3(step.Z, 0, -step.X)) : Vector3.UnitX;
        var agents = registry.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == this) continue;
            var c = a.Object.Position;
            var d = new Vector3(next.X - c.X, 0, next.Z - c.Z);
            float apart = a.Radius + Radius;
            float len = d.Length();
            if (len >= apart) continue;
            var dir = len > 1e-5f ? d / len : fallback;
            next.X = c.X + dir.X * apart;
            next.Z = c.Z + dir.Z * apart;
        }
        var obstacles = registry.Obstacles;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].PushOut(ref next, Radius, fallback);
    }

    void TurnTowards(Vector3 velocity, float dt)
    {
        if (velocity.LengthSquared() < 1e-8f) return;
        float current = Rot.YawOf(Object.Rotation);
        float goal = MathF.Atan2(velocity.X, velocity.Z) * Rot.Rad2Deg;
        float delta = goal - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float most = AngularSpeed * dt;
        if (AngularSpeed > 0 && MathF.Abs(delta) > most) delta = MathF.Sign(delta) * most;
        Object.Rotation = Rot.Yaw(current + delta);
    }
}
