using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// The body of the water under its surface disc: a translucent column from the glass's base up to wherever the
/// surface is, hugging the inner wall, so that pouring visibly fills the glass rather than lifting a thin ring.
/// Reads the surface's height each frame and rebuilds its two rings only when the height changed.
/// </summary>
public sealed class WaterColumn : Script
{
    private const int Segments = 40;

    /// <summary>The water's surface (its renderer says whether there is water to show; its local z is its height).</summary>
    public GameObject? Surface;

    /// <summary>Height of the glass's inner floor, glass space.</summary>
    public float Floor;

    /// <summary>Inner wall radius at height 0 and its growth per unit of height (the wall flares upward).</summary>
    public float RadiusAtZero;
    public float RadiusPerHeight;

    /// <summary>
    /// How far behind the glass's axis (local +z, away from the front view) this object stands; the mesh is drawn
    /// that much nearer, so it stays in place. Transparent draws sort by their origins: behind the glass's own,
    /// the water is drawn before the glass, and paint on the near wall lies over it instead of under it.
    /// </summary>
    public float Behind;

    private float _builtHeight = float.NaN;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;

    protected override void Start()
    {
        _mesh = GetComponent<MeshFilter>()?.Mesh;
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void LateUpdate()
    {
        if (Surface is null || _mesh is null || _renderer is null) return;
        var surfaceRenderer = Surface.GetComponent<MeshRenderer>();
        float top = Surface.Transform.LocalPosition.Z;
        bool show = surfaceRenderer is { Enabled: true } && Surface.ActiveInHierarchy && top > Floor + 0.005f;
        _renderer.Enabled = show;
        if (!show || top == _builtHeight) return;
        _builtHeight = top;
        Build(_mesh, Floor, top, RadiusAtZero, RadiusPerHeight, Behind);
    }

    /// <summary>A tapered tube from <paramref name="floor"/> to <paramref name="top"/> (open ends: the surface disc caps it).</summary>
    public static void Build(Mesh mesh, float floor, float top, float radiusAtZero, float radiusPerHeight, float behind = 0f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int cols = Segments + 1;
        var vertices = new Vector3[cols * 2];
        var normals = new Vector3[cols * 2];
        var uv = new Vector2[cols * 2];
        var colors = new Color[cols * 2];
        var triangles = new int[Segments * 6];
        for (int ring = 0; ring < 2; ring++)
        {
            float y = ring == 0 ? floor : top;
            float r = radiusAtZero + radiusPerHeight * y;
            for (int j = 0; j < cols; j++)
            {
                float a = MathF.Tau * (j % Segments) / Segments;
                var (s, c) = MathF.SinCos(a);
                vertices[ring * cols + j] = new Vector3(r * c, y, r * s - behind);
                normals[ring * cols + j] = new Vector3(c, 0f, s);
                uv[ring * cols + j] = new Vector2(j / (float)Segments, ring);
                // Deeper water reads a little more blue towards the floor.
                colors[ring * cols + j] = ring == 0 ? new Color(0.36f, 0.62f, 0.9f, 0.4f) : new Color(0.5f, 0.76f, 0.96f, 0.25f);
            }
        }

        for (int j = 0; j < Segments; j++)
        {
            int a = j, b = j + 1, c = cols + j, d = cols + j + 1;
            // Outward faces: Cross(b − a, c − a) along the normal.
            triangles[j * 6] = a; triangles[j * 6 + 1] = c; triangles[j * 6 + 2] = b;
            triangles[j * 6 + 3] = b; triangles[j * 6 + 4] = c; triangles[j * 6 + 5] = d;
        }

        mesh.SetData(vertices, triangles, normals, uv, colors: colors);
    }
}
