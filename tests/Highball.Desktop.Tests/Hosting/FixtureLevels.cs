using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Tests.Hosting;

/// <summary>Small catalogs for host tests: a quiet level, one whose script throws, one that finishes.</summary>
internal static class FixtureLevels
{
    public const int Quiet = 0;
    public const int Throwing = 1;
    public const int Finishing = 3;

    public static LevelCatalog Create() => new LevelCatalog()
        .Add(Quiet, "Quiet", 0, s => s.CreateObject("Nothing"))
        .Add(Throwing, "Throwing", 2, s => s.CreateObject("Bad").AddComponent<ThrowingScript>())
        .Add(Finishing, "Finishing", 1, s => s.CreateObject("Director").AddComponent<FinishAfterFrames>());

    private sealed class ThrowingScript : Script
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>Reports the end state after ten per-frame ticks, with director and glass figures.</summary>
    private sealed class FinishAfterFrames : Script, IRunReportSource
    {
        private int _ticks;

        protected override void Update() => _ticks++;

        public bool Finished => _ticks >= 10;

        public IReadOnlyDictionary<string, object>? Director => new Dictionary<string, object> { ["Steps"] = _ticks };

        public IReadOnlyDictionary<string, object>? Glass => new Dictionary<string, object> { ["maskCoverage"] = 0.25 };
    }
}
