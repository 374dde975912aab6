using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation, together with the colliders on it and on descendants that
/// have no nearer body. Dynamic bodies are moved by the solver and write their pose back to the transform
/// after each fixed step; a transform moved by a script or clip teleports the body before the next step.
/// Kinematic bodies follow their transform (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>) by
/// velocity, so they push what they meet. Units: kilograms, metres, seconds; vectors in world space.
/// </summary>
public sealed class RigidBody : PhysicsBehaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _velocitySet;
    private bool _angularVelocitySet;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Refuse(nameof(Mass), value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            _mass = value;
        }
    }

    /// <summary>Linear drag per second: velocity decays as exp(−Drag · t). Zero is none.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Refuse(nameof(Drag), value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            _drag = value;
        }
    }

    /// <summary>Angular drag per second: angular velocity decays as exp(−AngularDrag · t).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Refuse(nameof(AngularDrag), value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            _angularDrag = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its transform or Move calls; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World axes frozen against motion.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Metres per second, world space. Setting it on a body not yet simulated takes effect at its first step.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b && !_velocitySet ? b.Velocity : _velocity;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(Velocity), value.ToString()); return; }
            _velocity = value;
            _velocitySet = true;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b && !_angularVelocitySet ? b.AngularVelocity : _angularVelocity;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(AngularVelocity), value.ToString()); return; }
            _angularVelocity = value;
            _angularVelocitySet = true;
        }
    }

    /// <summary>Forces and accelerations added since the last step (world space), applied over the next step and then cleared.</summary>
    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3? MoveTargetPosition { get; set; }

    internal Quaternion? MoveTargetRotation { get; set; }

    /// <summary>Adds a world-space force. Forces add up until the next fixed step, which applies them and clears them.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force)) { Refuse("force", force.ToString()); return; }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
    }

    /// <summary>For kinematic bodies: moves to a world position by velocity over the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathX.IsFinite(position)) { Refuse("position", position.ToString()); return; }
        MoveTargetPosition = position;
    }

    /// <summary>For kinematic bodies: turns to a world rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathX.IsFinite(rotation)) { Refuse("rotation", rotation.ToString()); return; }
        MoveTargetRotation = MathX.SafeNormalize(rotation);
    }

    /// <summary>Whether the solver has it asleep (resting).</summary>
    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    /// <summary>Hands the velocities set by scripts to the solver body (called by the world before a step).</summary>
    internal bool TakeVelocity(out Vector3 v)
    {
        v = _velocity;
        bool set = _velocitySet;
        _velocitySet = false;
        return set;
    }

    internal bool TakeAngularVelocity(out Vector3 w)
    {
        w = _angularVelocity;
        bool set = _angularVelocitySet;
        _angularVelocitySet = false;
        return set;
    }

    private void Refuse(string what, string value)
    {
        if (GameObjectOrNull is { } go) go.Scene.Runtime.Log.WarningOnce($"rigidbody-refused|{InstanceId}|{what}", $"RigidBody on '{go.Name}': refused {what} {value}.");
    }

    private protected override void Join(PhysicsWorld world) => world.Register(this);

    private protected override void Leave(PhysicsWorld world) => world.Unregister(this);

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (RigidBody)clone;
        c._mass = _mass;
        c._drag = _drag;
        c._angularDrag = _angularDrag;
        c.UseGravity = UseGravity;
        c.IsKinematic = IsKinematic;
        c.Constraints = Constraints;
        c._velocity = Velocity;
        c._velocitySet = Velocity != Vector3.Zero;
        c._angularVelocity = AngularVelocity;
        c._angularVelocitySet = AngularVelocity != Vector3.Zero;
    }
}
