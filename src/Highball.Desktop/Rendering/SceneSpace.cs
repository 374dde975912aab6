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
