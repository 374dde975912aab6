using System.Numerics;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (+z forward) becomes raylib's right-handed space: the
/// camera's z is negated and the model-view matrix gets a z-mirror, so every mesh is drawn in its own
/// coordinates. The mirror reverses winding, which makes the engine's clockwise front faces come out right.
/// Anything that bypasses these matrices (screen projection, cube-map directions) must flip z itself.
/// </summary>
public static class SceneSpace
{
    private static readonly Matrix4x4 ZFlip = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A left-handed point or direction in raylib's right-handed space.</summary>
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Loads the projection and view of <paramref name="camera"/> for a viewport of <paramref name="aspect"/>
    /// (width / height) and enables depth testing; pair with <see cref="End"/>.
    /// </summary>
    public static void Begin(EngineCamera camera, float aspect)
    {
        var t = camera.Transform;
        Vector3 eye = ToRightHanded(t.Position);
        Vector3 target = eye + ToRightHanded(t.Forward);
        Vector3 up = ToRightHanded(t.Up);
        float near = Math.Max(camera.NearClip, 1e-4f);
        float far = Math.Max(camera.FarClip, near + 1e-3f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Matrix4x4 projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ZFlip));
        Rlgl.EnableDepthTest();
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

    /// <summary>An engine world matrix (System.Numerics layout) as raylib's <c>DrawMesh</c> transform.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world);
}
