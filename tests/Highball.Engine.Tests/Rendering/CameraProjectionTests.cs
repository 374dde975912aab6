/*
 * Checks that a camera's mapping between world and screen holds together: points to pixels and
 * back, pixels to rays, and the view and projection matrices against the same pixels. Make builds
 * a posed camera in the runtime's scene, and InFront places points in that camera's own frame, so
 * expected values can be stated without undoing the pose. The Screens theories repeat their checks
 * for perspective and orthographic views in tall, wide and square sizes, some with a shifted lens.
 * The remaining tests use hand-worked values or compare two calls. No frame is run; the camera is
 * asked directly.
 */
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Rendering;

public class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cameras made in one case
    /// never meet those of another.
    /// </summary>
    private readonly GameRuntime _rt = new();
    private readonly Scene _scene;

    public CameraProjectionTests()
    {
        _scene = _rt.CreateEmptyScene();
    }

    public void Dispose() => _rt.Dispose();

    private Camera Make(bool ortho, Vector3? position = null, Vector3? euler = null, float lensShift = 0f)
    {
        var go = _scene.CreateObject("Camera");
        go.Transform.Position = position ?? new Vector3(1f, 2f, -10f);
        go.Transform.Rotation = MathX.Euler(euler ?? new Vector3(20f, 30f, 5f));
        go.Transform.LocalScale = new Vector3(3f, 3f, 3f); // scale must not change the view
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        cam.FieldOfView = 50f;
        cam.LensShift = new Vector2(-0.5f * lensShift, lensShift);
        return cam;
    }

    // The last column shifts the lens by that fraction of the height and by minus half of it of the width.
    public static TheoryData<bool, int, int, float> Screens => new()
    {
        { false, 1080, 1920, 0f },
        { false, 1920, 1080, 0f },
        { false, 333, 333, 0f },
        { true, 1080, 1920, 0f },
        { true, 1920, 1080, 0f },
        { true, 333, 333, 0f },
        { false, 1080, 1920, 0.02f },
        { true, 333, 333, -0.3f },
    };

    /// <summary>
    /// Depths run from 0.1 to 40, none at zero, where a perspective divide has no answer. On the
    /// tall orthographic screen the last point falls outside the picture, at x = (0.5 + 2.5 / 4.5)
    /// * 1080 = 1140, and the mapping must hold there too.
    /// </summary>
    private static readonly Vector3[] Points = [new(0.3f, 0.2f, 4f), new(-2f, 1.5f, 9f), new(0f, 0f, 0.1f), new(2.5f, -3f, 40f)];

    // Points given in the camera's own frame (right, up, forward), placed in the world through its pose.
    private static Vector3 InFront(Camera cam, Vector3 local) => cam.Transform.Position + Vector3.Transform(local, cam.Transform.Rotation);

    [Theory]
    [MemberData(nameof(Screens))]
    public void WorldToScreenAndBack_RoundTrips_AndTheRayThroughThatPixelHitsThePoint(bool ortho, int w, int h, float shift)
    {
        var cam = Make(ortho, lensShift: shift);
        foreach (var local in Points)
        {
            var world = InFront(cam, local);

            var screen = cam.WorldToScreenPoint(world, w, h);
            var back = cam.ScreenToWorldPoint(screen, w, h);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), w, h);

            // Screen Z is the distance along the camera's forward axis in world units, which gives
            // ScreenToWorldPoint the depth it needs to undo the mapping.
            Assert.Equal(local.Z, screen.Z, 3);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0f);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 2e-3f, $"ray misses {world} by {Vector3.Distance(ray.GetPoint(along), world)}");
            // Rays start on the near clip plane, not at the camera's position, in both
            // projections.
            Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenOriginIsBottomLeft_AndTheCentreLooksForward_LessAnyLensShift(bool ortho, int w, int h, float shift)
    {
        var cam = Make(ortho, lensShift: shift);
        // What the camera looks straight at slides against the shift: +y looks higher, so the picture moves down.
        var lookedAt = new Vector2((0.5f - cam.LensShift.X) * w, (0.5f - cam.LensShift.Y) * h);

        var centre = cam.WorldToScreenPoint(InFront(cam, new Vector3(0, 0, 5)), w, h);
        var upRight = cam.WorldToScreenPoint(InFront(cam, new Vector3(0.5f, 0.5f, 5)), w, h);
        var ray = cam.ScreenPointToRay(lookedAt, w, h);

        // A shift of 0.02 on 1080 by 1920 gives a lens shift of (-0.01, 0.02), so the centre lands
        // at (0.51 * 1080, 0.48 * 1920) = (550.8, 921.6).
        Assert.Equal(lookedAt.X, centre.X, 2);
        Assert.Equal(lookedAt.Y, centre.Y, 2);
        Assert.True(upRight.X > centre.X && upRight.Y > centre.Y);
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ViewTimesProjection_AgreesWithWorldToScreenPoint(bool ortho, int w, int h, float shift)
    {
        var cam = Make(ortho, lensShift: shift);
        // System.Numerics transforms row vectors, so the view must come first in the product.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(w, h);
        foreach (var local in Points)
        {
            var world = InFront(cam, local);
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

            var screen = cam.WorldToScreenPoint(world, w, h);

            Assert.Equal((ndc.X * 0.5f + 0.5f) * w, screen.X, 0.05);
            Assert.Equal((ndc.Y * 0.5f + 0.5f) * h, screen.Y, 0.05);
            // Depth after the divide runs from 0 to 1, not from -1, so the points at 0.1 and at 40
            // must both lie between the clip planes.
            Assert.InRange(ndc.Z, 0f, 1f);
        }
    }

    [Fact]
    public void EdgesOfTheView_MatchFieldOfViewAndOrthographicSize()
    {
        var persp = Make(false, Vector3.Zero, Vector3.Zero);
        var ortho = Make(true, Vector3.Zero, Vector3.Zero);
        // The field of view is vertical: half of 50 degrees at distance 10 reaches 10 * tan(25) =
        // 4.66 up, which must be the top row, y = 1920.
        float top = 10f * MathF.Tan(25f * MathF.PI / 180f);

        Assert.Equal(1920f, persp.WorldToScreenPoint(new Vector3(0, top, 10), 1080, 1920).Y, 1);
        // OrthographicSize is half the height, so half the width is 4 * 1080 / 1920 = 2.25 and
        // that point sits on the left edge.
        Assert.Equal(0f, ortho.WorldToScreenPoint(new Vector3(-4f * 1080f / 1920f, -4f, 3), 1080, 1920).X, 1);
    }

    [Fact]
    public void Viewport_PlacesTheImageInItsPartOfTheScreen_AndUsesItsAspect()
    {
        var cam = Make(false, Vector3.Zero, Vector3.Zero);
        cam.Viewport = new Rect(0.5f, 0.25f, 0.5f, 0.5f);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5), 1000, 800);
        var ray = cam.ScreenPointToRay(new Vector2(750, 400), 1000, 800);

        // The viewport covers x from 500 to 1000 and y from 200 to 600, so its middle is (750,
        // 400) in pixels of the whole screen.
        Assert.Equal(new Vector2(750, 400), new Vector2(centre.X, centre.Y));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f);
        Assert.Equal(500f / 400f, cam.Aspect(1000, 800));
    }

    [Fact]
    public void WithoutAScreenSize_UsesTheRuntimesLogicalScreen()
    {
        var cam = Make(false);
        var world = InFront(cam, new Vector3(0.4f, -0.3f, 6f));

        Assert.Equal(cam.WorldToScreenPoint(world, 1080, 1920), cam.WorldToScreenPoint(world));
    }
}
