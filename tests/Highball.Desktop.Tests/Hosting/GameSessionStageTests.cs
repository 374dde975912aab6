using Highball.Desktop.Hosting;
using Highball.Engine.Rendering;

namespace Highball.Desktop.Tests.Hosting;

public sealed class GameSessionStageTests
{
    [Fact]
    public void Stage_NamesTheDirectorsStep_AndAfterAReload_TheSceneAndLoadToo()
    {
        using var session = new GameSession(FixtureLevels.Create(), FixtureLevels.Finishing, new HeadlessRenderer(), 1, TextWriter.Null);
        Assert.Equal("step 0", session.Stage);
        session.Runtime.Frames(3, 0.02f);
        Assert.Equal("step 3", session.Stage);

        // A finished run reloads: the new scene's first steps are not the old scene's.
        session.Runtime.LoadLevelNow(FixtureLevels.Finishing);
        Assert.Equal("Finishing #2 step 0", session.Stage);
        session.Runtime.LoadLevelNow(FixtureLevels.Quiet);
        Assert.Equal("Quiet #3", session.Stage);
    }
}
