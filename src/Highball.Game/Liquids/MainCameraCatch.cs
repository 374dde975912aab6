using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>
/// The grab controller on the main camera: a press picks the grabbable prop under the pointer whose origin is
/// nearest the camera, the held pointer carries it over the surfaces under it, and the release lets it go.
/// A prop handed over through <see cref="getObject"/> while the pointer is held is carried without a press.
/// A press that the UI took picks nothing: it belongs to the interface.
/// </summary>
public class MainCameraCatch : Script
{
    public Camera? mainCamera;

    /// <summary>The prop being carried, or none.</summary>
    public GameObject? getObject;

    /// <summary>When set, props are carried in the plane through them perpendicular to this object's right axis.</summary>
    public GameObject? referencePlaneObject;

    private readonly List<RaycastHit> _hits = [];
    private bool _carrying;

    protected override void Start() => mainCamera = GetComponent<Camera>();

    protected override void Update()
    {
        var input = Runtime.Input;
        // A press while a prop is still carried means its release was lost: let it go first, so its let-go
        // listeners run (a sticker left hanging would hold the director waiting).
        if (input.PointerDown && getObject != null && _carrying) Release();
        if (input.PointerDown && !input.PressTakenByUI && !Press()) return;
        if (input.PointerHeld && getObject != null) Hold();
        if (input.PointerUp && getObject != null) Release();
        _carrying = getObject != null && input.PointerHeld;
    }

    // Returns false when the press met only props that cannot be picked: the rest of the frame is skipped.
    private bool Press()
    {
        var ray = PointerRay();
        if (CastAll(ray) == 0) return true;
        float best = float.PositiveInfinity;
        var cameraPos = Transform.Position;
        foreach (var hit in _hits)
        {
            var obj = hit.Transform.GameObject;
            if (obj.GetComponent<CanGet>() is null) continue;
            float d = Vector3.Distance(cameraPos, obj.Transform.Position);
            if (d < best)
            {
                best = d;
                getObject = obj;
            }
        }

        var canGet = getObject != null ? getObject.GetComponent<CanGet>() : null;
        if (canGet is null)
        {
            getObject = null;
            return false;
        }

        canGet.touchDelegate?.Invoke();
        canGet.bePickedUp = true;
        canGet.master = GameObject;
        return true;
    }

    private void Hold()
    {
        var prop = getObject!;
        var ray = PointerRay();
        CastAll(ray);
        // The surface is the nearest one the ray meets (not the one whose origin is nearest: a large table's
        // origin can lie nearer the camera than a glass standing on it, which would hide the glass).
        RaycastHit? surface = null;
        float best = float.PositiveInfinity;
        foreach (var hit in _hits)
        {
            if (hit.Transform.GameObject == prop) continue;
            if (hit.Distance < best)
            {
                best = hit.Distance;
                surface = hit;
            }
        }

        var canGet = prop.GetComponent<CanGet>();
        if (canGet is null) return;
        canGet.catchDelegate?.Invoke();
        // A listener may have removed the prop.
        if (prop.IsDestroyPending) return;

        var t = prop.Transform;
        Vector3 target;
        Quaternion rotation = t.Rotation;
        if (referencePlaneObject != null)
        {
            target = OnReferencePlane(ray.Direction, t.Position) ?? t.Position;
        }
        else if (surface is not { } s)
        {
            target = ray.Origin + ray.Direction * canGet.farFromCamera;
        }
        else
        {
            target = s.Point + s.Normal * canGet.farFromOther;
            rotation = MathX.LookRotation(-s.Normal, Transform.Up) * MathX.Euler(canGet.bePickedUpRotation);
        }

        t.Position = canGet.speedPos >= 0f ? Vector3.Lerp(t.Position, target, Math.Clamp(DeltaTime * canGet.speedPos, 0f, 1f)) : target;
        t.Rotation = canGet.speedRot >= 0f ? MathX.Lerp(t.Rotation, rotation, Math.Clamp(DeltaTime * canGet.speedRot, 0f, 1f)) : rotation;
    }

    private void Release()
    {
        if (getObject!.GetComponent<CanGet>() is { } canGet)
        {
            canGet.letItGoDelegate?.Invoke();
            canGet.bePickedUp = false;
            canGet.master = null;
        }

        getObject = null;
    }

    // The line from the camera object's position along the pointer ray meets the plane through the prop that
    // is perpendicular to the reference object's right axis. Worked in the camera's frame; null when parallel.
    private Vector3? OnReferencePlane(Vector3 direction, Vector3 propPosition)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var normal = Vector3.TransformNormal(referencePlaneObject!.Transform.Right, toLocal);
        var dir = Vector3.TransformNormal(direction, toLocal);
        var point = Vector3.Transform(propPosition, toLocal);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f * normal.Length() * dir.Length()) return null;
        float k = Vector3.Dot(normal, point) / denom;
        return Transform.TransformPoint(dir * k);
    }

    private Ray PointerRay() => mainCamera!.ScreenPointToRay(Runtime.Input.PointerPosition);

    private int CastAll(Ray ray) =>
        PhysicsWorld.For(Scene).RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, PhysicsWorld.AllLayers, _hits);
}
