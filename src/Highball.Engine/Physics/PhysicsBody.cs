using System.Numerics;
using Highball.Engine.SceneGraph;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Highball.Engine.Physics;

/// <summary>
/// One solver body and what it stands for: the object that owns it, its <see cref="RigidBody"/> (null for a
/// static collider's body) and the colliders whose shapes it carries, with the pose last exchanged with the
/// transform. The solver's origin is the centre of mass, <see cref="ComOffset"/> from the object's origin.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Component key, JBody jitter, long id)
    {
        Key = key;
        Owner = key.GameObject;
        RigidBody = key as RigidBody;
        Jitter = jitter;
        Id = id;
    }

    public GameObject Owner { get; }

    public RigidBody? RigidBody { get; }

    public JBody Jitter { get; }

    /// <summary>Creation order in the world (deterministic tie-breaks and pair keys).</summary>
    public long Id { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>Per collider: shape version and placement relative to the body when its shapes were made.</summary>
    public List<(int Version, Matrix4x4 ToBody)> Built { get; } = [];

    public Vector3 ComOffset { get; set; }

    /// <summary>Collider bodies only: consecutive steps in which the transform moved, and since it last moved.</summary>
    public int MovesInARow { get; set; }

    public int StillSteps { get; set; }

    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; } = Quaternion.Identity;

    /// <summary>The RigidBody it stands for, or the static collider it was made for.</summary>
    public Component Key { get; }

    public (bool Kinematic, float Mass, bool Gravity, RigidbodyConstraints Constraints, float Drag, float AngularDrag)? Applied { get; set; }

    public bool IsDynamic => RigidBody is { IsKinematic: false };

    public Vector3 Velocity => Jitter.Velocity.ToNumerics();

    public Vector3 AngularVelocity => Jitter.AngularVelocity.ToNumerics();

    /// <summary>The object's pose implied by the solver body.</summary>
    public (Vector3 Position, Quaternion Rotation) ObjectPose()
    {
        var q = Jitter.Orientation.ToNumerics();
        return (Jitter.Position.ToNumerics() - Vector3.Transform(ComOffset, q), q);
    }
}
