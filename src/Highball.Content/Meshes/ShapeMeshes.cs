using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Meshes;

/// <summary>
/// The engine's procedural meshes with every vertex in one colour, for scenes whose solids carry their colour in
/// the mesh (white materials). Lathes here are faceted, with v by height: the showcase and test stages' glasses
/// place their painted bands by height.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>An axis-aligned box centred on the origin; <paramref name="size"/> in local units.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box") => Tinted(MeshBuilder.Box(size, name), color);

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 32, int rings = 16, string name = "Sphere") =>
        Tinted(MeshBuilder.UvSphere(radius, segments, rings, name), color);

    /// <summary>
    /// A surface of revolution around +y through the profile points (x: radius, y: height), listed along the
    /// surface and facing the side to the right of the walking direction (a profile walked outward and up the
    /// outer wall faces outward); a hard edge at every profile point, u around the axis, v by height.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, Color color, int segments = 48, string name = "Lathe")
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe needs at least two profile points.", nameof(profile));
        return Tinted(MeshBuilder.Lathe(profile.ToArray(), segments, name: name, faceted: true, vByHeight: true), color);
    }

    private static Mesh Tinted(Mesh mesh, Color color)
    {
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        return mesh;
    }
}
