using System.Numerics;
using System.Runtime.InteropServices;
using Highball.Engine.Core;
using Highball.Engine.Physics;

namespace Highball.Engine.Fluids;

public sealed partial class FluidSolver
{
    private readonly List<FluidContact> _contacts = [];
    private readonly List<Collider> _nearColliders = [];
    private readonly List<ColliderSnapshot> _near = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _nearBoxes = [];
    private List<FluidContact>[] _chunkContacts = [];
    private Action<int>? _collide;

    /// <summary>
    /// Stops the particles at the colliders near the substep's bounds [<paramref name="min"/>, <paramref name="max"/>],
    /// in active-list order, and sets their velocities from their moves; false when no collider is near (and
    /// nothing was done). Each chunk collects its own contacts, appended chunk by chunk, so the event lists
    /// them in the same order on any number of threads.
    /// </summary>
    private bool CollideAll(PhysicsWorld world, Vector3 min, Vector3 max)
    {
        float pad = _radius * 2f;
        world.CollidersNear(min - new Vector3(pad), max + new Vector3(pad), CollisionLayerMask, _nearColliders);
        if (_nearColliders.Count == 0) return false;
        _near.Clear();
        _nearBoxes.Clear();
        bool primitivesOnly = true;
        foreach (var c in _nearColliders)
        {
            var snapshot = world.Snapshot(c);
            _near.Add(snapshot);
            _nearBoxes.Add(WorldBox(c));
            primitivesOnly &= snapshot.HasClosestPoint;
            // A primitive builds its ray-cast shape on first use: do it here, not on several threads at once.
            if (snapshot.HasClosestPoint) snapshot.Raycast(Vector3.Zero, Vector3.UnitY, 0f, out _);
        }

        int n = _activeCount;
        int chunks = ChunkCount(n);
        if (_chunkContacts.Length < chunks)
        {
            int old = _chunkContacts.Length;
            Array.Resize(ref _chunkContacts, Math.Max(chunks, old * 2));
            for (int c = old; c < _chunkContacts.Length; c++) _chunkContacts[c] = [];
        }

        // A mesh's ray caster indexes its triangles on demand and is not safe to share between threads.
        var collide = _collide ??= CollideChunk;
        if (primitivesOnly) ForChunks(n, collide);
        else
        {
            for (int c = 0; c < chunks; c++) collide(c);
        }

        for (int c = 0; c < chunks; c++)
        {
            _contacts.AddRange(_chunkContacts[c]);
            _chunkContacts[c].Clear();
        }

        return true;
    }

    private void CollideChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var contacts = _chunkContacts[chunk];
        var slotOf = _hash.SlotOf;
        var positions = _pos;
        float inv = 1f / _substep;
        int colliders = _near.Count;
        Span<float> gaps = colliders <= 128 ? stackalloc float[2 * colliders] : new float[2 * colliders];
        for (int a = from; a < to; a++)
        {
            int s = slotOf[a];
            var end = Collide(_active[a], _start[s], positions[s], contacts, gaps);
            positions[s] = end;
            _velocity[s] = (end - _start[s]) * inv;
        }
    }

    /// <summary>
    /// Sweeps a particle from where it was to where the density solve put it, so it cannot pass through a thin
    /// wall in one substep, then pushes it out of any box, sphere or capsule it still overlaps; returns where it ends.
    /// </summary>
    /// <remarks>
    /// What depends only on where the particle starts is found once per collider, in <paramref name="gaps"/>:
    /// the squared distance to the collider's box, then the signed distance from its surface once asked.
    /// </remarks>
    private Vector3 Collide(int i, Vector3 from, Vector3 to, List<FluidContact> contacts, Span<float> gaps)
    {
        // By reference: a snapshot holds a matrix and object references, too big to copy per particle.
        var near = CollectionsMarshal.AsSpan(_near);
        var boxes = CollectionsMarshal.AsSpan(_nearBoxes);
        var boxGaps = gaps[..near.Length];
        var startGaps = gaps.Slice(near.Length, near.Length);
        for (int k = 0; k < near.Length; k++)
        {
            boxGaps[k] = Vector3.DistanceSquared(from, Vector3.Clamp(from, boxes[k].Min, boxes[k].Max));
            startGaps[k] = float.NaN;
        }

        float len = (to - from).Length();
        // Pushing a particle out of one collider can push it into another (a corner): repeat until settled,
        // alternating projections converge on the corner.
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int k = 0; k < near.Length; k++)
            {
                if (!CollideWith(near[k], boxGaps[k], ref startGaps[k], i, from, len, ref to, contacts)) continue;
                moved = true;
                len = (to - from).Length();
            }

            if (!moved) break;
        }

        return to;
    }

    private bool CollideWith(in ColliderSnapshot shape, float boxGap, ref float startGap, int i, Vector3 from, float len, ref Vector3 to, List<FluidContact> contacts)
    {
        float r = _radius;
        // Most particles are far from most colliders: a box around the collider answers that for a few flops.
        float reach = len + r;
        if (boxGap > reach * reach) return false;
        if (!shape.MayTouch(from, len + r)) return false;
        // A box, sphere or capsule farther from the start than the move can reach is neither crossed nor touched.
        var c = shape.Collider;
        bool primitive = shape.HasClosestPoint;
        if (primitive && float.IsNaN(startGap)) startGap = shape.ClosestPoint(from, out var start) ? start.SignedDistance : float.NaN;
        if (primitive && startGap > len + r) return false;
        bool moved = false;
        var move = to - from;
        var dir = len > 1e-7f ? move / len : -Vector3.UnitY;
        // The sweep matters only where the move could reach the surface; resting particles skip it.
        bool mayCross = !primitive || startGap <= len;
        if (mayCross && shape.Raycast(from, dir, len + r, out var hit))
        {
            var n = hit.Normal;
            float depth = r - Vector3.Dot(to - hit.Point, n);
            if (depth > 1e-6f)
            {
                to = Resolve(from, to, n, depth);
                contacts.Add(new FluidContact(i, c, hit.Point, n));
                moved = true;
            }
        }

        if (primitive && shape.ClosestPoint(to, out var surface) && surface.SignedDistance < r - 1e-6f)
        {
            to = Resolve(from, to, surface.Normal, r - surface.SignedDistance);
            contacts.Add(new FluidContact(i, c, surface.Point, surface.Normal));
            moved = true;
        }

        return moved;
    }

    /// <summary>
    /// A world box around a box collider, padded beyond the rounding of its exact distance, so a point farther
    /// from it than some reach is surely farther from the collider too; everywhere for other shapes.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(Collider collider)
    {
        if (collider is not BoxCollider box) return (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        var t = collider.Transform;
        var center = t.TransformPoint(collider.Center);
        var half = box.Size * Vector3.Abs(t.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var pad = new Vector3(1e-3f * (1f + center.Length() + extent.Length()));
        if (!MathX.IsFinite(center) || !MathX.IsFinite(extent)) return (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        return (center - extent - pad, center + extent + pad);
    }

    private Vector3 Resolve(Vector3 from, Vector3 to, Vector3 normal, float depth)
    {
        to += normal * depth;
        var move = to - from;
        var tangent = move - normal * Vector3.Dot(move, normal);
        return to - tangent * Math.Clamp(Friction, 0f, 1f);
    }
}
