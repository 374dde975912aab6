using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>The array builders: each returns a new array and leaves its inputs alone.</summary>
public partial class Sosp
{
    public Vector3[] Vector3Add(Vector3[] a, Vector3[] b)
    {
        var r = new Vector3[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }

    /// <summary>
    /// <paramref name="c"/> normals: <paramref name="a"/> at the front and the normalised elements of
    /// <paramref name="b"/> in the last places. A zero-length element (a first-ring vertex at the world origin)
    /// gives +y instead of NaN. <paramref name="transform"/> is not used.
    /// </summary>
    public Vector3[] Normals3Add(Vector3[] a, Vector3[] b, int c, Transform transform)
    {
        var r = new Vector3[c];
        Array.Copy(a, r, Math.Min(a.Length, c));
        int start = c - b.Length;
        for (int i = 0; i < b.Length; i++)
        {
            if (start + i < 0) continue;
            var n = MathX.SafeNormalize(b[i]);
            r[start + i] = n == Vector3.Zero || !MathX.IsFinite(n) ? Vector3.UnitY : n;
        }

        return r;
    }

    /// <summary><paramref name="a"/> followed by the 6n indices of the band joining the last two rings.</summary>
    public int[] Round3Add(int[] a, int n)
    {
        if (n <= 0) return (int[])a.Clone();
        var r = new int[a.Length + 6 * n];
        a.CopyTo(r, 0);
        int g = a.Length / (6 * n) * n;
        int w = a.Length;
        for (int k = 0; k < n; k++)
        {
            int c = (k + 1) % n, c2 = (k + 2) % n;
            r[w++] = g + n + c2;
            r[w++] = g + n + c;
            r[w++] = g + c;
            r[w++] = g + c2;
            r[w++] = g + n + c2;
            r[w++] = g + c;
        }

        return r;
    }

    public Transform[] TransformAdd(Transform[] a, Transform t)
    {
        var r = new Transform[a.Length + 1];
        a.CopyTo(r, 0);
        r[a.Length] = t;
        return r;
    }

    public Matrix4x4[] Matrix4x4Add(Matrix4x4[] a, Matrix4x4 m)
    {
        var r = new Matrix4x4[a.Length + 1];
        a.CopyTo(r, 0);
        r[a.Length] = m;
        return r;
    }

    /// <summary>
    /// One weight per vertex: <paramref name="a"/> at the front, the last n (one ring) bound wholly to the
    /// newest bone, any gap left zero.
    /// </summary>
    public BoneWeight[] BoneWeightAdd(BoneWeight[] a, Vector3[] vertices)
    {
        var r = new BoneWeight[vertices.Length];
        Array.Copy(a, r, Math.Min(a.Length, r.Length));
        int n = waterBodyVerticesRoundInt;
        if (n <= 0) return r;
        int bone = vertices.Length / n - 1;
        for (int i = Math.Max(0, r.Length - n); i < r.Length; i++) r[i] = new BoneWeight(bone, 1f);
        return r;
    }
}
