using System.Numerics;
using Highball.Engine.Scene;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Object pairs touching after the last step; a pair seen now and not then has begun touching.
    private HashSet<(long, long)> _touching = [];
    private HashSet<(long, long)> _touchingNow = [];
    private readonly List<(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 NormalTowardsA)> _begun = [];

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
                var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
                if (!_touchingNow.Add(key) || _touching.Contains(key)) continue;
                if (!a.IsDynamic && !b.IsDynamic) continue;
                var c = data.Contact0;
                var point = a.Jitter.Position.ToNumerics() + c.RelativePosition1.ToNumerics();
                // Jitter's contact normal points from the first body towards the second (checked by the tests).
                _begun.Add((a, b, point, -c.Normal.ToNumerics()));
            }
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
        foreach (var (a, b, point, n) in _begun)
        {
            Deliver(a.Owner, new Contact(b.Owner, b.RigidBody, point, n));
            Deliver(b.Owner, new Contact(a.Owner, a.RigidBody, point, -n));
        }
    }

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
