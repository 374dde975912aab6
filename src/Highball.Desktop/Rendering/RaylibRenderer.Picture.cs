using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Raylib_cs;
using EngineColor = Highball.Engine.Core.Color;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // A layer no level uses: only the glass and what it carries are moved onto it for the picture's pass.
    private const int PictureLayer = 31;

    /// <summary>
    /// Draws <paramref name="glass"/> and everything parented to it (stickers, glitter, water) alone on a plain
    /// backdrop, from the side the main camera sees it, framed to fill most of the picture. Call between a frame's
    /// drawing and its present; the screen's state is left as it was.
    /// </summary>
    internal unsafe EngineTexture RenderGlassPicture(Scene scene, GameObject glass, int width, int height, EngineColor backdrop)
    {
        var (centre, halfHeight, halfWidth) = GlassBox(glass);
        var toCamera = scene.MainCamera is { } cam ? cam.Transform.Position - centre : new Vector3(0f, 0f, -1f);
        toCamera.Y = 0f;
        toCamera = toCamera.LengthSquared() > 1e-6f ? Vector3.Normalize(toCamera) : new Vector3(0f, 0f, -1f);
        const float fov = 30f;
        float aspect = width / (float)height;
        float half = MathF.Tan(fov * MathF.PI / 360f);
        // The glass fills about four fifths of the picture's height or width, whichever it meets first.
        float distance = Math.Max(halfHeight / half, halfWidth / (half * aspect)) * 1.25f + halfWidth;
        float radius = MathF.Sqrt(halfHeight * halfHeight + halfWidth * halfWidth);
        var eye = centre + toCamera * distance + new Vector3(0f, halfHeight * 0.25f, 0f);
        var forward = Vector3.Normalize(centre - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float near = Math.Max(0.01f, distance - radius * 2f), far = distance + radius * 2f;
        var view = new SceneView(new ViewFrustum(eye, forward, up, right, false, half * aspect, half, near, far),
            Raymath.MatrixPerspective(fov * MathF.PI / 180f, aspect, near, far), 1 << PictureLayer, null);

        var layers = new List<(GameObject Object, int Layer)>();
        CollectTree(glass.Transform, layers);
        var target = Raylib.LoadRenderTexture(width, height);
        bool scissor = SuspendScissor();
        try
        {
            foreach (var (o, _) in layers) o.Layer = PictureLayer;
            Raylib.BeginTextureMode(target);
            Rlgl.Viewport(0, 0, width, height);
            Clear(backdrop);
            DrawScene(scene, view);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var picture = new EngineTexture(width, height, "Glass picture");
                new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(picture.Pixels);
                return picture;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            foreach (var (o, layer) in layers) o.Layer = layer;
            Raylib.UnloadRenderTexture(target);
            ResumeScissor(scissor);
        }
    }

    private static void CollectTree(Engine.SceneGraph.Transform t, List<(GameObject, int)> into)
    {
        into.Add((t.GameObject, t.GameObject.Layer));
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i), into);
    }

    // The glass's own mesh bounds in the world, as a centre and half extents (what it carries lies on its surface).
    private static (Vector3 Centre, float HalfHeight, float HalfWidth) GlassBox(GameObject glass)
    {
        if (glass.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return (glass.Transform.Position, 0.5f, 0.5f);
        var m = glass.Transform.LocalToWorldMatrix;
        var scale = glass.Transform.LossyScale;
        var e = mesh.Bounds.Extents * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        return (Vector3.Transform(mesh.Bounds.Center, m), e.Y, Math.Max(e.X, e.Z));
    }
}
