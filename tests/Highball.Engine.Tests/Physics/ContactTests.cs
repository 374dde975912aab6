using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Physics;

public class ContactTests
{
    private sealed class Recorder : Script, IContactBeginHandler
    {
        public readonly List<Contact> Contacts = [];

        public void OnContactBegin(Contact contact) => Contacts.Add(contact);
    }

    private sealed class Thrower : Script, IContactBeginHandler
    {
        public void OnContactBegin(Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CompoundBodyLandingOnFloor_ReportsOncePerObjectPair_ToBothSides()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var floorRec = floor.AddComponent<Recorder>();
        var body = f.Scene.CreateObject("Table");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<RigidBody>();
        var bodyRec = body.AddComponent<Recorder>();
        body.AddComponent<Thrower>();
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = f.Scene.CreateObject("Leg", body.Transform);
            leg.Transform.LocalPosition = new Vector3(x, 0, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        }

        f.Steps(150);
        var c = Assert.Single(bodyRec.Contacts);
        Assert.Same(floor, c.Other);
        Assert.Null(c.OtherRigidBody);
        Assert.True(c.Normal.Y > 0.9f, $"normal towards the body, got {c.Normal}");
        Assert.Equal(0f, c.Point.Y, 0.1f);

        var fc = Assert.Single(floorRec.Contacts);
        Assert.Same(body, fc.Other);
        Assert.Same(body.GetComponent<RigidBody>(), fc.OtherRigidBody);
        Assert.True(fc.Normal.Y < -0.9f);
        Assert.Equal(1, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ContactsBegunInOneStep_AreDeliveredInTheOrderTheBodiesWereMade()
    {
        using var f = new PhysicsFixture();
        // A slab made first lands flat on six posts made after it, in a scrambled spatial order: the slab's contacts
        // all begin in one step, and the solver lists them in the order its broad phase found them.
        var slab = f.Scene.CreateObject("Slab");
        slab.Transform.Position = new Vector3(0f, 1.3f, 0f);
        slab.AddComponent<RigidBody>();
        slab.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.2f, 2f);
        var rec = slab.AddComponent<Recorder>();
        float[] xs = [3f, -2f, 0f, 5f, -5f, 1f];
        var posts = xs.Select((x, k) =>
        {
            var post = f.Scene.CreateObject($"Post{k}");
            post.Transform.Position = new Vector3(x, 0.5f, 0f);
            post.AddComponent<BoxCollider>().Size = Vector3.One;
            return post;
        }).ToArray();

        f.Steps(40);
        Assert.Equal(posts.Select(p => p.Name), rec.Contacts.Select(c => c.Other.Name));
    }

    [Fact]
    public void BodyThatBouncesOffAndReturns_ReportsEachNewTouch_AndDisabledHandlersHearNothing()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var off = floor.AddComponent<Recorder>();
        off.Enabled = false;
        var ball = f.Ball(new Vector3(0, 1, 0));
        var rec = ball.AddComponent<Recorder>();
        f.Steps(60);
        Assert.Single(rec.Contacts);
        ball.Transform.Position = new Vector3(0, 2, 0);
        f.Steps(60);
        Assert.Equal(2, rec.Contacts.Count);
        Assert.Empty(off.Contacts);
    }

    [Fact]
    public void StaticAndKinematicPairs_DoNotReport()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var rec = floor.AddComponent<Recorder>();
        var k = f.Scene.CreateObject("K");
        k.Transform.Position = new Vector3(0, 0.4f, 0);
        k.AddComponent<BoxCollider>();
        k.AddComponent<RigidBody>().IsKinematic = true;
        f.Steps(20);
        Assert.Empty(rec.Contacts);
    }
}
