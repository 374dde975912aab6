using System.Security.Cryptography;
using System.Numerics;
using System.Runtime.InteropServices;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Bench;

/// <summary>
/// A hash of a scene's observable state: every transform's pose (dynamic bodies included: the solver runs in its
/// deterministic mode), every particle count and the pixels of every texture its renderers hold.
/// <c>--fingerprint</c> prints it per level after a full play, so a speed-up can be checked to leave every result
/// bit-identical (run it before and after the change).
/// </summary>
public static class StateFingerprint
{
    public static string Of(Scene scene)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var t in scene.FindAll<Transform>())
        {
            var pose = (t.Position, t.Rotation, t.LossyScale);
            hash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<(Vector3, Quaternion, Vector3)>(in pose)));
        }

        foreach (var e in scene.FindAll<ParticleEmitter>()) hash.AppendData(BitConverter.GetBytes(e.ParticleCount));
        var seen = new HashSet<Texture2D>();
        foreach (var r in scene.FindAll<Renderer>())
        {
            foreach (var m in r.MaterialSlots)
            {
                if (m is null) continue;
                foreach (var p in m.TextureProperties)
                {
                    if (p.Texture is Texture2D tex && seen.Add(tex)) hash.AppendData(tex.Pixels);
                }
            }
        }

        return Convert.ToHexString(hash.GetCurrentHash())[..16];
    }

    public static void PrintAll()
    {
        foreach (var level in Highball.Content.Levels.GameLevels.CreateCatalog().Entries)
        {
            string value = "";
            LevelPlaythroughBench.Play(level.Index, null, 90f, onEnd: s => value = Of(s));
            Console.WriteLine($"fingerprint level {level.Index} {level.Name}: {value}");
        }
    }
}
