namespace Highball.Desktop.Tests.Window;

/// <summary>
/// How colourful a region of an RGB picture reads: the opponent-colour measure M (spread plus a third of the mean
/// of the red–green and yellow–blue axes, on 0–255 values; about 33 is "moderately", 59 "quite", 82 "highly"
/// colourful) and the mean HSV saturation.
/// </summary>
public static class Colourfulness
{
    public static (double M, double Saturation) Measure(byte[] rgb, int width, int x0, int y0, int x1, int y1)
    {
        double sumRg = 0, sumYb = 0, sqRg = 0, sqYb = 0, sat = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                double rg = r - g, yb = 0.5 * (r + g) - b;
                sumRg += rg; sumYb += yb; sqRg += rg * rg; sqYb += yb * yb;
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                sat += max == 0 ? 0 : (max - min) / (double)max;
                n++;
            }
        }

        if (n == 0) throw new ArgumentException("the region holds no pixels");
        double mRg = sumRg / n, mYb = sumYb / n;
        double varRg = Math.Max(0, sqRg / n - mRg * mRg), varYb = Math.Max(0, sqYb / n - mYb * mYb);
        double m = Math.Sqrt(varRg + varYb) + 0.3 * Math.Sqrt(mRg * mRg + mYb * mYb);
        return (m, sat / n);
    }
}
