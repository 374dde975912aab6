using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.Input;

public sealed class InputQueueTests
{
    private static readonly Vector2 A = new(100, 200), B = new(300, 400), C = new(500, 600);

    private static List<InputFrame> Frames(InputQueue queue, int count) => Enumerable.Range(0, count).Select(i => queue.Sample(i, 1 / 60f)).ToList();

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_AreAPressInOneFrameAndAReleaseInTheNext_EachWhereItHappened()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.Move(A));
        queue.Add(InputEvent.Down(A));
        queue.Add(InputEvent.Move(B));
        queue.Add(InputEvent.Up(B));
        queue.Add(InputEvent.Move(C));

        var f = Frames(queue, 4);

        Assert.Equal(new InputFrame(A, true, PointerPressed: true), f[0]);
        Assert.Equal(new InputFrame(B, false, PointerReleased: true), f[1]);
        Assert.Equal(new InputFrame(C, false), f[2]);
        Assert.Equal(new InputFrame(C, false), f[3]);
    }

    public static TheoryData<string, InputEvent[], bool[]> KeyCases => new()
    {
        // Key taps: down/up flags per frame ("down this frame", then "held after it").
        { "tap inside one frame", [InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space)], [true, true, false, false] },
        { "repeat of a held key is dropped", [InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space)], [true, true, false, false] },
        { "two taps are two presses", [InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space), InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space)], [true, true, false, false, true, true, false, false] },
        { "release of a key never pressed is dropped", [InputEvent.KeyUp(Key.Space), InputEvent.KeyDown(Key.Space)], [true, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeyEvents_EachPressIsSeenOnce_AndNoneIsLost(string name, InputEvent[] events, bool[] downThenHeld)
    {
        var queue = new InputQueue();
        foreach (var e in events) queue.Add(e);

        var f = Frames(queue, downThenHeld.Length / 2);

        for (int i = 0; i < f.Count; i++)
        {
            Assert.True(downThenHeld[2 * i] == f[i].KeysDown.Contains(Key.Space), $"{name}: frame {i} down");
            Assert.True(downThenHeld[2 * i + 1] == f[i].KeysHeld.Contains(Key.Space), $"{name}: frame {i} held");
        }
    }

    [Fact]
    public void DifferentKeysAndThePointer_ChangeInTheSameFrame()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.KeyDown(Key.Space));
        queue.Add(InputEvent.KeyDown(Key.Enter));
        queue.Add(InputEvent.Down(A));

        var f = queue.Sample(0, 1 / 60f);

        Assert.Equal(KeySet.Of(Key.Space, Key.Enter), f.KeysDown);
        Assert.True(f.PointerPressed);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void SyncTo_ReleasesWhatTheDeviceLetGoOfMeanwhile()
    {
        var queue = new InputQueue();
        queue.Add(InputEvent.Down(A));
        queue.Add(InputEvent.KeyDown(Key.Space));
        queue.Sample(0, 1 / 60f);

        queue.SyncTo(B, held: false, keysHeld: default);
        var f = queue.Sample(1, 1 / 60f);

        Assert.Equal(new InputFrame(B, false, PointerReleased: true), f);
    }

    // The quickest click on a button, through the UI routing: the press and release arrive together, the click lands.
    [Fact]
    public void InstantClick_ClicksAButton()
    {
        using var rt = new GameRuntime();
        var queue = new InputQueue();
        rt.InputSource = queue;
        int clicks = 0;
        rt.LoadSceneNow(scene =>
        {
            var root = UIFactory.CreateRoot(scene);
            UIFactory.CreateButton(root.Transform, "Button", new Vector2(200, 200), Engine.Core.Color.White, () => clicks++,
                new Vector3(A.X - 540, A.Y - 960, 0));
        });

        queue.Add(InputEvent.Down(A));
        queue.Add(InputEvent.Up(A));
        rt.Frames(3);

        Assert.Equal(1, clicks);
    }
}
