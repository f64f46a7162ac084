using System.Collections.Concurrent;

namespace Kestro.Engine;

/// <summary>Advert events waiting for the main thread. Anything may post, from any thread; the service delivers
/// them in posting order at the start of a frame, so handlers run between frames and nothing needs a lock.
/// Events posted while a batch is delivered wait for the next frame.</summary>
internal sealed class AdvertEventQueue
{
    private readonly ConcurrentQueue<(FullScreenAdvert? Source, Action Deliver)> _events = new();
    private readonly Log _log;

    public AdvertEventQueue(Log log) => _log = log;

    public int Count => _events.Count;

    /// <summary>Queues <paramref name="deliver"/>; it is dropped when <paramref name="source"/> is destroyed before delivery.</summary>
    public void Post(FullScreenAdvert? source, Action deliver) => _events.Enqueue((source, deliver));

    /// <summary>Delivers the events that were waiting when the call began.</summary>
    public void Deliver()
    {
        var waiting = _events.Count;
        for (var i = 0; i < waiting && _events.TryDequeue(out var e); i++)
        {
            if (e.Source is { IsDestroyed: true }) continue;
            try { e.Deliver(); }
            catch (Exception ex) { _log.Error($"Advert event handler failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }
}
