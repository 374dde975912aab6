using System.Globalization;
using System.Net;
using System.Text;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// Frame time against frame as an SVG: the whole frame (dark) over its update-and-render part (light), the stages
/// as alternating shaded bands with their names, and the 16.7 ms line a 60 fps run stays under. Frames above the
/// chart's top are drawn at the top edge, marked red.
/// </summary>
public static class FramePlot
{
    private const int Width = 1000, Height = 420, Left = 56, Right = 16, Top = 40, Bottom = 40;
    private const double BudgetMs = 1000.0 / 60.0;
    private const double MaxTopMs = 100;

    public static string Svg(FrameSeries series, string title)
    {
        var buckets = series.AllBuckets();
        double peak = buckets.Count == 0 ? 0 : buckets.Max(b => b.Whole);
        double top = NiceTop(Math.Min(Math.Max(peak, BudgetMs * 1.5), MaxTopMs));
        int frames = Math.Max(series.Frames, 1);
        double plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        double X(double frame) => Left + plotW * frame / frames;
        double Y(double ms) => Top + plotH * (1 - Math.Min(ms, top) / top);
        var inv = CultureInfo.InvariantCulture;
        var svg = new StringBuilder();
        svg.Append(inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        svg.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        svg.Append(inv, $"<text x=\"{Left}\" y=\"18\" font-size=\"14\">{Escape(title)}</text>\n");

        var stages = series.Stages;
        for (int i = 0; i < stages.Count; i++)
        {
            double x0 = X(stages[i].Frame - 1), x1 = X(i + 1 < stages.Count ? stages[i + 1].Frame - 1 : frames);
            string fill = i % 2 == 0 ? "#e8eef7" : "#f7f1e3";
            svg.Append(inv, $"<rect x=\"{x0:0.#}\" y=\"{Top}\" width=\"{Math.Max(x1 - x0, 0.5):0.#}\" height=\"{plotH:0.#}\" fill=\"{fill}\" stroke=\"none\"><title>{Escape(stages[i].Stage)}</title></rect>\n");
            // A name only where its band is wide enough to hold it.
            if (x1 - x0 >= 6 * stages[i].Stage.Length)
            {
                svg.Append(inv, $"<text x=\"{x0 + 3:0.#}\" y=\"{Top + 12}\" fill=\"#555\">{Escape(stages[i].Stage)}</text>\n");
            }
        }

        for (double ms = 0; ms <= top + 1e-9; ms += top / 5)
        {
            svg.Append(inv, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Y(ms):0.#}\" y2=\"{Y(ms):0.#}\" stroke=\"#ddd\"/>");
            svg.Append(inv, $"<text x=\"{Left - 6}\" y=\"{Y(ms) + 4:0.#}\" text-anchor=\"end\">{ms:0.#}</text>\n");
        }

        svg.Append(inv, $"<text x=\"14\" y=\"{Top + plotH / 2:0}\" transform=\"rotate(-90 14 {Top + plotH / 2:0})\" text-anchor=\"middle\">ms per frame</text>\n");
        svg.Append(inv, $"<text x=\"{Left + plotW / 2:0}\" y=\"{Height - 8}\" text-anchor=\"middle\">frame (of {series.Frames}{(series.FramesPerBucket > 1 ? $"; each point the longest of {series.FramesPerBucket}" : "")})</text>\n");
        for (int i = 0; i <= 5; i++)
        {
            double f = frames * i / 5.0;
            svg.Append(inv, $"<text x=\"{X(f):0.#}\" y=\"{Top + plotH + 14}\" text-anchor=\"middle\">{f:0}</text>");
        }

        svg.Append('\n');
        double step = series.FramesPerBucket;
        svg.Append(Polyline(buckets.Select((b, i) => (X((i + 0.5) * step), Y(b.Cpu))), "#9ecae1"));
        svg.Append(Polyline(buckets.Select((b, i) => (X((i + 0.5) * step), Y(b.Whole))), "#08519c"));
        for (int i = 0; i < buckets.Count; i++)
        {
            if (buckets[i].Whole > top) svg.Append(inv, $"<circle cx=\"{X((i + 0.5) * step):0.#}\" cy=\"{Top}\" r=\"2.5\" fill=\"red\"><title>{buckets[i].Whole:0.#} ms</title></circle>");
        }

        svg.Append(inv, $"\n<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Y(BudgetMs):0.#}\" y2=\"{Y(BudgetMs):0.#}\" stroke=\"#d62728\" stroke-dasharray=\"6 4\"/>");
        svg.Append(inv, $"<text x=\"{Width - Right - 4}\" y=\"{Y(BudgetMs) - 4:0.#}\" text-anchor=\"end\" fill=\"#d62728\">16.7 ms (60 fps)</text>\n");
        svg.Append(inv, $"<rect x=\"{Left}\" y=\"{Top}\" width=\"{plotW}\" height=\"{plotH}\" fill=\"none\" stroke=\"#888\"/>\n");
        svg.Append(inv, $"<text x=\"{Width - Right - 110}\" y=\"18\" text-anchor=\"end\" fill=\"#08519c\">whole frame</text>");
        svg.Append(inv, $"<text x=\"{Width - Right}\" y=\"18\" text-anchor=\"end\" fill=\"#6baed6\">update + render</text>\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static string Polyline(IEnumerable<(double X, double Y)> points, string colour)
    {
        var sb = new StringBuilder($"<polyline fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.2\" points=\"");
        foreach (var (x, y) in points) sb.Append(CultureInfo.InvariantCulture, $"{x:0.#},{y:0.#} ");
        return sb.Append("\"/>\n").ToString();
    }

    // 5 gridlines at round values: the top is the next of 20, 25, 40, 50, 100 … at or above the highest frame.
    private static double NiceTop(double ms)
    {
        foreach (double t in new[] { 20.0, 25, 40, 50, 75, 100 })
        {
            if (ms <= t) return t;
        }

        return MaxTopMs;
    }

    private static string Escape(string s) => WebUtility.HtmlEncode(s);
}
