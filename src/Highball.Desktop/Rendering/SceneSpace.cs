using System.Numerics;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+z forward) becomes raylib's right-handed space: the
/// camera's z is negated and the model-view matrix gets a z-mirror, so every mesh is drawn in its own
/// coordinates. The engine's front faces are those whose cross(b − a, c − a) points outward (the normal that
/// <c>Mesh.RecalculateNormals</c> gives); on screen they keep their winding through the mirror, so their index
/// order is reversed once at upload (<see cref="CopyTriangles"/>) for GL's counter-clockwise front faces.
/// Anything that bypasses these matrices (screen projection, cube-map directions) must flip z itself.
/// </summary>
public static class SceneSpace
{
    private static readonly Matrix4x4 ZFlip = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A left-handed point or direction in raylib's right-handed space.</summary>
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The camera's projection (raylib layout) for a viewport of <paramref name="aspect"/> (width / height).</summary>
    public static Matrix4x4 Projection(EngineCamera camera, float aspect)
    {
        var (near, far) = Clip(camera);
        return camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
    }

    /// <summary>How far the camera's lens shift slides its picture in an image <paramref name="width"/> × <paramref name="height"/> pixels, in whole pixels (right, up).</summary>
    public static PixelOffset PixelShift(EngineCamera camera, int width, int height) =>
        new((int)MathF.Round(-camera.LensShift.X * width), (int)MathF.Round(-camera.LensShift.Y * height));

    /// <summary>
    /// The camera's projection (raylib layout) for an image <paramref name="height"/> pixels high of
    /// <paramref name="aspect"/> (width / height) whose picture slides by <paramref name="shift"/> whole pixels, and
    /// which reaches <paramref name="margin"/> pixels further past each side at the same scale (a larger image of
    /// which the camera's is a part). With neither it is <see cref="Projection(EngineCamera, float)"/>.
    /// </summary>
    public static Matrix4x4 Projection(EngineCamera camera, float aspect, int height, PixelOffset shift, PixelOffset margin = default)
    {
        if (shift == default && margin == default) return Projection(camera, aspect);
        var (near, far) = Clip(camera);
        double top = camera.Orthographic ? camera.OrthographicSize : near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
        double right = top * aspect, pixel = 2.0 * top / Math.Max(height, 1);
        double left = -right - (margin.X + shift.X) * pixel, bottom = -top - (margin.Y + shift.Y) * pixel;
        right += (margin.X - shift.X) * pixel;
        top += (margin.Y - shift.Y) * pixel;
        return camera.Orthographic
            ? Raymath.MatrixOrtho(left, right, bottom, top, near, far)
            : Raymath.MatrixFrustum(left, right, bottom, top, near, far);
    }

    /// <summary>A 90° square projection with the camera's clip planes, for one cube-map face.</summary>
    public static Matrix4x4 CubeFaceProjection(EngineCamera camera)
    {
        var (near, far) = Clip(camera);
        return Raymath.MatrixPerspective(MathF.PI / 2f, 1f, near, far);
    }

    /// <summary>
    /// Loads the projection and view of <paramref name="camera"/> for a viewport of <paramref name="aspect"/>
    /// (width / height) and enables depth testing; pair with <see cref="End"/>.
    /// </summary>
    public static void Begin(EngineCamera camera, float aspect)
    {
        var t = camera.Transform;
        Begin(t.Position, t.Forward, t.Up, Projection(camera, aspect));
    }

    /// <summary>Loads a view from an engine-space eye, forward and up, with a raylib-layout projection; pair with <see cref="End"/>.</summary>
    public static void Begin(Vector3 position, Vector3 forward, Vector3 up, Matrix4x4 projection)
    {
        Vector3 eye = ToRightHanded(position);
        Vector3 target = eye + ToRightHanded(forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, ToRightHanded(up)));
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ZFlip));
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The engine-space forward and up of cube-map face <paramref name="face"/> (0–5: +x, −x, +y, −y, +z, −z of the
    /// right-handed cube texture), so that sampling with a right-handed direction finds what lies that way.
    /// </summary>
    public static (Vector3 Forward, Vector3 Up) CubeFace(int face)
    {
        var (f, u) = face switch
        {
            0 => (Vector3.UnitX, -Vector3.UnitY),
            1 => (-Vector3.UnitX, -Vector3.UnitY),
            2 => (Vector3.UnitY, Vector3.UnitZ),
            3 => (-Vector3.UnitY, -Vector3.UnitZ),
            4 => (Vector3.UnitZ, -Vector3.UnitY),
            5 => (-Vector3.UnitZ, -Vector3.UnitY),
            _ => throw new ArgumentOutOfRangeException(nameof(face), "A cube has faces 0 to 5."),
        };
        return (ToRightHanded(f), ToRightHanded(u));
    }

    /// <summary>The face (0–5, as <see cref="CubeFace"/>) whose view looks most nearly along the engine-space <paramref name="direction"/>.</summary>
    public static int CubeFaceToward(Vector3 direction)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int face = 0; face < 6; face++)
        {
            float dot = Vector3.Dot(CubeFace(face).Forward, direction);
            if (dot > bestDot)
            {
                best = face;
                bestDot = dot;
            }
        }

        return best;
    }

    /// <summary>The camera's clip depths, kept apart and in front of the eye.</summary>
    public static (float Near, float Far) Clip(EngineCamera camera)
    {
        float near = Math.Max(camera.NearClip, 1e-4f);
        return (near, Math.Max(camera.FarClip, near + 1e-3f));
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Copies triangle indices with each triangle's winding reversed (source and target may be the same span).</summary>
    public static void CopyTriangles(ReadOnlySpan<ushort> source, Span<ushort> target)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            ushort a = source[i], b = source[i + 1], c = source[i + 2];
            target[i] = a;
            target[i + 1] = c;
            target[i + 2] = b;
        }
    }

    /// <summary>An engine world matrix (System.Numerics layout) as raylib's <c>DrawMesh</c> transform.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world);
}
