namespace Rankrunner.Engine;

/// <summary>
/// Delivers pointer events to buttons at the start of a frame, in the order they happened. The desktop
/// layer queues them from the mouse, touch and shortcuts; tests queue them by hand.
/// </summary>
public sealed class UiSystem
{
    readonly GameHost _host;
    readonly Queue<(UiButton Button, UiEventKind Kind)> _pending = new();

    internal UiSystem(GameHost host) => _host = host;

    public void QueuePress(UiButton button) => _pending.Enqueue((button, UiEventKind.Press));
    public void QueueRelease(UiButton button) => _pending.Enqueue((button, UiEventKind.Release));
    public void QueueClick(UiButton button) => _pending.Enqueue((button, UiEventKind.Click));

    /// <summary>A full tap: press, release over the button, click.</summary>
    public void QueueTap(UiButton button)
    {
        QueuePress(button);
        QueueRelease(button);
        QueueClick(button);
    }

    /// <summary>What waits for the next frame's start, in order (a recording reads it there).</summary>
    internal Queue<(UiButton Button, UiEventKind Kind)> Pending => _pending;

    internal void Queue(UiButton button, UiEventKind kind) => _pending.Enqueue((button, kind));

    internal void DeliverPending()
    {
        while (_pending.TryDequeue(out var e))
        {
            if (e.Button.IsDestroyed) continue;
            switch (e.Kind)
            {
                case UiEventKind.Press: e.Button.Press(); break;
                case UiEventKind.Release: e.Button.Release(); break;
                case UiEventKind.Click: e.Button.Click(); break;
            }
        }
        _ = _host;
    }
}
