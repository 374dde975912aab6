using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Liquids;

namespace Highball.Content.Inventory;

/// <summary>
/// Makes every let-go sticker end on the glass. It listens to the sticker's let-go ahead of the sticker's own
/// listener (it starts first, so its listener is added first): when the sticker is not already resting on the
/// glass under the pointer, it is put at once on the glass's front at the point nearest the pointer's screen
/// position, where the sticker's own let-go then pins it and slides it in as always. What the player sees is a
/// short eased flight from where it was let go, drawn over the sticker's rest before the slide.
/// </summary>
[ExecutionOrder(-10)]
public sealed class StickerLanding : Script
{
    /// <summary>Length of the flight onto the glass; shorter than the rest before the slide.</summary>
    public const float FlightSeconds = 0.25f;

    // Share of the glass's on-screen box width kept clear on either side of where a sticker lands.
    private const float SideInset = 0.3f;

    // A sticker this near its place on the glass is let be: it already sits where the carry would put it.
    private const float AtPlace = 0.01f;

    /// <summary>Side of the sticker's picture in world units, and of its icon in the strip in logical pixels.</summary>
    public float size = 0.2f;

    public float iconPixels = 200f;

    private CanGet? _canGet;
    private float _scale = 1f;
    private float _scaleFrom = 1f;
    private float _scaleElapsed = float.PositiveInfinity;
    private bool _flying;
    private float _elapsed;
    private Vector3 _fromLocal;
    private Quaternion _fromLocalRotation;
    private Vector3 _toLocal;
    private Quaternion _toLocalRotation;
    private Transform? _glass;

    /// <summary>Whether the sticker is on its way to the glass.</summary>
    public bool Flying => _flying;

    protected override void Start()
    {
        _canGet = GetComponent<CanGet>();
        _canGet?.AddLetItGo(Land);
    }

    /// <summary>The let-go listener: moves the sticker onto the glass when it would end anywhere else.</summary>
    public void Land()
    {
        // From the size it was carried at to its own, over the flight.
        _scaleFrom = _scale;
        _scaleElapsed = 0f;
        var glass = GlobalManager.GetGlobalManager()?.LongGlass06;
        var camera = Scene.MainCamera;
        if (glass is null || camera is null || _canGet is null) return;
        if (PlaceOnGlass(glass.Transform, camera) is not { } place) return;

        var t = Transform;
        if (Vector3.Distance(t.Position, place.Position) < AtPlace) return;
        // The flight runs in the glass's space, where the sticker's own let-go parents it.
        _fromLocal = glass.Transform.InverseTransformPoint(t.Position);
        _fromLocalRotation = Quaternion.Inverse(glass.Transform.Rotation) * t.Rotation;
        t.Position = place.Position;
        t.Rotation = place.Rotation;
        _toLocal = glass.Transform.InverseTransformPoint(place.Position);
        _toLocalRotation = Quaternion.Inverse(glass.Transform.Rotation) * place.Rotation;
        _elapsed = 0f;
        _flying = true;
        _glass = glass.Transform;
    }

    protected override void LateUpdate()
    {
        Resize();
        if (!_flying) return;
        _elapsed += DeltaTime;
        float f = Math.Min(1f, _elapsed / FlightSeconds);
        Draw(f * f * (3f - 2f * f));
        if (f >= 1f) _flying = false;
    }

    // While carried the sticker keeps its icon's size on screen, however far the surface under the finger is; once
    // let go it eases to its own size, the size it lands at.
    private void Resize()
    {
        float scale;
        if (Carried() && Scene.MainCamera is { } camera && size > 0f)
        {
            float depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
            float pixelsPerUnit = Runtime.Screen.Height / (2f * MathF.Max(depth, 0.05f) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
            scale = Math.Clamp(iconPixels / (size * pixelsPerUnit), 0.4f, 3f);
            _scaleElapsed = float.PositiveInfinity;
        }
        else if (_scaleElapsed < FlightSeconds)
        {
            _scaleElapsed += DeltaTime;
            float f = Math.Min(1f, _scaleElapsed / FlightSeconds);
            scale = _scaleFrom + (1f - _scaleFrom) * (f * f * (3f - 2f * f));
        }
        else
        {
            scale = 1f;
        }

        if (scale == _scale) return;
        _scale = scale;
        float parent = Transform.Parent is { } p ? MathF.Max(MathF.Abs(p.LossyScale.X), 1e-6f) : 1f;
        Transform.LocalScale = new Vector3(scale / parent);
    }

    private bool Carried() =>
        Scene.MainCamera?.GameObject.GetComponent<MainCameraCatch>() is { } catcher && catcher.getObject == GameObject;

    private void Draw(float e)
    {
        // Drawn only once the sticker's own let-go has pinned it to the glass.
        if (Transform.Parent != _glass) return;
        Transform.LocalPosition = Vector3.Lerp(_fromLocal, _toLocal, e);
        Transform.LocalRotation = MathX.Lerp(_fromLocalRotation, _toLocalRotation, e);
    }

    /// <summary>
    /// Where the carry would hold the sticker over the glass for a pointer at the point of the glass's front
    /// nearest the pointer's screen position: off the surface by the hover distance, facing into it.
    /// </summary>
    private (Vector3 Position, Quaternion Rotation)? PlaceOnGlass(Transform glass, Camera camera)
    {
        var physics = PhysicsWorld.For(Scene);
        var pointer = Input.PointerPosition;
        var screen = GlassOnScreen(glass, camera);
        var centre = screen?.Center ?? pointer;
        var start = screen is { } r ? Vector2.Clamp(pointer, r.Min, r.Max) : pointer;
        // From the clamped point toward the silhouette's centre until the ray meets the glass (its outline is round).
        for (int i = 0; i <= 10; i++)
        {
            var p = Vector2.Lerp(start, centre, i / 10f);
            var ray = camera.ScreenPointToRay(p);
            if (NearestOnGlass(physics, ray, glass) is { } hit)
            {
                var position = hit.Point + hit.Normal * _canGet!.farFromOther;
                var rotation = MathX.LookRotation(-hit.Normal, camera.Transform.Up) * MathX.Euler(_canGet.bePickedUpRotation);
                return (position, rotation);
            }
        }

        return null;
    }

    private readonly List<RaycastHit> _hits = [];

    private RaycastHit? NearestOnGlass(PhysicsWorld physics, Ray ray, Transform glass)
    {
        physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, PhysicsWorld.AllLayers, _hits);
        RaycastHit? best = null;
        foreach (var hit in _hits)
        {
            var t = hit.Transform;
            if (t == Transform || t.IsChildOf(Transform)) continue;
            if (t != glass && !t.IsChildOf(glass)) continue;
            if (best is null || hit.Distance < best.Value.Distance) best = hit;
        }

        return best;
    }

    // The glass's mesh bounds as the camera shows them, in logical pixels, pulled in from the outline.
    private UIRect? GlassOnScreen(Transform glass, Camera camera)
    {
        if (glass.GameObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return null;
        var m = glass.LocalToWorldMatrix;
        var b = mesh.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (!(s.Z > 0f)) return null;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        // Across, the box is wider than the round outline and the wall turns away toward it: a sticker let go out
        // to the side lands on the glass's front third, where it faces the camera, rather than edge-on at the rim.
        var inset = (max - min) * new Vector2(SideInset, 0.12f);
        return UIRect.FromMinMax(min + inset, max - inset);
    }
}
