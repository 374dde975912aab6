using Highball.Engine.Core;
using Highball.Engine.Tests.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.Loop;

public sealed class FailingScriptIsolationTests
{
    [Fact]
    public void ScriptThatThrowsEveryFrame_ForTenThousandFrames_LeavesOthersRunningAndIsLoggedOnceWithACount()
    {
        const int frames = 10_000;
        using var f = new RuntimeFixture();
        int before = 0, after = 0, late = 0, sequence = 0;
        f.Scene.CreateObject("Before").AddComponent<ActionScript>().OnUpdate = _ => before++;
        var bad = f.Scene.CreateObject("Bad").AddComponent<ActionScript>();
        bad.OnUpdate = _ => throw new InvalidOperationException("broken on purpose");
        bad.OnLate = _ => late++;
        var afterScript = f.Scene.CreateObject("After").AddComponent<ActionScript>();
        afterScript.OnUpdate = _ => after++;
        afterScript.StartSequence("count", Count());
        var lines = new List<LogEntry>();
        f.Runtime.Log.Sink = lines.Add;

        f.Frames(frames);

        Assert.Equal((frames, frames, frames), (before, after, late));
        Assert.True(sequence >= frames - 1, $"sequence ran {sequence} times");
        var error = Assert.Single(f.Runtime.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("broken on purpose", error.Message);
        Assert.Contains("'Bad'", error.Message);
        Assert.Equal(frames, error.Count);
        Assert.Equal(frames, f.Runtime.Log.ExceptionCount);
        Assert.Single(lines);
        Assert.EndsWith($"(x{frames})", error.ToString());

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                sequence++;
                yield return null;
            }
        }
    }
}
