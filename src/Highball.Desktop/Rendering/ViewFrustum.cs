using System.Numerics;
using Highball.Engine.Rendering;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

/// <summary>
/// What a view can see, in engine (left-handed) world space: an eye with an orthonormal frame, the half extents of
/// the view at unit depth (perspective: tangents of the half angles) or in world units (orthographic), and the clip
/// depths. Tests bounding spheres so that objects wholly outside are not drawn: on the software renderer even an
/// off-screen mesh costs its vertex work and the draw's set-up.
/// </summary>
public readonly record struct ViewFrustum(Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 Right, bool Orthographic, float HalfWidth, float HalfHeight, float Near, float Far)
{
    /// <summary>
    /// The view of <paramref name="camera"/> through a viewport of <paramref name="aspect"/> (width / height); a lens
    /// shift widens it to hold the shifted window.
    /// </summary>
    public static ViewFrustum For(EngineCamera camera, float aspect)
    {
        var view = Unshifted(camera, aspect);
        // A shift of s moves the window by s of its full size, 2s of its half size.
        return view with
        {
            HalfWidth = view.HalfWidth * (1f + 2f * MathF.Abs(camera.LensShift.X)),
            HalfHeight = view.HalfHeight * (1f + 2f * MathF.Abs(camera.LensShift.Y)),
        };
    }

    /// <summary>The view of <paramref name="camera"/> as its lens would show it unshifted: the window the cached room is drawn for.</summary>
    public static ViewFrustum Unshifted(EngineCamera camera, float aspect)
    {
        var t = camera.Transform;
        float halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        return new ViewFrustum(t.Position, t.Forward, t.Up, t.Right, camera.Orthographic, halfHeight * aspect, halfHeight, camera.NearClip, camera.FarClip);
    }

    /// <summary>
    /// A box on the view's window (−1 to 1 across each side) that holds all of the sphere seen through it; null when
    /// the sphere reaches the near plane, where it may cover anything.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1)? ScreenBox(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up), z = Vector3.Dot(d, Forward);
        if (Orthographic) return ((x - radius) / HalfWidth, (y - radius) / HalfHeight, (x + radius) / HalfWidth, (y + radius) / HalfHeight);
        if (z - radius <= Near) return null;
        // The sphere's bounding box projects within its corners' projections: each side's extreme is at the near or
        // the far depth.
        float near = z - radius, far = z + radius;
        float x0 = MathF.Min((x - radius) / near, (x - radius) / far), x1 = MathF.Max((x + radius) / near, (x + radius) / far);
        float y0 = MathF.Min((y - radius) / near, (y - radius) / far), y1 = MathF.Max((y + radius) / near, (y + radius) / far);
        return (x0 / HalfWidth, y0 / HalfHeight, x1 / HalfWidth, y1 / HalfHeight);
    }

    /// <summary>Where a point falls on the view's window (−1 to 1 across each side); null at or behind the near plane.</summary>
    public Vector2? Project(Vector3 point)
    {
        var d = point - Eye;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
        if (Orthographic) return new Vector2(x / HalfWidth, y / HalfHeight);
        float z = Vector3.Dot(d, Forward);
        if (z <= Near) return null;
        return new Vector2(x / (z * HalfWidth), y / (z * HalfHeight));
    }

    /// <summary>
    /// The pixels of an image <paramref name="width"/> × <paramref name="height"/> spanning the view's window (x0, y0,
    /// x1, y1: bottom-up rows, ends exclusive) that hold all of a sphere, with a pixel's slack; the whole image when
    /// the sphere reaches the near plane, null when it falls outside the image.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? PixelBox(Vector3 centre, float radius, int width, int height)
    {
        if (ScreenBox(centre, radius) is not { } b) return (0, 0, width, height);
        int x0 = Pixel(MathF.Floor((b.X0 + 1f) * 0.5f * width) - 1f, width), x1 = Pixel(MathF.Ceiling((b.X1 + 1f) * 0.5f * width) + 1f, width);
        int y0 = Pixel(MathF.Floor((b.Y0 + 1f) * 0.5f * height) - 1f, height), y1 = Pixel(MathF.Ceiling((b.Y1 + 1f) * 0.5f * height) + 1f, height);
        return x1 <= x0 || y1 <= y0 ? null : (x0, y0, x1, y1);
    }

    // Clamped before the cast: a sphere just past the near plane projects far beyond any int.
    private static int Pixel(float p, int size) => (int)Math.Clamp(p, 0f, size);

    /// <summary>This view made wider and higher by the given fractions of its half extents on each side.</summary>
    public ViewFrustum Widened(float width, float height) => this with { HalfWidth = HalfWidth * (1f + width), HalfHeight = HalfHeight * (1f + height) };

    /// <summary>A 90° square view from <paramref name="eye"/> along <paramref name="forward"/> (a cube-map face).</summary>
    public static ViewFrustum CubeFace(Vector3 eye, Vector3 forward, Vector3 up, float near, float far) =>
        new(eye, forward, up, Vector3.Normalize(Vector3.Cross(up, forward)), false, 1f, 1f, near, far);

    /// <summary>A sphere round an object's local bounds in world space: the bounds' centre and a radius that holds every corner.</summary>
    public static (Vector3 Centre, float Radius) WorldSphere(Bounds bounds, Matrix4x4 world)
    {
        var centre = Vector3.Transform(bounds.Center, world);
        var e = bounds.Extents;
        float radius = MathF.Abs(e.X) * new Vector3(world.M11, world.M12, world.M13).Length()
                     + MathF.Abs(e.Y) * new Vector3(world.M21, world.M22, world.M23).Length()
                     + MathF.Abs(e.Z) * new Vector3(world.M31, world.M32, world.M33).Length();
        return (centre, radius);
    }

    /// <summary>Whether any part of the sphere may be in view (conservative near the frustum's corners).</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        float z = Vector3.Dot(d, Forward);
        if (z < Near - radius || z > Far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, Right)), y = MathF.Abs(Vector3.Dot(d, Up));
        if (Orthographic) return x <= HalfWidth + radius && y <= HalfHeight + radius;
        // Distance outside each side plane through the eye: (|x| − z·tan) / √(1 + tan²).
        return x - z * HalfWidth <= radius * MathF.Sqrt(1f + HalfWidth * HalfWidth)
            && y - z * HalfHeight <= radius * MathF.Sqrt(1f + HalfHeight * HalfHeight);
    }
}
