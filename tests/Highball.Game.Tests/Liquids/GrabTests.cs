using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Tests.Liquids;

[Collection("Director")]
public sealed class GrabTests
{
    [Fact]
    public void Press_TakesThePropWhoseOriginIsNearest_EvenIfTheRayMeetsAnotherFirst()
    {
        using var f = new GrabFixture();
        var near = f.Prop("Near", new Vector3(0f, 0f, 6f));
        // Its box sits at z = 3, in front of the near prop, but its origin is far behind.
        var far = f.Prop("Far", new Vector3(0f, 0f, 9f), colliderCenter: new Vector3(0f, 0f, -6f));
        int touches = 0;
        near.AddTouch(() => touches++);
        f.Input.Press(GrabFixture.Centre);
        f.Play();

        Assert.Same(near.GameObject, f.Catch.getObject);
        Assert.Equal(1, touches);
        Assert.True(near.bePickedUp);
        Assert.Same(f.Catch.GameObject, near.master);
        Assert.False(far.bePickedUp);
    }

    [Fact]
    public void Hold_HoversOverTheSurfaceUnderThePointer_FacingIntoIt()
    {
        using var f = new GrabFixture();
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        prop.bePickedUpRotation = new Vector3(-90f, 0f, 0f);
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre);
        f.Play();

        // The prop itself is under the pointer too, but only the wall counts as the surface.
        var t = prop.Transform;
        Assert.True(MathX.ApproximatelyEqual(new Vector3(0f, 0f, 9f), t.Position), t.Position.ToString());
        Assert.True(Vector3.Distance(t.Up, new Vector3(0f, 0f, -1f)) < 1e-4f, $"the turned prop's up axis faces out of the wall: {t.Up}");
    }

    [Fact]
    public void Hold_UsesTheSurfaceTheRayMeetsFirst_NotTheNearestOrigin()
    {
        using var f = new GrabFixture();
        // Its origin is right in front of the camera, its box far behind the wall.
        var behind = f.Scene.CreateObject("Behind");
        behind.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var box = behind.AddComponent<Highball.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(40f, 40f, 1f);
        box.Center = new Vector3(0f, 0f, 14f);
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre);
        f.Play();

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 9f), prop.Transform.Position) < 1e-4f, prop.Transform.Position.ToString());
    }

    [Fact]
    public void Hold_WithoutASurface_CarriesAtTheCarryDistanceAlongTheRay()
    {
        using var f = new GrabFixture();
        f.Wall.Destroy();
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        var rotation = prop.Transform.Rotation;
        f.Input.Press(GrabFixture.Centre).MoveHeld(new Vector2(700f, 1000f));
        f.Play();

        var ray = f.Camera.ScreenPointToRay(new Vector2(700f, 1000f));
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * 4f, prop.Transform.Position) < 1e-4f);
        Assert.Equal(rotation, prop.Transform.Rotation);
    }

    [Fact]
    public void Hold_InTheReferencePlane_KeepsThePropOnItsPlane()
    {
        using var f = new GrabFixture();
        f.Wall.Destroy();
        f.Catch.referencePlaneObject = f.Scene.CreateObject("Plane reference");
        var prop = f.Prop("Prop", new Vector3(1f, 0f, 5f));
        f.Catch.getObject = prop.GameObject;
        f.Input.Press(new Vector2(700f, 1100f)).MoveHeld(new Vector2(700f, 1100f));
        f.Play();

        var p = prop.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        var dir = f.Camera.ScreenPointToRay(new Vector2(700f, 1100f)).Direction;
        Assert.True(Vector3.Cross(Vector3.Normalize(p), dir).Length() < 1e-4f, "the prop lies on the pointer ray");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, true)]
    public void FollowRate_ZeroFreezes_NegativeSnaps(float speed, bool moves)
    {
        using var f = new GrabFixture();
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        prop.speedPos = speed;
        prop.speedRot = speed;
        prop.bePickedUpRotation = new Vector3(0f, 0f, 45f);
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre);
        f.Play();

        Assert.Equal(moves, prop.Transform.Position != new Vector3(0f, 0f, 5f));
        Assert.Equal(moves, prop.Transform.Rotation != Quaternion.Identity);
    }

    [Fact]
    public void FollowRate_Positive_MovesPartWay()
    {
        using var f = new GrabFixture();
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        prop.speedPos = 10f;
        f.Input.Press(GrabFixture.Centre);
        f.Play();

        // One hold step on the press frame: a fifth of the way from z 5 to z 9.
        Assert.Equal(5f + 4f * 0.2f, prop.Transform.Position.Z, 4);
    }

    [Fact]
    public void PressOnPropsWithoutCanGet_LeavesNothingHeld_AndSkipsTheFrame()
    {
        using var f = new GrabFixture();
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre).Release(GrabFixture.Centre);
        f.Play();

        Assert.Null(f.Catch.getObject);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void HandedOverProp_IsCarriedWithoutAPress_AndLetGoOnRelease()
    {
        using var f = new GrabFixture();
        f.Wall.Destroy();
        var prop = f.Prop("Prop", new Vector3(3f, 3f, 3f));
        int caught = 0, letGo = 0;
        prop.AddCatch(() => caught++);
        prop.AddLetItGo(() => letGo++);
        f.Input.Press(new Vector2(100f, 100f));
        f.Play();
        // A press that hits nothing keeps what the inventory handed over.
        f.Catch.getObject = prop.GameObject;
        f.Input.MoveHeld(GrabFixture.Centre).MoveHeld(GrabFixture.Centre).Release(GrabFixture.Centre);
        f.Play();

        Assert.Equal(2, caught);
        Assert.Equal(1, letGo);
        Assert.Null(f.Catch.getObject);
        Assert.False(prop.bePickedUp);
        Assert.Null(prop.master);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), prop.Transform.Position) < 0.1f);
    }

    [Fact]
    public void ListenerLists_CallInTheOrderAdded_AndEmptyListsDoNothing()
    {
        using var f = new GrabFixture();
        var prop = f.Prop("Prop", Vector3.Zero);
        prop.Touch();
        prop.Catch();
        prop.LetItGo();
        var calls = new List<string>();
        prop.AddLetItGo(() => calls.Add("a"));
        prop.AddLetItGo(() => calls.Add("b"));
        prop.AddTouch(() => calls.Add("t"));
        prop.LetItGo();
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(2, prop.letItGoDelegate!.Count);
        Assert.Null(prop.catchDelegate);
    }

    [Fact]
    public void PressTakenByTheInterface_PicksNothing()
    {
        using var f = new GrabFixture();
        var prop = f.Prop("Prop", new Vector3(0f, 0f, 5f));
        var root = Highball.Engine.UI.UIFactory.CreateRoot(f.Scene);
        var button = Highball.Engine.UI.UIFactory.CreateButton(root.Transform, "Button", new Vector2(300f, 300f), Color.White);
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre);
        f.Play();

        Assert.Null(f.Catch.getObject);
        Assert.False(prop.bePickedUp);
        Assert.NotNull(button);
    }
}
