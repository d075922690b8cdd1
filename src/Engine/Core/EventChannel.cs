namespace ChainDerby.Engine.Core;

/// <summary>
/// What the game says happened (a level won, a car hit), from the behaviours that decide it to
/// whatever shows or plays it. Events are values of their own struct types; raising one only
/// queues it. They are delivered once a frame, after its routines and before its destroys take
/// effect and a requested scene replaces the current one, in the order they were raised, to each
/// listener of their type in the order it started listening. So a listener sees the objects an
/// event names still alive, and never an event of the scene before. A steady frame allocates
/// nothing here; the queues grow to the busiest frame's size and stay there. Listeners only
/// observe: nothing in play may depend on them, so a replay needs none of this.
/// </summary>
public sealed class EventChannel
{
    private readonly Dictionary<Type, EventQueue> _queues = [];
    private readonly List<EventQueue> _raised = [];
    private readonly Action<string, Exception> _reportFault;

    internal EventChannel(Action<string, Exception> reportFault) => _reportFault = reportFault;

    /// <summary>Events raised and not yet delivered.</summary>
    public int Pending => _raised.Count;

    public void Raise<T>(in T happened) where T : struct
    {
        var queue = QueueOf<T>();
        queue.Add(happened);
        _raised.Add(queue);
    }

    /// <summary>Calls the listener for each event of type T from the next delivery on.</summary>
    public void Listen<T>(Action<T> listener) where T : struct => QueueOf<T>().Listen(listener);

    public void StopListening<T>(Action<T> listener) where T : struct => QueueOf<T>().StopListening(listener);

    /// <summary>Delivers what was raised, what the listeners raise meanwhile included. A faulty listener is reported and skipped.</summary>
    internal void Deliver()
    {
        try
        {
            for (int i = 0; i < _raised.Count; i++)
            {
                _raised[i].DeliverNext(_reportFault);
            }
        }
        finally
        {
            _raised.Clear();
            foreach (var queue in _queues.Values)
            {
                queue.Clear();
            }
        }
    }

    private TypedQueue<T> QueueOf<T>() where T : struct
    {
        if (!_queues.TryGetValue(typeof(T), out var queue))
        {
            queue = new TypedQueue<T>();
            _queues.Add(typeof(T), queue);
        }
        return (TypedQueue<T>)queue;
    }

    private abstract class EventQueue
    {
        public abstract void DeliverNext(Action<string, Exception> reportFault);

        public abstract void Clear();
    }

    private sealed class TypedQueue<T> : EventQueue where T : struct
    {
        private readonly List<T> _events = [];
        // Replaced, never changed in place: a listener that stops listening mid-delivery is safe.
        private Action<T>[] _listeners = [];
        private int _next;

        public void Add(in T happened) => _events.Add(happened);

        public void Listen(Action<T> listener) => _listeners = [.. _listeners, listener];

        public void StopListening(Action<T> listener)
        {
            int at = Array.IndexOf(_listeners, listener);
            if (at >= 0)
            {
                _listeners = [.. _listeners[..at], .. _listeners[(at + 1)..]];
            }
        }

        public override void DeliverNext(Action<string, Exception> reportFault)
        {
            var happened = _events[_next++];
            foreach (var listener in _listeners)
            {
                try
                {
                    listener(happened);
                }
                catch (Exception e)
                {
                    reportFault($"a listener of {typeof(T).Name}", e);
                }
            }
        }

        public override void Clear()
        {
            _events.Clear();
            _next = 0;
        }
    }
}
