using Raylib_cs;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// A developer's overlay over the game, switched with F3 (off at start): frames per second, a graph of the whole
/// frame times of the last seconds against the 60 fps line, the level's mode, step and stage, and the mesh draws
/// and uploads of the frame. Drawn straight with raylib after the game's UI, in window pixels, so it never enters
/// the game's scene or UI and cannot change a run.
/// </summary>
public sealed class FrameOverlay
{
    private const int History = 240;
    private const float GraphTopMs = 50f;
    private readonly float[] _wallMs = new float[History];
    private int _next;
    private int _count;

    public FrameOverlay(bool visible = false) => Visible = visible;

    public bool Visible { get; private set; }

    /// <summary>Reads F3 once a frame.</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Visible = !Visible;
    }

    /// <summary>Keeps the whole frame just shown, whether or not the overlay shows.</summary>
    public void Record(double wallMs)
    {
        _wallMs[_next] = (float)wallMs;
        _next = (_next + 1) % History;
        _count = Math.Min(_count + 1, History);
    }

    /// <param name="state">The level's mode, step and stage line.</param>
    public void Draw(string state, int meshDraws, int uploads)
    {
        if (!Visible) return;
        const int x = 8, y = 8, w = 250, graphH = 60, font = 10;
        Raylib.DrawRectangle(x - 4, y - 4, w + 8, graphH + 4 * (font + 4) + 12, new Color(0, 0, 0, 170));
        double mean = 0;
        for (int i = 0; i < _count; i++) mean += _wallMs[i];
        mean = _count > 0 ? mean / _count : 0;
        string fps = mean > 0 ? $"{1000.0 / mean:0} fps, {mean:0.0} ms a frame (last {_count})" : "fps: measuring";
        Raylib.DrawText(fps, x, y, font, Color.White);
        Raylib.DrawText(state, x, y + font + 4, font, Color.White);
        Raylib.DrawText($"mesh draws {meshDraws}, uploads {uploads}", x, y + 2 * (font + 4), font, Color.White);

        int gy = y + 3 * (font + 4) + 2;
        Raylib.DrawRectangleLines(x, gy, w, graphH, Color.Gray);
        int budget = gy + graphH - (int)(graphH * (1000f / 60f) / GraphTopMs);
        Raylib.DrawLine(x, budget, x + w, budget, Color.Red);
        float barW = (float)w / History;
        for (int i = 0; i < _count; i++)
        {
            float ms = _wallMs[(_next - _count + i + History) % History];
            int h = (int)(graphH * Math.Min(ms, GraphTopMs) / GraphTopMs);
            var colour = ms > 1000f / 60f ? Color.Orange : Color.Green;
            Raylib.DrawRectangle(x + (int)(i * barW), gy + graphH - h, Math.Max(1, (int)barW), h, colour);
        }

        Raylib.DrawText($"{GraphTopMs:0} ms; red: 16.7 ms", x, gy + graphH + 2, font, Color.LightGray);
    }

    /// <summary>"mode 0, step 9, stickers" from the director's counters and the stage.</summary>
    public static string StateLine(IReadOnlyDictionary<string, object>? director, string stage)
    {
        var parts = new List<string>();
        if (director is not null && director.TryGetValue("Mode", out var mode)) parts.Add($"mode {mode}");
        if (director is not null && director.TryGetValue("Steps", out var steps)) parts.Add($"step {steps}");
        if (stage.Length > 0) parts.Add(stage);
        return parts.Count == 0 ? "no director" : string.Join(", ", parts);
    }
}
