/*
 * Draws the scene's UI as the last picture of a frame, after the cameras and the cut fade. DrawUi
 * rebuilds the command list, sets up a 2D projection in logical units and walks the commands in
 * list order, so later ones cover earlier ones. It hands each to DrawQuad or DrawText, which take
 * the logical height to turn y over. The projection and scissor are shared GL state, so the batch
 * is flushed before either changes.
 */
using System.Numerics;
using Highball.Engine.UI;
using Raylib_cs;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Used for both measuring and drawing; if the two differed, centred and right-aligned text
    /// would shift.
    /// </summary>
    private const float TextSpacing = 1f;
    private readonly UIDrawList _ui = new();

    /// <summary>Draw commands of the UI drawn by the last <see cref="Render"/>.</summary>
    public int UiCommandsLastFrame => _ui.Commands.Count;

    // The UI in logical pixels over the letterboxed screen: y is flipped once here (logical origin bottom-left,
    // the 2D projection's top-left), clip rectangles become scissors in window pixels.
    private void DrawUi(Scene scene, LogicalViewport viewport, int renderHeight)
    {
        _ui.Rebuild(scene);
        var box = SetScreenViewport(viewport.WindowRect, renderHeight);
        // The first frame goes on even with no commands, because WarmUpUi needs the projection set
        // below.
        if (_ui.Commands.Count == 0 && !_firstFrame) return;
        float h = _screen.Height;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixOrtho(0, _screen.Width, h, 0, -1, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // Null matches the full-screen scissor SetScreenViewport has just set, so leading
        // unclipped commands change nothing.
        UIRect? clip = null;
        foreach (var c in _ui.Commands)
        {
            if (c.Clip != clip)
            {
                clip = c.Clip;
                if (clip is { } r)
                {
                    var w = viewport.LogicalToWindow(r);
                    int x = (int)MathF.Floor(w.X), y = (int)MathF.Floor(w.Y);
                    // GL counts y from the bottom: with renderHeight 720, a clip at y 100.5 and
                    // 50.2 high gives 720 - 100 - 51 = 569.
                    SetScissor(x, renderHeight - y - (int)MathF.Ceiling(w.Height), (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
                }
                else
                {
                    SetScissor(box.X, box.Y, box.W, box.H);
                }
            }

            if (c.Kind == UIDrawKind.Text) DrawText(c, h);
            else DrawQuad(c, h);
        }

        if (_firstFrame) WarmUpUi(scene, h);

        // Batched vertices are drawn with the matrices and culling in force at the flush, so it
        // comes before they are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawQuad(UIDrawCommand c, float height)
    {
        // Without a texture the white one leaves the quad in its plain colour.
        var texture = c.Texture is null ? Textures.White : ResolveTexture(c.Texture, SamplerFallback.White);
        var colour = ToRaylib(c.Color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(c.TopLeft, c.UvMin.X, c.UvMax.Y, height);
        Vertex(c.BottomLeft, c.UvMin.X, c.UvMin.Y, height);
        Vertex(c.BottomRight, c.UvMax.X, c.UvMin.Y, height);
        Vertex(c.TopRight, c.UvMax.X, c.UvMax.Y, height);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, float u, float v, float height)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, height - p.Y);
        }
    }

    private void DrawText(UIDrawCommand c, float height)
    {
        var bounds = c.Bounds;
        float size = Math.Max(c.FontSize, 1f);
        var measured = Raylib.MeasureTextEx(_font, c.Text!, size, TextSpacing);
        // Alignment counts in rows of three from the top left: 5 gives column 2, row 1, so
        // right-aligned and vertically centred.
        int column = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float x = column switch
        {
            0 => bounds.XMin,
            1 => bounds.Center.X - measured.X / 2f,
            _ => bounds.XMax - measured.X,
        };
        float top = height - bounds.YMax;
        float y = row switch
        {
            0 => top,
            1 => top + (bounds.Height - measured.Y) / 2f,
            _ => top + bounds.Height - measured.Y,
        };
        Raylib.DrawTextEx(_font, c.Text!, new Vector2(x, y), size, TextSpacing, ToRaylib(c.Color));
    }
}
