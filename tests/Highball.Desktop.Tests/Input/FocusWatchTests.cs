using Highball.Desktop.Input;

namespace Highball.Desktop.Tests.Input;

public sealed class FocusWatchTests
{
    public static TheoryData<string, bool[], bool[]> Cases => new()
    {
        { "never focused: never lost", [false, false, false], [false, false, false] },
        { "focus taken away: lost once", [true, true, false, false], [false, false, true, false] },
        { "focus back and away again: lost again", [true, false, true, false], [false, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lost_ReportsOnlyTheFrameInWhichAHeldFocusWentAway(string name, bool[] focused, bool[] lost)
    {
        var watch = new FocusWatch();

        var seen = focused.Select(watch.Lost).ToArray();

        Assert.True(lost.SequenceEqual(seen), $"{name}: {string.Join(",", seen)}");
    }
}
