/*
 * Checks the view volume that tells whether a bounding sphere can be seen and which part of the
 * view it may cover. Most tests build a ViewFrustum from literal vectors so that distances can be
 * worked out by hand; one derives it from a camera through For. WorldSphere turns transformed
 * bounds into a sphere of the kind Intersects and ScreenBox take. Boxes and spheres may come out
 * larger than needed, but must not cut anything off.
 */
using System.Numerics;
using Highball.Desktop.Rendering;
using Highball.Engine.Rendering;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Tests.Rendering;

public sealed class ViewFrustumTests
{
    // A 90° camera at the origin looking along +z with a square viewport: the side planes are x = ±z and y = ±z.
    private static readonly ViewFrustum Square = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, false, 1f, 1f, 0.1f, 50f);

    /// <summary>
    /// A sphere is dropped only when it lies wholly outside some plane. Behind the eye, -0.3 + 0.5
    /// = 0.2 passes the near plane at 0.1, so it stays; past the far plane, 52 - 1 = 51 exceeds 50,
    /// so it goes. A centre at y = 6 and depth 5 is 1 / √2 ≈ 0.71 outside, less than its radius of
    /// 1.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SquareCases => new()
    {
        { "straight ahead", new(0f, 0f, 5f), 0.5f, true },
        { "behind the eye", new(0f, 0f, -5f), 0.5f, false },
        { "behind the eye, reaching past the near plane", new(0f, 0f, -0.3f), 0.5f, true },
        { "beyond the far plane", new(0f, 0f, 52f), 1f, false },
        { "crossing the far plane", new(0f, 0f, 50.5f), 1f, true },
        // 5.8 to the right at depth 5: 0.8 outside the plane x = z, i.e. 0.8 / √2 ≈ 0.57 from it.
        { "just outside the right side", new(5.8f, 0f, 5f), 0.5f, false },
        { "overlapping the right side", new(5.8f, 0f, 5f), 0.6f, true },
        { "outside the bottom side", new(0f, -7f, 5f), 1f, false },
        { "centre outside, reaching in", new(0f, 6f, 5f), 1f, true },
    };

    [Theory]
    [MemberData(nameof(SquareCases))]
    public void Intersects_KeepsSpheresThatReachIntoTheView_AndDropsTheRest(string what, Vector3 centre, float radius, bool expected)
    {
        Assert.True(Square.Intersects(centre, radius) == expected, what);
    }

    public static TheoryData<string, Vector3, float> Spheres => new()
    {
        { "straight ahead", new(0f, 0f, 5f), 0.5f },
        { "off to the right", new(2f, 0f, 5f), 1f },
        { "low and left, near", new(-0.4f, -0.6f, 1.2f), 0.3f },
        { "far and large", new(3f, 4f, 30f), 6f },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void ScreenBox_HoldsEveryPointOfTheSphere_AsTheViewProjectsIt(string what, Vector3 centre, float radius)
    {
        var box = Square.ScreenBox(centre, radius);
        Assert.True(box.HasValue, what);
        var (x0, y0, x1, y1) = box.Value;
        // Points all over the sphere's surface, projected as the 90° view does: x / z and y / z.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            // z steps evenly from pole to pole while theta keeps turning, which spreads the points
            // over the whole surface. The half step keeps z within ±0.9995, so the square root
            // never sees a negative number.
            float theta = i * 2.39996f, z = 1f - 2f * (i + 0.5f) / 2000f, r = MathF.Sqrt(1f - z * z);
            var p = centre + radius * new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), z);
            // Dividing by p.Z needs points ahead of the eye; the nearest sphere in the table
            // starts at depth 1.2 - 0.3 = 0.9.
            float sx = p.X / p.Z, sy = p.Y / p.Z;
            Assert.True(sx >= x0 - 1e-5f && sx <= x1 + 1e-5f && sy >= y0 - 1e-5f && sy <= y1 + 1e-5f, $"{what}: ({sx}, {sy}) outside {box}");
            (minX, maxX, minY, maxY) = (MathF.Min(minX, sx), MathF.Max(maxX, sx), MathF.Min(minY, sy), MathF.Max(maxY, sy));
        }

        // Conservative, but not so loose that everything near a glass would seem to overlap it.
        Assert.True(x1 - x0 <= 1.6f * (maxX - minX) && y1 - y0 <= 1.6f * (maxY - minY), $"{what}: {box} against ({minX}, {minY}, {maxX}, {maxY})");
    }

    [Fact]
    public void ScreenBox_IsUnknown_ForASphereReachingTheNearPlane_AndExact_ForAnOrthographicView()
    {
        // The sphere's front is at depth 0.5 - 0.45 = 0.05, nearer than the near plane at 0.1, so
        // no box is given.
        Assert.Null(Square.ScreenBox(new Vector3(0f, 0f, 0.5f), 0.45f));
        Assert.Null(Square.ScreenBox(new Vector3(3f, 0f, -2f), 1f));
        // Half extents 4 × 2 world units.
        var ortho = Square with { Orthographic = true, HalfWidth = 4f, HalfHeight = 2f };
        // Across, (2 ± 1) / 4 gives 0.25 and 0.75; up, (0 ± 1) / 2 gives ±0.5. Nothing is divided
        // by depth, so even z = -3 has a box.
        Assert.Equal((0.25f, -0.5f, 0.75f, 0.5f), ortho.ScreenBox(new Vector3(2f, 0f, -3f), 1f));
    }

    [Fact]
    public void For_TurnsWithTheCamera_AndWidensWithTheAspect()
    {
        using var rt = new Engine.Loop.GameRuntime();
        var scene = rt.CreateEmptyScene();
        var go = scene.CreateObject("Camera");
        var camera = go.AddComponent<EngineCamera>();
        camera.FieldOfView = 60f;
        // Turned to look along +x.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var portrait = ViewFrustum.For(camera, 0.5f);
        var wide = ViewFrustum.For(camera, 2f);

        Assert.True(portrait.Intersects(new Vector3(10f, 0f, 0f), 0.1f));
        // +z is where the camera looked before it was turned.
        Assert.False(portrait.Intersects(new Vector3(0f, 0f, 10f), 0.1f));
        // tan 30° ≈ 0.577 up; across, 0.289 for the portrait viewport and 1.155 for the wide one.
        var aside = new Vector3(10f, 0f, 0f) + go.Transform.Right * 8f;
        // The point is 8 aside at depth 10, a slope of 0.8, which lies between 0.289 and 1.155:
        // only the wide view holds it.
        Assert.False(portrait.Intersects(aside, 0.1f));
        Assert.True(wide.Intersects(aside, 0.1f));
    }

    [Fact]
    public void Orthographic_TestsTheBoxOfTheViewVolume()
    {
        // Half extents 2 × 4, depth 0 to 10. A centre at x = 2.4 reaches in to 1.9, while one at
        // 2.6 stops at 2.1, outside.
        var box = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, true, 2f, 4f, 0f, 10f);

        Assert.True(box.Intersects(new Vector3(2.4f, 0f, 5f), 0.5f));
        Assert.False(box.Intersects(new Vector3(2.6f, 0f, 5f), 0.5f));
        Assert.True(box.Intersects(new Vector3(0f, -4.4f, 9f), 0.5f));
        Assert.False(box.Intersects(new Vector3(0f, 0f, 11f), 0.5f));
    }

    [Fact]
    public void WorldSphere_HoldsEveryCornerOfTheBounds_UnderRotationAndUnevenScale()
    {
        var bounds = new Bounds(new Vector3(1f, 2f, 0f), new Vector3(0.5f, 1f, 2f));
        // A rotation between two uneven scales shears the box, so no single scale factor gives the
        // radius. The leftmost matrix applies first.
        var world = Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f)
                  * Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateTranslation(4f, -1f, 2f);

        var (centre, radius) = ViewFrustum.WorldSphere(bounds, world);

        Assert.Equal(Vector3.Transform(bounds.Center, world), centre);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs of x, y and z: i = 5 gives (+, -, +).
            var corner = bounds.Center + new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f) * bounds.Extents;
            Assert.True(Vector3.Distance(Vector3.Transform(corner, world), centre) <= radius + 1e-4f, $"corner {i} is outside the sphere");
        }
    }
}
