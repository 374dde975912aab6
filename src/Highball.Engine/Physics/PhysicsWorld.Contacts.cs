using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Object pairs touching after the last step; a pair seen now and not then has begun touching.
    private HashSet<(long, long)> _touching = [];
    private HashSet<(long, long)> _touchingNow = [];
    private readonly Dictionary<(long, long), Begun> _begun = [];
    private readonly List<Begun> _begunOrdered = [];

    /// <summary>A pair that began touching, seen through the arbiter of its shape pair <see cref="Shapes"/>.</summary>
    private readonly record struct Begun(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 NormalTowardsA, (ulong, ulong) Shapes);

    private void ReportContacts()
    {
        _touchingNow.Clear();
        _begun.Clear();
        foreach (var body in _bodyList)
        {
            foreach (var arbiter in body.Jitter.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) continue;
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                var key = PairKey(a, b);
                _touchingNow.Add(key);
                if (_touching.Contains(key) || (!a.IsDynamic && !b.IsDynamic)) continue;
                // A body lists its arbiters in the order the broad phase found them, which changes from process to
                // process: of several shape pairs, the one with the lowest shape ids speaks for the object pair.
                var shapes = (data.Key.Key1, data.Key.Key2);
                if (_begun.TryGetValue(key, out var seen) && seen.Shapes.CompareTo(shapes) <= 0) continue;
                var c = data.Contact0;
                var point = a.Jitter.Position.ToNumerics() + c.RelativePosition1.ToNumerics();
                // Jitter's contact normal points from the first body towards the second (checked by the tests).
                _begun[key] = new Begun(a, b, point, -c.Normal.ToNumerics(), shapes);
            }
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
        if (_begun.Count == 0) return;
        // Deliver in body order, not in the broad phase's, so that handlers run alike in every replay.
        _begunOrdered.Clear();
        _begunOrdered.AddRange(_begun.Values);
        _begunOrdered.Sort(static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)));
        foreach (var e in _begunOrdered)
        {
            Deliver(e.A.Owner, new Contact(e.B.Owner, e.B.RigidBody, e.Point, e.NormalTowardsA));
            Deliver(e.B.Owner, new Contact(e.A.Owner, e.A.RigidBody, e.Point, -e.NormalTowardsA));
        }
    }

    private static (long, long) PairKey(PhysicsBody a, PhysicsBody b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private void Deliver(GameObject to, Contact contact)
    {
        if (to.IsDestroyed) return;
        foreach (var component in to.Components.ToArray())
        {
            if (component is not Behaviour { IsActiveAndEnabled: true } behaviour || component is not IContactBeginHandler handler) continue;
            Scene.Invoke(behaviour, nameof(IContactBeginHandler.OnContactBegin), () => handler.OnContactBegin(contact));
        }
    }
}
