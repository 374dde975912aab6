using Highball.Engine.Animation;
using Highball.Engine.Core;

namespace Highball.Engine.Tests.Animation;

public sealed class ParameterTests
{
    private static AnimFixture WithStick()
    {
        var f = new AnimFixture();
        f.Controller.AddBool("Round").AddBool("End").AddFloat("Speed", 1f)
            .AddState("Idle", AnimFixture.RampX("Idle"));
        return f;
    }

    [Fact]
    public void Parameters_ReadBackWhatWasSet()
    {
        using var f = WithStick();

        f.Controller.SetBool("Round", true);
        f.Controller.SetFloat("Speed", f.Controller.GetFloat("Speed") + 0.85f);

        Assert.True(f.Controller.GetBool("Round"));
        Assert.False(f.Controller.GetBool("End"));
        Assert.Equal(1.85f, f.Controller.GetFloat("Speed"), 5);
        Assert.Empty(f.Runtime.Log.Entries);
    }

    [Fact]
    public void UnknownParameter_IsLoggedOnceAndIgnored()
    {
        using var f = WithStick();

        for (int i = 0; i < 3; i++)
        {
            f.Controller.SetBool("Rond", true);
            f.Frame();
        }

        var entry = Assert.Single(f.Runtime.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("'Rond'", entry.Message, StringComparison.Ordinal);
        Assert.Equal(3, entry.Count);
        Assert.False(f.Controller.GetBool("Rond"));
    }

    [Fact]
    public void WrongKindOfParameter_IsLoggedAndLeavesTheValueAlone()
    {
        using var f = WithStick();

        f.Controller.SetFloat("Round", 1f);
        f.Controller.SetBool("Speed", true);

        Assert.False(f.Controller.GetBool("Round"));
        Assert.Equal(1f, f.Controller.GetFloat("Speed"));
        Assert.Equal(2, f.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void MissingState_IsLoggedOnceAndNeverThrows()
    {
        using var f = WithStick();

        Assert.False(f.Controller.IsInState("MainCameraIdel3"));
        Assert.False(f.Controller.IsInState("MainCameraIdel3"));
        f.Controller.Play("MainCameraIdel3");
        Assert.True(f.Controller.IsInState("Idle"));

        var entry = Assert.Single(f.Runtime.Log.Entries);
        Assert.Equal(3, entry.Count);
    }

    [Fact]
    public void ConditionOnUnknownParameter_NeverFires()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("A", AnimFixture.RampX("A")).AddState("B", AnimFixture.HoldX("B", 0f))
            .AddTransition("A", "B", t => t.When("Sinkk"));

        f.Frames(6);

        Assert.Equal("A", f.Controller.CurrentStateName);
        Assert.Single(f.Runtime.Log.Entries);
    }

    [Fact]
    public void DuplicateParameterName_IsAnAuthoringError()
    {
        using var f = WithStick();
        Assert.Throws<ArgumentException>(() => f.Controller.AddFloat("Round"));
    }
}
