using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// A camera looking along its object's +z, +y up (left-handed). Field of view is vertical, in degrees; clip planes
/// in world units. Cameras with a lower <see cref="Depth"/> draw first; the scene's
/// <see cref="Scene.MainCamera"/> is the one scripts aim with.
/// <para>
/// Screen points are logical pixels with the origin at the bottom-left of the screen; a screen point's z is the
/// distance in front of the camera along its forward axis, in world units. The methods without a screen size use
/// the runtime's logical screen. Matrices use <see cref="System.Numerics"/> row vectors (<c>v · View · Projection</c>);
/// clip-space depth runs from 0 at the near plane to 1 at the far plane. Object scale does not affect the view.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 200f;
    public bool Orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;

    public Color ClearColor = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public int Depth;

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask = -1;

    /// <summary>The part of the screen drawn into, as fractions 0–1 of its width and height, from the bottom-left.</summary>
    public Rect Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Moves the view window sideways without turning or moving the camera, in fractions of the viewport's width
    /// and height: +y looks higher, so the picture slides down. Renderers round the slide to whole pixels, so an image
    /// of what stays put can be reused while a camera breathes this way.
    /// </summary>
    public Vector2 LensShift;

    /// <summary>The viewport in pixels of a screen of the given size.</summary>
    public Rect PixelRect(int screenWidth, int screenHeight) =>
        new(Viewport.X * screenWidth, Viewport.Y * screenHeight, Viewport.Width * screenWidth, Viewport.Height * screenHeight);

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect(int screenWidth, int screenHeight)
    {
        var r = PixelRect(screenWidth, screenHeight);
        return r.Height > 0f ? r.Width / r.Height : 1f;
    }

    /// <summary>World to camera space: the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space for a viewport of the given aspect (left-handed, depth 0–1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var p = Orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * aspect, 2f * OrthographicSize, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * (MathF.PI / 180f), aspect, NearClip, FarClip);
        // The window moved by the shift moves clip-space x and y by twice the shift, in units of w.
        float sx = -2f * LensShift.X, sy = -2f * LensShift.Y;
        p.M11 += sx * p.M14;
        p.M21 += sx * p.M24;
        p.M31 += sx * p.M34;
        p.M41 += sx * p.M44;
        p.M12 += sy * p.M14;
        p.M22 += sy * p.M24;
        p.M32 += sy * p.M34;
        p.M42 += sy * p.M44;
        return p;
    }

    public Matrix4x4 ProjectionMatrix(int screenWidth, int screenHeight) => ProjectionMatrix(Aspect(screenWidth, screenHeight));

    /// <summary>
    /// Where a world point appears: x, y in screen pixels (origin bottom-left), z its depth in front of the camera in
    /// world units. For a perspective camera x and y mean nothing when z ≤ 0 (the point is behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var (hw, hh) = HalfExtents(v.Z, screenWidth, screenHeight);
        var r = PixelRect(screenWidth, screenHeight);
        return new Vector3(r.X + (v.X / hw * 0.5f + 0.5f - LensShift.X) * r.Width, r.Y + (v.Y / hh * 0.5f + 0.5f - LensShift.Y) * r.Height, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, int screenWidth, int screenHeight)
    {
        var r = PixelRect(screenWidth, screenHeight);
        float nx = ((screen.X - r.X) / r.Width - 0.5f + LensShift.X) * 2f, ny = ((screen.Y - r.Y) / r.Height - 0.5f + LensShift.Y) * 2f;
        var (hw, hh) = HalfExtents(screen.Z, screenWidth, screenHeight);
        var local = new Vector3(nx * hw, ny * hh, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left), in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip), screenWidth, screenHeight);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f), screenWidth, screenHeight);
        return new Ray(near, far - near);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Runtime.Screen.Width, Runtime.Screen.Height);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, Runtime.Screen.Width, Runtime.Screen.Height);

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Renders the scene from this camera into faces of a cube map (see <see cref="IGraphics.RenderToCubemap"/>).</summary>
    public bool RenderToCubemap(Cubemap cubemap, CubemapFace faces = CubemapFace.All) => Runtime.Graphics.RenderToCubemap(this, cubemap, faces);

    // Half width and height of the view, in world units, at a depth in front of the camera.
    private (float HalfWidth, float HalfHeight) HalfExtents(float depth, int screenWidth, int screenHeight)
    {
        float aspect = Aspect(screenWidth, screenHeight);
        float hh = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return (hh * aspect, hh);
    }
}
