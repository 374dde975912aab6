namespace Highball.Engine.UI;

/// <summary>
/// Calls handlers registered at run time for pointer down, drag and up on its element, in the order they were
/// added. Each handler runs isolated: one that throws is logged and the next still runs. Handlers stop as soon
/// as the receiver is destroyed, even while the destruction is still pending. Handlers are run-time wiring and
/// are not copied when the object is cloned.
/// </summary>
public sealed class PointerEventReceiver : PointerTarget
{
    private readonly List<(PointerEventType Type, Action<PointerEventData> Handler)> _handlers = [];

    public int HandlerCount => _handlers.Count;

    public void AddHandler(PointerEventType type, Action<PointerEventData> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add((type, handler));
    }

    /// <summary>Registers a handler that does not need the event's data.</summary>
    public void AddHandler(PointerEventType type, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add((type, _ => handler()));
    }

    public void ClearHandlers() => _handlers.Clear();

    internal override void Deliver(PointerEventData e)
    {
        // A handler may add handlers; only those registered before the event see it.
        int count = _handlers.Count;
        for (int i = 0; i < count && i < _handlers.Count; i++)
        {
            if (!CanReceive) return;
            var (type, handler) = _handlers[i];
            if (type != e.Type) continue;
            Scene.Invoke(this, $"On{e.Type}", () => handler(e));
        }
    }
}
