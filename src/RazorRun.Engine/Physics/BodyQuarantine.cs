using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Keeps bodies gone bad out of the simulation: a position, turn or speed that is not finite or out of bounds
/// (a hook that teleports an object to 1e30, a velocity that blew up) or a shape too big for the broad phase (a
/// collider sized 1e8) would make Jitter's step throw or poison its tree. Such a body is caught before it reaches
/// the step (its shapes are checked when built, its pose when its transform moves, and every awake body's pose and
/// velocities right before each step), reported once with the object's path and the component at fault, and
/// switched off at the next safe point: its rigid body and colliders are disabled, which takes it out of the world,
/// and everything else goes on. Should the step throw all the same, every body is searched for the culprit.
/// </summary>
internal sealed class BodyQuarantine
{
    /// <summary>How far from the origin a body may be, on any axis (world units).</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>How fast a body may move (units/s) or turn (rad/s).</summary>
    public const float MaxSpeed = 1e6f;

    /// <summary>How big one shape may be across, on any axis (world units).</summary>
    public const float MaxShapeSize = 1e7f;

    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _faulted = new();
    private readonly List<Component> _switching = new();
    private bool _stepFailing;

    public BodyQuarantine(PhysicsWorld world) => _world = world;

    public void Reserve(int events)
    {
        _faulted.EnsureCapacity(events);
        _switching.EnsureCapacity(events);
    }

    public static bool PositionFits(Vector3 p) =>
        MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    private static bool PositionFits(in JVector p) =>
        MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    private static bool SpeedFits(in JVector v) =>
        MathF.Abs(v.X) <= MaxSpeed && MathF.Abs(v.Y) <= MaxSpeed && MathF.Abs(v.Z) <= MaxSpeed;

    private static bool TurnFits(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    /// <summary>Whether the transform's pose may be given to the body; reports the body otherwise.</summary>
    public bool CheckPose(PhysicsBody b, Vector3 position, Quaternion rotation)
    {
        // The comparisons are false for NaN, so a NaN coordinate fails too.
        if (PositionFits(position) && TurnFits(rotation)) return true;
        Fault(b, Culprit(b), PositionFits(position) ? $"rotation {rotation} is not a turn" : $"position {position} is {Beyond(position)}");
        return false;
    }

    /// <summary>Whether the colliders' freshly built shapes (and the body's place) fit the broad phase; reports the body otherwise.</summary>
    public bool CheckShapes(PhysicsBody b)
    {
        var at = b.Jb.Position;
        if (!PositionFits(at))
        {
            Fault(b, Culprit(b), $"position {PhysicsMath.ToN(at)} is {Beyond(PhysicsMath.ToN(at))}");
            return false;
        }
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                shapes[k].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                if (BoxFits(box)) continue;
                Fault(b, colliders[i], $"its shape is {PhysicsMath.ToN(box.Max - box.Min)} across (at most {MaxShapeSize:G} on each axis)");
                return false;
            }
        }
        return true;
    }

    private static bool BoxFits(in JBoundingBox box)
    {
        var d = box.Max - box.Min;
        return d.X <= MaxShapeSize && d.Y <= MaxShapeSize && d.Z <= MaxShapeSize && PositionFits(box.Min) && PositionFits(box.Max);
    }

    /// <summary>Right before a step: every awake body's pose and velocities.</summary>
    public void CheckActive()
    {
        var active = _world.Jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody { Faulted: false, Removed: false } b) CheckMotion(b);
    }

    /// <summary>Reports the body if Jitter holds a bad pose or velocity for it; true when it is sound.</summary>
    public bool CheckMotion(PhysicsBody b)
    {
        var jb = b.Jb;
        var p = jb.Position;
        string? what = null;
        if (!PositionFits(p)) what = $"position {PhysicsMath.ToN(p)} is {Beyond(PhysicsMath.ToN(p))}";
        else if (!SpeedFits(jb.Velocity)) what = $"velocity {PhysicsMath.ToN(jb.Velocity)} is not finite or over {MaxSpeed:G}";
        else if (!SpeedFits(jb.AngularVelocity)) what = $"angular velocity {PhysicsMath.ToN(jb.AngularVelocity)} is not finite or over {MaxSpeed:G}";
        else if (!TurnFits(PhysicsMath.ToN(jb.Orientation))) what = $"rotation {PhysicsMath.ToN(jb.Orientation)} is not a turn";
        if (what == null) return true;
        Fault(b, Culprit(b), what);
        return false;
    }

    /// <summary>
    /// The step threw. Jitter's state from the failed step stands (poses it reached are written back as usual);
    /// every body is searched for the culprit, which is switched off before the next step. A step that fails
    /// with no culprit found is reported once per run of failing steps.
    /// </summary>
    public void StepFailed(Exception e)
    {
        int before = _faulted.Count;
        var bodies = _world.Jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Tag is not PhysicsBody { Faulted: false, Removed: false } b) continue;
            if (CheckMotion(b)) CheckWorldShapes(b);
        }
        if (_faulted.Count > before || _stepFailing) return;
        _stepFailing = true;
        _world.Runtime.Log.Error($"[PHYSICS] The physics step failed and no body was found at fault: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void StepSucceeded() => _stepFailing = false;

    private void CheckWorldShapes(PhysicsBody b)
    {
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                if (BoxFits(box)) continue;
                Fault(b, colliders[i], $"its shape's bounds {PhysicsMath.ToN(box.Min)}..{PhysicsMath.ToN(box.Max)} are out of bounds");
                return;
            }
        }
    }

    /// <summary>Reports the body (once per component at fault) and marks it to be switched off at the next safe point.</summary>
    public void Fault(PhysicsBody b, Component culprit, string what)
    {
        if (b.Faulted) return;
        b.Faulted = true;
        _faulted.Add(b);
        if (!culprit.NoteFault("physics")) return;
        _world.Runtime.Log.Error(
            $"[PHYSICS] '{b.Object.Path}': {culprit.GetType().Name}: {what}; the body is switched off (its rigid body and colliders are disabled).");
    }

    /// <summary>Takes the bodies reported since the last call out of the world, by disabling their rigid bodies and colliders.</summary>
    public void SwitchOffFaulted()
    {
        if (_faulted.Count == 0 || _world.Stepping) return;
        for (int i = 0; i < _faulted.Count; i++)
        {
            var b = _faulted[i];
            if (b.Removed) continue;
            if (b.Rigidbody != null) _switching.Add(b.Rigidbody);
            for (int k = 0; k < b.Colliders.Count; k++) _switching.Add(b.Colliders[k]);
        }
        _faulted.Clear();
        for (int i = 0; i < _switching.Count; i++) _switching[i].Enabled = false;
        _switching.Clear();
    }

    private static Component Culprit(PhysicsBody b) => (Component?)b.Rigidbody ?? b.Colliders[0];

    private static string Beyond(Vector3 p) => MathEx.IsFinite(p) ? $"beyond ±{MaxCoordinate:G}" : "not finite";
}
