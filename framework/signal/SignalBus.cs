using Cordon.Engine.Diagnostics;
using Template.Scripts.RuntimeUtils;

namespace Template.Scripts.Signal;

/// <summary>
/// The scene's typed publish/subscribe channel. Callbacks subscribed for a signal type run in subscription
/// order, synchronously, inside <see cref="Fire{T}"/>. One bus exists per scene; the injection container creates
/// it and hands it to every injected component.
/// <para>
/// Each type's subscriptions are an array replaced whole on every change, so a delivery walks the array that was
/// current when it began: a <see cref="Sub{T}"/> or <see cref="UnSub{T}"/> made during a delivery (or a
/// <see cref="Clear"/>) takes effect from the next fire on, no subscriber runs twice for one fire, and firing
/// allocates nothing.
/// </para>
/// <para>
/// A callback with no receiver (a static method group, or a method of a component that has been destroyed) is
/// skipped. A callback that throws is caught: the failure is logged as one error whose text is its stack trace
/// (not its message), and delivery goes on.
/// </para>
/// Main thread only; nothing is locked.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly Dictionary<Type, object> _dictionary = [];
    private readonly Log _log;

    /// <param name="log">Where failing subscribers are reported (the runtime's log).</param>
    public SignalBus(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Appends <paramref name="callBack"/> to the subscriptions of <typeparamref name="T"/>; duplicates are kept.</summary>
    public SignalBus Sub<T>(Action<T> callBack) where T : struct, ISignal
    {
        GetList<T>().Add(callBack);
        return this;
    }

    /// <summary>Delivers <paramref name="data"/> to every subscriber of <typeparamref name="T"/>, in subscription order.</summary>
    public SignalBus Fire<T>(T data) where T : struct, ISignal
    {
        var callBacks = GetList<T>().CallBacks;
        for (int i = 0; i < callBacks.Length; i++)
        {
            var callBack = callBacks[i];
            if (CallbackReceiver.IsMissing(callBack))
            {
                continue;
            }
            try
            {
                callBack(data);
            }
            catch (Exception failure)
            {
                _log.StackTrace(failure);
            }
        }
        return this;
    }

    /// <summary>Withdraws the first subscription of <typeparamref name="T"/> equal to <paramref name="callBack"/>, if any.</summary>
    public SignalBus UnSub<T>(Action<T> callBack) where T : struct, ISignal
    {
        GetList<T>().RemoveFirst(callBack);
        return this;
    }

    /// <summary>Removes every subscription of every type.</summary>
    public void Clear() => _dictionary.Clear();

    /// <summary>Same as <see cref="Clear"/>.</summary>
    public void Dispose() => Clear();

    /// <summary>Number of subscriptions of <typeparamref name="T"/>, duplicates included.</summary>
    public int CountOf<T>() where T : struct, ISignal =>
        _dictionary.TryGetValue(typeof(T), out var list) ? ((Subscribers<T>)list).CallBacks.Length : 0;

    private Subscribers<T> GetList<T>() where T : struct, ISignal
    {
        if (_dictionary.TryGetValue(typeof(T), out var existing))
        {
            return (Subscribers<T>)existing;
        }
        var created = new Subscribers<T>();
        _dictionary.Add(typeof(T), created);
        return created;
    }

    private sealed class Subscribers<T>
    {
        public Action<T>[] CallBacks { get; private set; } = [];

        public void Add(Action<T> callBack) => CallBacks = [.. CallBacks, callBack];

        public void RemoveFirst(Action<T> callBack)
        {
            int at = Array.IndexOf(CallBacks, callBack);
            if (at < 0)
            {
                return;
            }
            var next = new Action<T>[CallBacks.Length - 1];
            Array.Copy(CallBacks, 0, next, 0, at);
            Array.Copy(CallBacks, at + 1, next, at, next.Length - at);
            CallBacks = next;
        }
    }
}
