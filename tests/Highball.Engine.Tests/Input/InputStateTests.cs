using System.Numerics;
using Highball.Engine.Input;

namespace Highball.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void PressAndReleaseEdges_FollowTheHeldState()
    {
        var state = new InputState();
        var script = new ScriptedInput().Press(new Vector2(10, 20)).MoveHeld(new Vector2(15, 20)).Release(new Vector2(15, 20)).Idle();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int i = 0; i < 4; i++)
        {
            state.Advance(script.Sample(i, 0.016f));
            seen.Add((state.PointerDown, state.PointerHeld, state.PointerUp));
        }

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal(new Vector2(15, 20), state.PointerPosition);
    }

    [Fact]
    public void TapWithinOneFrame_IsNotLost()
    {
        var state = new InputState();
        state.Advance(new InputFrame(Vector2.Zero, PointerHeld: false, PointerPressed: true, PointerReleased: true));
        Assert.True(state.PointerDown);
        Assert.True(state.PointerUp);
    }

    [Fact]
    public void NonFinitePointer_KeepsTheLastPosition_AndKeysAreEdges()
    {
        var state = new InputState();
        state.Advance(new InputFrame(new Vector2(5, 5), false));
        state.Advance(new InputFrame(new Vector2(float.NaN, 1), false, KeysDown: KeySet.Of(Key.Space)));
        Assert.Equal(new Vector2(5, 5), state.PointerPosition);
        Assert.True(state.KeyDown(Key.Space));
        state.Advance(new InputFrame(new Vector2(5, 5), false));
        Assert.False(state.KeyDown(Key.Space));
    }
}
