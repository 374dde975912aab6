/*
 * Keeps the solver's bodies in line with the scene's rigid bodies and colliders, and carries poses
 * both ways around a step. SyncBeforeStep pushes scene state in: RebuildStructure decides which
 * bodies exist and which colliders each carries, then every body gets its shapes, properties and
 * pose. WriteBackAfterStep copies the solved poses of dynamic bodies to their transforms. The last
 * pose stored on each body links the two halves, because a transform that differs from it counts
 * as moved by other code.
 */
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Keyed by the RigidBody, or by the Collider for a static collider's own body.
    private readonly Dictionary<Component, PhysicsBody> _bodies = [];
    /// <summary>
    /// Holds the same bodies as _bodies, sorted by Id after each rebuild, so that loops over it do
    /// not depend on dictionary order.
    /// </summary>
    private readonly List<PhysicsBody> _bodyList = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    /// <summary>
    /// Only ever rises, so a body made again for the same component gets a new Id and sorts after
    /// the older ones.
    /// </summary>
    private long _nextBodyId;

    private void SyncBeforeStep(float dt)
    {
        if (!_structureDirty) CheckUsabilityChanges();
        if (_structureDirty) RebuildStructure();

        foreach (var b in _bodyList)
        {
            // The order matters: SyncShapes clears Applied, which makes ApplyProperties set
            // everything again, and it sets the ComOffset that SyncPose needs to place the body.
            SyncShapes(b);
            ApplyProperties(b, dt);
            SyncPose(b, dt);
        }
    }

    /// <summary>Colliders switched off by zero scale or turned back on do not send events: notice them here.</summary>
    private void CheckUsabilityChanges()
    {
        int usable = 0;
        foreach (var c in _colliders)
        {
            if (c.IsUsable) usable++;
        }

        int built = 0;
        foreach (var b in _bodyList) built += b.Colliders.Count;
        // Equal counts are not enough: if one collider goes off as another comes on, 3 usable
        // still equals 3 built. The loop below catches that by finding the built collider that is
        // no longer usable.
        if (usable != built) { _structureDirty = true; return; }
        foreach (var b in _bodyList)
        {
            foreach (var c in b.Colliders)
            {
                if (!c.IsUsable) { _structureDirty = true; return; }
            }
        }
    }

    private static bool IsUsable(RigidBody rb) => rb.IsActiveAndEnabled && !rb.IsDestroyPending;

    private void RebuildStructure()
    {
        _structureDirty = false;
        var wanted = new Dictionary<Component, List<Collider>>();
        var order = new List<Component>();
        foreach (var rb in _rigidBodies)
        {
            if (!IsUsable(rb)) continue;
            // Entered with an empty list, so a rigid body without colliders still gets a solver
            // body.
            wanted[rb] = [];
            order.Add(rb);
        }

        foreach (var c in _colliders)
        {
            if (!c.IsUsable) continue;
            Component key = c.AttachedRigidBody is { } rb ? rb : c;
            // A collider attached to an unusable rigid body is left out altogether; it does not
            // fall back to a static body of its own.
            if (key is RigidBody owner && !wanted.ContainsKey(owner)) continue;
            if (!wanted.TryGetValue(key, out var list))
            {
                list = [];
                wanted[key] = list;
                order.Add(key);
            }

            list.Add(c);
        }

        // Runs backwards because RemoveBody takes the entry out of this same list.
        for (int i = _bodyList.Count - 1; i >= 0; i--)
        {
            var b = _bodyList[i];
            if (wanted.ContainsKey(b.Key)) continue;
            RemoveBody(b);
        }

        foreach (var key in order)
        {
            if (!_bodies.TryGetValue(key, out var body))
            {
                body = CreateBody(key);
                _bodies[key] = body;
                _bodyList.Add(body);
            }

            var list = wanted[key];
            // Compares order as well as membership, since Built is matched to Colliders by index.
            if (!body.Colliders.SequenceEqual(list))
            {
                body.Colliders.Clear();
                body.Colliders.AddRange(list);
                body.Built.Clear();
            }
        }

        // Keep solver order deterministic: the order bodies and colliders were registered.
        _bodyList.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    /// <summary>
    /// ComOffset is still zero here, so the solver body starts at the object's own origin;
    /// SyncShapes shifts it once the centre of mass is known. The Tag lets contact reporting get
    /// from a solver body back to its PhysicsBody, and storing the start pose as the last pose
    /// keeps SyncPose from seeing a move at once.
    /// </summary>
    private PhysicsBody CreateBody(Component key)
    {
        var owner = key.GameObject;
        var jb = _world.CreateRigidBody();
        var body = new PhysicsBody(key, jb, _nextBodyId++);
        jb.Tag = body;
        if (body.RigidBody is { } rb) rb.Body = body;
        var (p, q) = SafePose(owner.Transform);
        jb.Position = p.ToJ();
        jb.Orientation = q.ToJ();
        body.LastPosition = p;
        body.LastRotation = q;
        return body;
    }

    private void RemoveBody(PhysicsBody b)
    {
        if (b.RigidBody is { } rb && ReferenceEquals(rb.Body, b)) rb.Body = null;
        _world.Remove(b.Jitter);
        _bodies.Remove(b.Key);
        _bodyList.Remove(b);
    }

    /// <summary>
    /// Leaves scale out, so an object's scale stays in its colliders' placement matrices, and a
    /// change of scale shows up in SyncShapes as a changed placement.
    /// </summary>
    private static Matrix4x4 BodyFrame(Transform t) =>
        Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>Rebuilds a body's shapes when a collider changed its parameters or its place relative to the body.</summary>
    private void SyncShapes(PhysicsBody b)
    {
        Matrix4x4.Invert(BodyFrame(b.Owner.Transform), out var toBodyInv);
        bool changed = b.Built.Count != b.Colliders.Count;
        if (!changed)
        {
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var c = b.Colliders[i];
                var m = c.Transform.LocalToWorldMatrix * toBodyInv;
                if (b.Built[i].Version != c.ShapeVersion || !Near(b.Built[i].ToBody, m)) { changed = true; break; }
            }
        }

        if (!changed) return;
        bool dynamic = b.IsDynamic;
        var shapes = _shapeScratch;
        shapes.Clear();
        b.Built.Clear();
        var places = new Matrix4x4[b.Colliders.Count];
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            places[i] = c.Transform.LocalToWorldMatrix * toBodyInv;
            b.Built.Add((c.ShapeVersion, places[i]));
        }

        var com = Vector3.Zero;
        // Dynamic bodies need two passes: the first makes shapes about the object's origin only to
        // measure the centre of mass, the second makes them again relative to that centre, which
        // is the solver's origin.
        if (dynamic)
        {
            for (int i = 0; i < b.Colliders.Count; i++) b.Colliders[i].CreateShapes(places[i], Vector3.Zero, true, shapes);
            com = CentreOfMass(shapes);
            shapes.Clear();
        }

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            try
            {
                b.Colliders[i].CreateShapes(places[i], com, dynamic, shapes);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                // The collider's Built entry is already stored, so a failed shape is not tried
                // again each step, only when the body's shapes are next rebuilt.
                Log.WarningOnce($"physics-shape|{b.Colliders[i].InstanceId}", $"{b.Colliders[i].GetType().Name} on '{b.Colliders[i].Name}': its shape could not be made ({ex.Message}); it is left out.");
            }
        }

        var jb = b.Jitter;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (shapes.Count > 0) jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.ComOffset = com;
        if (dynamic) jb.SetMassInertia(b.RigidBody!.Mass);
        var (p, q) = SafePose(b.Owner.Transform);
        // A new centre of mass moves the solver's origin though the object stayed put: an
        // unrotated object at height 1 with its centre 0.5 up puts the body at 1.5.
        jb.Position = (p + Vector3.Transform(com, q)).ToJ();
        b.Applied = null;
        shapes.Clear();
    }

    /// <summary>
    /// The mean of the shapes' centres weighted by mass: mass 1 at x = 0 and mass 3 at x = 4 give x
    /// = 3. With no usable mass it is the object's origin.
    /// </summary>
    private static Vector3 CentreOfMass(List<RigidBodyShape> shapes)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var s in shapes)
        {
            s.CalculateMassInertia(out JSymmetricMatrix _, out JVector com, out float mass);
            // Written as a negated test so that NaN is skipped along with zero and negative mass.
            if (!(mass > 0f) || !float.IsFinite(mass)) continue;
            sum += com.ToNumerics() * mass;
            total += mass;
        }

        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>
    /// The tolerance absorbs rounding in the matrix products, which would otherwise rebuild shapes
    /// as the whole object moves. The fourth column is constant in an affine matrix and is not
    /// compared. A NaN element counts as different.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
               && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
               && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
               && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    private void ApplyProperties(PhysicsBody b, float dt)
    {
        var rb = b.RigidBody;
        // The values for a static collider never vary, so after the first pass the method returns
        // early and leaves alone the kinematic motion type that MoveColliderBody may have set.
        var want = rb is null
            ? (true, 1f, false, RigidbodyConstraints.None, 0f, 0f)
            : (rb.IsKinematic, rb.Mass, rb.UseGravity, rb.Constraints, rb.Drag, rb.AngularDrag);
        if (b.Applied == want) return;
        var jb = b.Jitter;
        jb.MotionType = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb is not null)
        {
            if (!rb.IsKinematic && b.Applied?.Mass != rb.Mass) jb.SetMassInertia(rb.Mass);
            jb.AffectedByGravity = rb.UseGravity;
            jb.AllowedMotion = ToMotionAxes(rb.Constraints);
            // Jitter damps once per Step call (measured: not per substep).
            jb.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        }

        b.Applied = want;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private (Vector3, Quaternion) SafePose(Transform t) => (t.Position, MathX.SafeNormalize(t.Rotation));

    private void SyncPose(PhysicsBody b, float dt)
    {
        var jb = b.Jitter;
        var t = b.Owner.Transform;
        var (p, q) = SafePose(t);
        // An exact comparison, which works because the stored pose of a dynamic body also came
        // from SafePose.
        bool moved = p != b.LastPosition || q != b.LastRotation;
        var rb = b.RigidBody;

        if (rb is { IsKinematic: true })
        {
            var targetP = rb.MoveTargetPosition ?? p;
            var targetQ = rb.MoveTargetRotation ?? q;
            var bodyQ = jb.Orientation.ToNumerics();
            // The solver is given the velocity that reaches the target in one step: from x = 1 to
            // x = 1.1 with dt 0.02 is 5 units per second.
            jb.Velocity = ((targetP + Vector3.Transform(b.ComOffset, targetQ) - jb.Position.ToNumerics()) / dt).ToJ();
            jb.AngularVelocity = (AngularVelocityBetween(bodyQ, targetQ) / dt).ToJ();
            // Forces have no effect on a kinematic body, and are dropped here so that they do not
            // pile up.
            ClearPending(rb);
            return;
        }

        if (rb is null)
        {
            if (!moved) { ColliderBodyStill(b); return; }
            MoveColliderBody(b, p, q, dt);
            b.LastPosition = p;
            b.LastRotation = q;
            return;
        }

        // A transform changed from outside teleports the body; its velocity is kept.
        if (moved)
        {
            jb.Position = (p + Vector3.Transform(b.ComOffset, q)).ToJ();
            jb.Orientation = q.ToJ();
            b.LastPosition = p;
            b.LastRotation = q;
            jb.SetActivationState(true);
        }

        var v = jb.Velocity.ToNumerics();
        bool wake = false;
        // An explicitly set velocity replaces the solver's first, and the pending forces are then
        // added on top.
        if (rb.TakeVelocity(out var setV)) { v = setV; wake = true; }
        if (rb.TakeAngularVelocity(out var setW)) { jb.AngularVelocity = setW.ToJ(); wake = true; }
        float invMass = 1f / rb.Mass;
        // Force and acceleration act over dt, impulse and velocity change at once: with mass 2 and
        // dt 0.02, a force of 10 adds 0.1 and an impulse of 10 adds 5.
        var dv = rb.PendingForce * (invMass * dt) + rb.PendingAcceleration * dt + rb.PendingImpulse * invMass + rb.PendingVelocityChange;
        ClearPending(rb);
        if (dv != Vector3.Zero) { v += dv; wake = true; }
        // Without new input a sleeping body is left asleep.
        if (!wake) return;
        jb.Velocity = v.ToJ();
        jb.SetActivationState(true);
    }

    private static void ClearPending(RigidBody rb)
    {
        rb.PendingForce = rb.PendingAcceleration = rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
    }

    /// <summary>The angular velocity (radians, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in unit time.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var d = MathX.SafeNormalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation; taking W ≥ 0 picks the shorter way,
        // so 270° about Y becomes 90° about −Y.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // The length is the sine of half the angle; near zero there is no axis to divide out.
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * angle;
    }

    private void WriteBackAfterStep()
    {
        foreach (var b in _bodyList)
        {
            var rb = b.RigidBody;
            // Static colliders are driven by their transforms, so nothing is copied back.
            if (rb is null) continue;
            var t = b.Owner.Transform;
            if (rb.IsKinematic)
            {
                if (rb.MoveTargetPosition is { } mp || rb.MoveTargetRotation is not null)
                {
                    // The transform takes the requested target itself, not the solver's result,
                    // and the request is then used up.
                    t.SetPositionAndRotation(rb.MoveTargetPosition ?? t.Position, rb.MoveTargetRotation ?? t.Rotation);
                    rb.MoveTargetPosition = null;
                    rb.MoveTargetRotation = null;
                }

                b.LastPosition = t.Position;
                b.LastRotation = t.Rotation;
                continue;
            }

            if (!b.Jitter.IsActive) continue;
            var (p, q) = b.ObjectPose();
            if (!MathX.IsFinite(p) || !MathX.IsFinite(q))
            {
                Log.WarningOnce($"physics-nan|{b.Id}", $"PhysicsWorld: the solver gave '{b.Owner.Name}' a non-finite pose; it was not applied.");
                // The transform and the last pose both stay as they were, so the next sync sees no
                // move.
                continue;
            }

            t.SetPositionAndRotation(p, q);
            // Kept as the next step's sync reads the pose (normalised): a raw quaternion an ulp off its
            // normalised self would look like a move every step, teleporting the body and keeping it awake.
            (b.LastPosition, b.LastRotation) = SafePose(t);
        }
    }
}
