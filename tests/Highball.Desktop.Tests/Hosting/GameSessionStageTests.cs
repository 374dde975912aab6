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
        for (int k = 0; k < 3; k++) session.Step(0.02f);
        Assert.Equal("step 3", session.Stage);
        // The process's first frame is start-up, not a level load.
        Assert.False(session.LoadingLevel);

        // A finished run reloads: the new scene's first steps are not the old scene's, and the frame that loaded it
        // and its first frame are its loading.
        session.Runtime.LoadLevelNow(FixtureLevels.Finishing);
        Assert.Equal("Finishing #2 step 0", session.Stage);
        Assert.True(session.LoadingLevel);
        session.Step(0.02f);
        Assert.True(session.LoadingLevel);
        session.Step(0.02f);
        Assert.False(session.LoadingLevel);
        Assert.Equal("Finishing #2 step 2", session.Stage);
        session.Runtime.LoadLevelNow(FixtureLevels.Quiet);
        Assert.Equal("Quiet #3", session.Stage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisabledComponents_StayDisabledInEverySceneLoadedLater(bool requested)
    {
        using var session = new GameSession(FixtureLevels.Create(), FixtureLevels.Throwing, new HeadlessRenderer(), 1, TextWriter.Null,
            disabledComponents: ["ThrowingScript"]);
        session.Step(0.02f);
        // A load asked for during play happens at the end of a frame; a direct one at once. Each new scene is
        // a fresh set of scripts that must be switched off again.
        if (requested)
        {
            session.Runtime.LoadLevel(FixtureLevels.Throwing);
            session.Step(0.02f);
        }
        else
        {
            session.Runtime.LoadLevelNow(FixtureLevels.Throwing);
        }

        for (int k = 0; k < 3; k++) session.Step(0.02f);
        Assert.Equal(2, session.Runtime.ScenesLoaded);
        Assert.Equal(0, session.Runtime.Log.ExceptionCount);
        Assert.Equal(Highball.Desktop.Cli.ExitCodes.Ok, session.ExitCode);
    }
}
