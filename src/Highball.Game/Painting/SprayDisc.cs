using System.Runtime.CompilerServices;
using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

/// <summary>
/// The solid disc of a spray splat: the pixels of a square of side ⌈2R⌉ from corner (u·W − R, v·H − R) that lie
/// strictly within R of its centre, cut off at the texture's edges (never wrapped) and set outright.
/// </summary>
public static class SprayDisc
{
    /// <summary>Writes the disc of radius <paramref name="radius"/> pixels at texture coordinate (u, v). Does not apply.</summary>
    public static void Paint(Texture2D texture, float u, float v, float radius, uint word)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float twoR = 2f * radius;
        if (!(twoR > 0f)) return;
        int w = texture.Width, h = texture.Height;
        float cornerX = u * w - radius, cornerY = v * h - radius;
        if (!float.IsFinite(cornerX) || !float.IsFinite(cornerY)) return;
        long x0 = (long)MathF.Floor(cornerX), y0 = (long)MathF.Floor(cornerY);

        // Only the counters whose pixel lies on the texture matter; this also bounds a huge radius.
        long count = twoR >= int.MaxValue ? int.MaxValue : (long)MathF.Ceiling(twoR);
        int jFrom = (int)Math.Max(0, -y0), jTo = (int)Math.Min(count, h - y0);
        int iFrom = (int)Math.Max(0, -x0), iTo = (int)Math.Min(count, w - x0);
        if (jFrom >= jTo || iFrom >= iTo) return;

        var words = texture.PixelWords;
        for (int j = jFrom; j < jTo; j++)
        {
            float dj = j - radius;
            float rest = radius * radius - dj * dj;
            if (!(rest > 0f)) continue;
            // A first guess from the square root, then settled on the exact test so rounding cannot move the rim.
            float half = MathF.Sqrt(rest);
            int lo = Math.Max(iFrom, (int)MathF.Floor(radius - half) - 1);
            int hi = Math.Min(iTo - 1, (int)MathF.Ceiling(radius + half) + 1);
            while (lo <= hi && !Inside(lo, dj, radius)) lo++;
            while (hi >= lo && !Inside(hi, dj, radius)) hi--;
            if (lo > hi) continue;
            int row = (int)((y0 + j) * w + x0);
            words.Slice(row + lo, hi - lo + 1).Fill(word);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(int i, float dj, float radius)
    {
        float di = i - radius;
        return MathF.Sqrt(di * di + dj * dj) < radius;
    }
}
