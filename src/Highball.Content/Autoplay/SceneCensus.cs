using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Autoplay;

/// <summary>
/// What a scene holds, counted for leak checks: live objects (templates in the resource store excluded), distinct
/// 2D textures its renderers' materials and UI images hold, and physics bodies. Also finds the first transform
/// with a value that is not a finite number.
/// </summary>
public readonly record struct SceneCensus(int Objects, int Textures, int Bodies)
{
    public static SceneCensus Of(Scene scene)
    {
        int objects = 0;
        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) Count(root.Transform, ref objects, textures);
        return new SceneCensus(objects, textures.Count, scene.GetSystem<PhysicsWorld>()?.BodyCount ?? 0);
    }

    /// <summary>The path of the first live object whose local or world placement holds NaN or infinity, or null.</summary>
    public static string? FindNonFinite(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            if (FindNonFinite(root.Transform) is { } bad) return bad;
        }

        return null;
    }

    private static void Count(Transform t, ref int objects, HashSet<Texture2D> textures)
    {
        if (t.GameObject.IsDestroyed) return;
        objects++;
        foreach (var c in t.GameObject.Components)
        {
            if (c is Renderer r)
            {
                foreach (var m in r.MaterialSlots) m?.ForEachTexture(textures, static (set, tex) => { if (tex is Texture2D t2) set.Add(t2); });
            }
            else if (c is Image { Texture: { } tex })
            {
                textures.Add(tex);
            }
        }

        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, textures);
    }

    private static string? FindNonFinite(Transform t)
    {
        if (t.GameObject.IsDestroyed) return null;
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var w = t.Position;
        if (!Finite(p) || !Finite(s) || !Finite(w) || !(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))) return $"{Path(t)}: position {p}, rotation {q}, scale {s}, world {w}";
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindNonFinite(t.GetChild(i)) is { } bad) return bad;
        }

        return null;
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : $"{Path(t.Parent)}/{t.GameObject.Name}";
}
