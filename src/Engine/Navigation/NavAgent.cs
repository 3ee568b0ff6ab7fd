using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation surface: paths are computed at once when a destination
/// is set, then followed corner by corner, turning at <see cref="angularSpeed"/>, accelerating up to
/// <see cref="speed"/>, braking into <see cref="stoppingDistance"/>, and keeping clear of other agents.
/// The object stays on the ground. A disabled agent does not move and answers no path query.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed, units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float acceleration = 8f;

    /// <summary>Degrees per second the object turns toward where it walks.</summary>
    public float angularSpeed = 360f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance;

    /// <summary>Agents keep at least the sum of their radii apart.</summary>
    public float radius = 0.3f;

    /// <summary>Whether the agent turns its object toward where it walks.</summary>
    public bool faceWalkDirection = true;

    /// <summary>Stops walking along the path without forgetting it.</summary>
    public bool paused;

    readonly NavPath current = new();
    // The last path CalculatePath worked out, for a walk that follows it to the same point from the same
    // spot on the unchanged surface (a worker makes sure a piece is within reach, then walks to it): the
    // search is most of what either costs, and it would find the very same path.
    readonly NavPath checkedPath = new();
    [RuntimeState] Vector3 checkedFrom, checkedTo;
    [RuntimeState] int checkedVersion = -1;
    [RuntimeState] NavSurface? surface;
    [RuntimeState] Vector3 target;
    [RuntimeState] bool hasTarget;
    [RuntimeState] int corner;
    [RuntimeState] Vector3 currentVelocity;
    [RuntimeState] Vector3 desired;
    [RuntimeState] int pathVersion;
    [RuntimeState] float lastPathTime = float.NegativeInfinity;
    [RuntimeState] bool arrived;
    [RuntimeState] bool crowdStopped;
    [RuntimeState] internal int crowdIndex;

    /// <summary>Paths that are not complete are tried again at most this often while the surface changes.</summary>
    const float RetryInterval = 0.2f;

    /// <summary>Nearer than this to its stopping point the agent has arrived.</summary>
    const float ArriveTolerance = 0.005f;

    /// <summary>An agent pushed this much beyond its stopping point walks back.</summary>
    const float ResumeSlack = 0.15f;

    /// <summary>The point the agent walks to; setting it computes the path at once.</summary>
    public Vector3 destination
    {
        get => hasTarget ? target : Transform.Position;
        set => SetDestination(value);
    }

    public bool hasPath => IsActiveAndEnabled && hasTarget && current.CornerCount > 0 && current.status != NavPathStatus.Invalid;

    /// <summary>Paths are computed at once, so there is never one waiting.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => IsActiveAndEnabled ? (hasTarget ? current.status : NavPathStatus.Complete) : NavPathStatus.Invalid;

    /// <summary>The path being walked: corners from where it was computed to its end.</summary>
    public NavPath path => current;

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 nextCorner => hasPath ? current.Corners[Math.Min(corner, current.CornerCount - 1)] : Transform.Position;

    public Vector3 velocity
    {
        get => IsActiveAndEnabled ? currentVelocity : Vector3.Zero;
        set => currentVelocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>The velocity the agent wants this frame, before acceleration limits.</summary>
    public Vector3 desiredVelocity => IsActiveAndEnabled ? desired : Vector3.Zero;

    /// <summary>
    /// The whole length still to walk along the path, from where the agent stands. For a partial path the
    /// straight gap from the path's end to the destination is included, so reaching the end of a partial
    /// path never reads as having arrived. Infinite on a disabled agent or when no path could be found;
    /// 0 without a destination.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (!IsActiveAndEnabled) return float.PositiveInfinity;
            if (!hasTarget) return 0f;
            if (current.status == NavPathStatus.Invalid || current.CornerCount == 0) return float.PositiveInfinity;
            float d = PathRemaining(Transform.Position);
            if (current.status == NavPathStatus.Partial) d += Flat(current.Corners[current.CornerCount - 1], target);
            return d;
        }
    }

    /// <summary>On the surface (within its snap radius).</summary>
    public bool isOnSurface => IsActiveAndEnabled && Surface.NearestWalkable(Transform.Position, Surface.SnapRadius, out _);

    /// <summary>Still, at the end of its path, waiting in a pile, or with none: others pile up around it.</summary>
    internal bool IsStandingStill => !hasTarget || arrived || crowdStopped;

    /// <summary>Stopped for good at its destination, or waiting in the pile around it.</summary>
    internal bool IsStoppedAtGoal => hasTarget && (arrived || crowdStopped);

    internal bool HasGoal => hasTarget;
    internal Vector3 Goal => target;

    NavSurface Surface => surface ??= Owner.Scene!.GetSystem<NavSurface>();

    /// <summary>Computes the path at once and starts walking it; false (and no path) when disabled or invalid.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!IsActiveAndEnabled) return false;
        var flat = new Vector3(point.X, Surface.GroundY, point.Z);
        bool nearSame = hasTarget && Flat(flat, target) <= radius;
        // Following a moving point every frame keeps the path unless the point really moved.
        if (hasTarget && Flat(flat, target) < 1e-3f && pathVersion == Surface.Version && current.status != NavPathStatus.Invalid)
            return true;
        target = flat;
        hasTarget = true;
        Repath();
        if (!nearSame) arrived = false;
        return current.status != NavPathStatus.Invalid;
    }

    /// <summary>Computes a path from the agent to the point into <paramref name="result"/> without walking it.</summary>
    public bool CalculatePath(Vector3 point, NavPath result)
    {
        if (!IsActiveAndEnabled)
        {
            result.Clear();
            return false;
        }
        var s = Surface;
        var status = s.CalculatePath(Transform.Position, point, result);
        checkedPath.CopyFrom(result);
        checkedFrom = Transform.Position;
        checkedTo = new Vector3(point.X, s.GroundY, point.Z);
        checkedVersion = s.Version;
        return status != NavPathStatus.Invalid;
    }

    /// <summary>Forgets the path; the agent brakes to a stop where it is.</summary>
    public void ResetPath()
    {
        hasTarget = false;
        current.Clear();
        corner = 0;
        arrived = false;
        crowdStopped = false;
        desired = Vector3.Zero;
    }

    /// <summary>Puts the agent on the surface at the point (snapped onto it), without walking; forgets the path.</summary>
    public bool Warp(Vector3 point)
    {
        var s = Surface;
        bool ok = s.NearestWalkable(point, s.SnapRadius, out var hit);
        Transform.Position = ok ? hit : new Vector3(point.X, s.GroundY, point.Z);
        currentVelocity = Vector3.Zero;
        ResetPath();
        return ok;
    }

    protected internal override void Activated()
    {
        surface = Owner.Scene?.GetSystem<NavSurface>();
        surface?.Register(this);
    }

    protected internal override void Deactivated()
    {
        surface?.Unregister(this);
        ResetPath();
        currentVelocity = Vector3.Zero;
    }

    void Repath()
    {
        var s = Surface;
        // A path search reads only the two points across the ground and the surface.
        if (checkedVersion == s.Version && checkedFrom == Transform.Position && checkedTo.X == target.X && checkedTo.Z == target.Z)
            current.CopyFrom(checkedPath);
        else s.CalculatePath(Transform.Position, target, current);
        pathVersion = s.Version;
        lastPathTime = Runtime.Current.Clock.Time;
        // A start snapped onto the surface is walked to first.
        bool snapped = current.CornerCount > 0 && Flat(current.Corners[0], Transform.Position) > 0.01f;
        corner = current.CornerCount > 1 && !snapped ? 1 : 0;
    }

    protected internal override void Frame()
    {
        float dt = Runtime.Current.Clock.DeltaTime;
        if (dt <= 0f) return;
        var s = Surface;
        var here = Transform.Position;
        var pos = here;
        pos.Y = s.GroundY;

        if (hasTarget && pathVersion != s.Version) RefreshAfterSurfaceChange(pos);

        // Shoved off its spot by passers-by: walk back to it.
        if (arrived && hasTarget && current.CornerCount > 0 && PathRemaining(pos) > stoppingDistance + ResumeSlack) arrived = false;

        desired = Vector3.Zero;
        bool walking = hasTarget && !arrived && !paused && current.CornerCount > 0 && current.status != NavPathStatus.Invalid;
        float toEnd = 0f;
        if (walking)
        {
            AdvanceCorner(pos);
            // Pushed off its line (round a corner by the crowd): find the way again from here.
            // Checked every eighth frame, agents taking turns.
            if (((Runtime.Current.Clock.FrameCount + crowdIndex) & 7) == 0 && Runtime.Current.Clock.Time - lastPathTime >= RetryInterval
                && s.IsWalkable(pos) && !s.SegmentClear(pos, AheadOnLine(pos, current.Corners[corner], 2f)))
            {
                Repath();
                AdvanceCorner(pos);
            }
            toEnd = PathRemaining(pos);
            if (toEnd <= stoppingDistance + ArriveTolerance)
            {
                // Braked in already: what speed is left would only overshoot.
                arrived = true;
                walking = false;
                currentVelocity = Vector3.Zero;
            }
        }

        // Waiting behind agents that stand on (or pile up around) the same spot, for as long as they do;
        // a little slack before walking on again keeps the pile from shaking.
        var sep = s.Separation(this, pos, walking, target, crowdStopped ? 1.15f : 1f, out bool blocked);
        if (walking && blocked && !crowdStopped) currentVelocity = Vector3.Zero; // bump, don't shove
        crowdStopped = walking && blocked;
        if (crowdStopped) walking = false;

        if (walking)
        {
            var aim = current.Corners[corner] - pos;
            aim.Y = 0f;
            float len = aim.Length();
            // Brake so as to stop at the stopping distance, never faster than top speed.
            float brake = MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, toEnd - stoppingDistance));
            float want = MathF.Min(speed, MathF.Max(brake, 0.05f * speed));
            if (len > 1e-5f) desired = aim / len * want;
        }

        currentVelocity = MoveTowards(currentVelocity, desired, MathF.Max(acceleration, 0.01f) * dt);
        var step = currentVelocity * dt;
        if (walking)
        {
            // Land exactly on the end instead of circling it.
            float left = toEnd - stoppingDistance;
            if (corner == current.CornerCount - 1 && step.Length() >= left && left > 0f)
            {
                step = Vector3.Normalize(step) * left;
                arrived = true;
                currentVelocity = Vector3.Zero;
            }
        }
        // Light separation: a share of the overlap per frame, softened so piles settle instead of shaking.
        var part = sep * MathF.Min(1f, 8f * dt) * 0.5f;
        float maxPart = MathF.Max(speed, 1f) * dt;
        if (part.LengthSquared() > maxPart * maxPart) part = Vector3.Normalize(part) * maxPart;

        var next = Slide(s, pos, pos + step + part);
        // An agent standing still leaves its transform (and everything under it) untouched.
        if (next != here) Transform.Position = next;

        if (faceWalkDirection)
        {
            var face = desired.LengthSquared() > 1e-6f ? desired : currentVelocity;
            face.Y = 0f;
            if (face.LengthSquared() > 1e-4f) TurnToward(face, dt);
        }
    }

    void RefreshAfterSurfaceChange(Vector3 pos)
    {
        var s = Surface;
        if (current.status == NavPathStatus.Complete)
        {
            // Still clear ahead: keep walking it.
            bool clear = current.CornerCount == 0 || s.SegmentClear(pos, current.Corners[Math.Min(corner, current.CornerCount - 1)]);
            for (int i = corner; clear && i + 1 < current.CornerCount; i++)
                clear = s.SegmentClear(current.Corners[i], current.Corners[i + 1]);
            if (clear) { pathVersion = s.Version; return; }
            Repath();
            return;
        }
        if (Runtime.Current.Clock.Time - lastPathTime < RetryInterval) return;
        bool wasArrived = arrived;
        Repath();
        if (current.status == NavPathStatus.Complete || PathRemaining(pos) > stoppingDistance + radius) arrived = false;
        else arrived = wasArrived;
    }

    void AdvanceCorner(Vector3 pos)
    {
        float reach = MathF.Max(0.05f, speed * Runtime.Current.Clock.DeltaTime);
        while (corner < current.CornerCount - 1)
        {
            var c = current.Corners[corner];
            if (Flat(pos, c) > reach)
            {
                // Also past it when it has gone by it and the next corner is in straight sight.
                var along = current.Corners[corner + 1] - c;
                var from = pos - c;
                if (along.X * from.X + along.Z * from.Z <= 0f) break;
                if (!Surface.SegmentClear(pos, current.Corners[corner + 1])) break;
            }
            corner++;
        }
    }

    /// <summary>The point on the way to <paramref name="to"/> at most <paramref name="reach"/> away.</summary>
    static Vector3 AheadOnLine(Vector3 from, Vector3 to, float reach)
    {
        float d = Flat(from, to);
        return d <= reach ? to : from + (to - from) * (reach / d);
    }

    float PathRemaining(Vector3 pos)
    {
        if (current.CornerCount == 0) return 0f;
        int c = Math.Min(corner, current.CornerCount - 1);
        float d = Flat(pos, current.Corners[c]);
        for (int i = c; i + 1 < current.CornerCount; i++) d += Flat(current.Corners[i], current.Corners[i + 1]);
        return d;
    }

    static Vector3 Slide(NavSurface s, Vector3 from, Vector3 to)
    {
        // Never step from a walkable cell into a blocked one; slide along the wall instead. An agent that
        // an obstacle has just covered may walk out.
        if (!s.IsWalkable(from) || s.IsWalkable(to)) return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (s.IsWalkable(alongX)) return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (s.IsWalkable(alongZ)) return alongZ;
        return from;
    }

    void TurnToward(Vector3 dir, float dt)
    {
        float want = MathF.Atan2(dir.X, dir.Z);
        var fwd = Transform.Forward;
        float have = MathF.Atan2(fwd.X, fwd.Z);
        float delta = want - have;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float maxTurn = angularSpeed * MathF.PI / 180f * dt;
        float turn = Math.Clamp(delta, -maxTurn, maxTurn);
        if (turn == 0f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, have + turn);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + d / len * maxDelta;
    }

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal void AddDebugLines(List<NavDebugLine> lines)
    {
        if (!IsActiveAndEnabled) return;
        var pos = Transform.Position;
        if (hasPath)
        {
            var prev = pos;
            for (int i = Math.Min(corner, current.CornerCount - 1); i < current.CornerCount; i++)
            {
                lines.Add(new NavDebugLine(prev, current.Corners[i], NavDebugKind.Path));
                prev = current.Corners[i];
            }
        }
        lines.Add(new NavDebugLine(pos, pos + currentVelocity, NavDebugKind.Velocity));
        lines.Add(new NavDebugLine(pos, pos + desired, NavDebugKind.DesiredVelocity));
    }
}
