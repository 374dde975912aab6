using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Content.Reporting;

/// <summary>
/// Tells the host how a decorating level's run went: the director's step, finished paint bottles and landed
/// stickers, and how much of the glass's paint mask is painted. It sits on the director's object.
/// </summary>
public sealed class DirectorRunReport : Component, IRunReportSource
{
    /// <summary>Final steps of the runs: decorating 21, automatic spray 6, failure 20.</summary>
    public static int FinalStep(int mode) => mode switch { 0 => 21, 1 => 6, 2 => 20, _ => int.MaxValue };

    private GlobalManager Manager => GameObject.GetComponent<GlobalManager>()!;

    public bool Finished
    {
        get
        {
            var d = Manager;
            if (d.Steps < FinalStep(d.Mode)) return false;
            // The failure run's last step never advances: it is over once its banner shows.
            return d.Mode != 2 || (d.CR is { } cr && cr.ActiveSelf);
        }
    }

    /// <summary>Every run ends on a way on: the final tap, or the end panel's buttons.</summary>
    public bool LeadsOn => true;

    public string Stage => RunStages.Name(Manager.Mode, Manager.Steps, Manager.OneBottle);

    IReadOnlyDictionary<string, object>? IRunReportSource.Director
    {
        get
        {
            var d = Manager;
            return new Dictionary<string, object>
            {
                ["Mode"] = d.Mode,
                ["Steps"] = d.Steps,
                ["buttonDown"] = d.Paint_selection_panel__ClickInventory?.buttonDown ?? 0,
                ["FFTDADINum"] = d.FFTDADINum,
            };
        }
    }

    public IReadOnlyDictionary<string, object>? Glass =>
        Manager.LongGlass06material?.GetTexture("_LerpTex") is Texture2D mask
            ? new Dictionary<string, object> { ["maskCoverage"] = MaskCoverage(mask) }
            : null;

    /// <summary>Share of mask pixels whose red channel is at least one half (painted).</summary>
    public static double MaskCoverage(Texture2D mask)
    {
        var pixels = mask.Pixels;
        int painted = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] >= 128) painted++;
        }

        return pixels.Length == 0 ? 0.0 : painted / (pixels.Length / 4.0);
    }
}
