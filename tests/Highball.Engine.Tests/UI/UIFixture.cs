using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Testing;

namespace Highball.Engine.Tests.UI;

/// <summary>A runtime with a scripted pointer and a screen-sized UI root; receivers log their events.</summary>
internal sealed class UIFixture : RuntimeFixture
{
    public UIFixture()
    {
        Runtime.InputSource = Input;
        Root = UIFactory.CreateRoot(Scene);
    }

    public Canvas Root { get; }

    public ScriptedInput Input { get; } = new();

    public List<string> Events { get; } = [];

    public UISystem System => UISystem.For(Scene);

    /// <summary>A centred element at a screen position with a logging receiver.</summary>
    public PointerEventReceiver Receiver(string name, Vector2 screenCentre, Vector2 size, Transform? parent = null)
    {
        var p = parent ?? Root.Transform;
        var rect = UIFactory.CreateElement(p, name, size);
        rect.Transform.Position = UISpace.ScreenToWorld(screenCentre);
        var receiver = rect.GameObject.AddComponent<PointerEventReceiver>();
        foreach (var type in Enum.GetValues<PointerEventType>())
        {
            receiver.AddHandler(type, e => Events.Add($"{name}.{e.Type}@{e.Position.X},{e.Position.Y}" + (e.Type == PointerEventType.Down ? "" : $" d{e.Delta.X},{e.Delta.Y}")));
        }

        return receiver;
    }

    /// <summary>Runs frames until the scripted input queue is used up.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Runtime.Frame(1f / 60f);
    }
}
