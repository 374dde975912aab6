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
    private bool _collideInPlace;
    private int[] _contactStart = [];

    /// <summary>
    /// Takes the colliders near the substep's bounds [<paramref name="min"/>, <paramref name="max"/>]; false when
    /// there are none. Each is made ready here for the threads' queries (a mesh indexes its triangles, which it
    /// would otherwise do on first use from whichever thread asked).
    /// </summary>
    private bool FindNearColliders(PhysicsWorld world, Vector3 min, Vector3 max)
    {
        float pad = _radius * 2f;
        world.CollidersNear(min - new Vector3(pad), max + new Vector3(pad), CollisionLayerMask, _nearColliders);
        if (_nearColliders.Count == 0) return false;
        _near.Clear();
        _nearBoxes.Clear();
        foreach (var c in _nearColliders)
        {
            var snapshot = world.Snapshot(c);
            snapshot.PrepareForThreads();
            _near.Add(snapshot);
            _nearBoxes.Add(WorldBox(c));
        }

        int chunks = ChunkCount(_activeCount);
        if (_chunkContacts.Length < chunks)
        {
            int old = _chunkContacts.Length;
            Array.Resize(ref _chunkContacts, Math.Max(chunks, old * 2));
            for (int c = old; c < _chunkContacts.Length; c++) _chunkContacts[c] = [];
        }

        return true;
    }

    /// <summary>
    /// Stops the chunk's particles (by sorted slot) at the near colliders and sets their velocities from their
    /// moves, on any thread: each particle collides alone, and <see cref="GatherContacts"/> then lists the
    /// contacts in active-list order, as one pass in that order would.
    /// </summary>
    private void CollideSlots(int chunk, Vector3[] positions)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var contacts = _chunkContacts[chunk];
        float inv = 1f / _substep;
        int colliders = _near.Count;
        Span<float> gaps = colliders <= 128 ? stackalloc float[2 * colliders] : new float[2 * colliders];
        for (int s = from; s < to; s++)
        {
            var end = Collide(_index[s], _start[s], positions[s], contacts, gaps);
            positions[s] = end;
            _velocity[s] = (end - _start[s]) * inv;
        }
    }

    /// <summary>
    /// Appends the contacts found by sorted slot in active-list order, each particle's in the order it met
    /// them: the list the one-thread pass in active order gives, whatever the threads.
    /// </summary>
    private void GatherContacts()
    {
        int n = _activeCount, chunks = ChunkCount(n), total = 0;
        if (_contactStart.Length < n + 1) _contactStart = new int[Math.Max(n + 1, _contactStart.Length * 2)];
        var start = _contactStart.AsSpan(0, n + 1);
        start.Clear();
        for (int c = 0; c < chunks; c++)
        {
            foreach (var contact in CollectionsMarshal.AsSpan(_chunkContacts[c])) start[_activeSlot[contact.ParticleIndex] + 1]++;
            total += _chunkContacts[c].Count;
        }

        if (total == 0) return;
        for (int a = 0; a < n; a++) start[a + 1] += start[a];
        int old = _contacts.Count;
        CollectionsMarshal.SetCount(_contacts, old + total);
        var into = CollectionsMarshal.AsSpan(_contacts)[old..];
        for (int c = 0; c < chunks; c++)
        {
            foreach (var contact in CollectionsMarshal.AsSpan(_chunkContacts[c])) into[start[_activeSlot[contact.ParticleIndex]]++] = contact;
            _chunkContacts[c].Clear();
        }
    }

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
        float r = _radius;
        // Pushing a particle out of one collider can push it into another (a corner): repeat until settled,
        // alternating projections converge on the corner.
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int k = 0; k < near.Length; k++)
            {
                // Most particles are far from most colliders: a box around the collider answers that for a few
                // flops, here rather than behind a call.
                float reach = len + r;
                if (boxGaps[k] > reach * reach) continue;
                if (!CollideWith(near[k], ref startGaps[k], i, from, len, ref to, contacts)) continue;
                moved = true;
                len = (to - from).Length();
            }

            if (!moved) break;
        }

        return to;
    }

    private bool CollideWith(in ColliderSnapshot shape, ref float startGap, int i, Vector3 from, float len, ref Vector3 to, List<FluidContact> contacts)
    {
        float r = _radius;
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
