using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Engine.Replay;

/// <summary>
/// A fingerprint of what a run produced, for "this replay reproduced the recorded run exactly": every live object
/// in hierarchy order (roots in order, depth first) with its name, active flag and local position, rotation and
/// scale as exact float bits, and the pixels of every 2D texture its renderers' materials and UI images hold
/// (each texture once, where it is first met). Two scenes hash alike only if these agree bit for bit.
/// </summary>
public static class SceneHash
{
    public static ulong Compute(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var hash = new Fnv1a64();
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        hash.Add(scene.BuildIndex);
        hash.Add(scene.Roots.Count);
        foreach (var root in scene.Roots) AddObject(ref hash, root, seen);
        hash.Add(seen.Count);
        return hash.Value;
    }

    private static void AddObject(ref Fnv1a64 hash, GameObject go, HashSet<Texture2D> seen)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        hash.Add(go.Name);
        hash.Add(go.ActiveSelf);
        Add(ref hash, t.LocalPosition);
        Add(ref hash, t.LocalRotation);
        Add(ref hash, t.LocalScale);
        foreach (var c in go.Components)
        {
            if (c is Renderer r)
            {
                foreach (var m in r.MaterialSlots)
                {
                    if (m is null) continue;
                    foreach (var p in m.TextureProperties) AddTexture(ref hash, p.Texture as Texture2D, seen);
                }
            }
            else if (c is Image image)
            {
                AddTexture(ref hash, image.Texture, seen);
            }
        }

        hash.Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) AddObject(ref hash, t.GetChild(i).GameObject, seen);
    }

    private static void AddTexture(ref Fnv1a64 hash, Texture2D? texture, HashSet<Texture2D> seen)
    {
        if (texture is null || !seen.Add(texture)) return;
        hash.Add(texture.Width);
        hash.Add(texture.Height);
        hash.Add(texture.Pixels);
    }

    private static void Add(ref Fnv1a64 hash, Vector3 v)
    {
        hash.Add(v.X);
        hash.Add(v.Y);
        hash.Add(v.Z);
    }

    private static void Add(ref Fnv1a64 hash, Quaternion q)
    {
        hash.Add(q.X);
        hash.Add(q.Y);
        hash.Add(q.Z);
        hash.Add(q.W);
    }
}
