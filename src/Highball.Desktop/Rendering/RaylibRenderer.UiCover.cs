using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Raylib_cs;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // Window pixels from the window's bottom edge hidden by an opaque UI panel this frame (0: none).
    private int _uiCoverTop;

    // The UI is laid out before the cameras draw (nothing changes it in between) so that they know what it hides.
    private void MeasureUiCover(Scene scene, LogicalViewport viewport, int renderHeight)
    {
        _ui.Rebuild(scene);
        _uiCoverTop = 0;
        if (Environment.GetEnvironmentVariable("HIGHBALL_UI_COVER") == "0") return;
        float band = UiCover.BottomBand(_ui.Commands, _screen.Width);
        if (band <= 0f) return;
        var box = viewport.WindowRect;
        float screenBottom = renderHeight - (box.Y + box.Height);
        // Rounded down: a row the panel covers only in part is still drawn.
        _uiCoverTop = (int)MathF.Floor(screenBottom + Math.Min(band, _screen.Height) * viewport.Scale);
    }

    /// <summary>
    /// Scissors the scene pass of a camera whose image lies at <paramref name="bottom"/> (window pixels from the
    /// window's bottom edge) in a target of <paramref name="width"/> × <paramref name="height"/>, leaving out the rows
    /// under the UI panel; false when it hides none of them. End with <see cref="EndUiCut"/>.
    /// </summary>
    private bool BeginUiCut(int x, int y, int width, int height, int bottom)
    {
        int cut = Math.Min(_uiCoverTop - bottom, height);
        if (cut <= 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y + cut, width, height - cut);
        return true;
    }

    private void EndUiCut(bool cut)
    {
        if (!cut) return;
        Rlgl.DrawRenderBatchActive();
        if (_scissorOn) Rlgl.Scissor(_scissor.X, _scissor.Y, Math.Max(_scissor.W, 0), Math.Max(_scissor.H, 0));
        else Rlgl.DisableScissorTest();
    }
}
