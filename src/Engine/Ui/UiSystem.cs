namespace Rankrunner.Engine;

/// <summary>
/// Delivers pointer events to buttons at the start of a frame, in the order they happened. The desktop
/// layer queues them from the mouse, touch and shortcuts; tests queue them by hand.
/// </summary>
public sealed class UiSystem
{
    enum Kind : byte { Press, Release, Click }

    readonly GameHost _host;
    readonly Queue<(UiButton Button, Kind Kind)> _pending = new();

    internal UiSystem(GameHost host) => _host = host;

    public void QueuePress(UiButton button) => _pending.Enqueue((button, Kind.Press));
    public void QueueRelease(UiButton button) => _pending.Enqueue((button, Kind.Release));
    public void QueueClick(UiButton button) => _pending.Enqueue((button, Kind.Click));

    /// <summary>A full tap: press, release over the button, click.</summary>
    public void QueueTap(UiButton button)
    {
        QueuePress(button);
        QueueRelease(button);
        QueueClick(button);
    }

    internal void DeliverPending()
    {
        while (_pending.TryDequeue(out var e))
        {
            if (e.Button.IsDestroyed) continue;
            switch (e.Kind)
            {
                case Kind.Press: e.Button.Press(); break;
                case Kind.Release: e.Button.Release(); break;
                case Kind.Click: e.Button.Click(); break;
            }
        }
        _ = _host;
    }
}
