using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Rules.Common;

public sealed partial class ObjectDelegate
{
    private interface IMethodProxy
    {
        bool IsBound { get; }

        void Bind(Delegate method);

        void Unbind();
    }

    /// <summary>A stand-by getter: answers null until the real getter is bound.</summary>
    public sealed class GetterProxy
    {
        private Func<object?>? getter;

        /// <summary>Whether the real getter is bound.</summary>
        public bool implemented { get; private set; }

        public object? Value() => getter?.Invoke();

        internal void Bind(Func<object?>? bound)
        {
            getter = bound;
            implemented = bound is not null;
        }
    }

    /// <summary>Turns an untyped getter into one answering <typeparamref name="T"/>; an answer of another type, or none, gives the default.</summary>
    public sealed class OneMoreProxy<T>
    {
        private readonly ObjectDelegate od;
        private readonly string? valueName;
        private Func<object?>? func;

        public OneMoreProxy(ObjectDelegate od, string? valueName, Func<object?>? func)
        {
            this.od = od;
            this.valueName = valueName;
            this.func = func;
        }

        public T? Result()
        {
            func ??= od.GetValue(typeof(T), valueName);
            return func() is T value ? value : default;
        }
    }

    /// <summary>
    /// The handlers attached to one named event, in the order added, and the owner's event hooked
    /// to it: another owner's event holding other callbacks is refused.
    /// </summary>
    public abstract class EventProxyBase<THandler> where THandler : Delegate
    {
        private readonly List<THandler> eventTrigger = new();
        private THandler? storedTrigger;
        private bool registered;

        private protected THandler[] Handlers() => eventTrigger.ToArray();

        internal void Add(THandler handler) => eventTrigger.Add(handler);

        // The last occurrence, when it was attached more than once.
        internal void Remove(THandler handler)
        {
            var index = eventTrigger.LastIndexOf(handler);
            if (index >= 0) eventTrigger.RemoveAt(index);
        }

        internal bool Register(THandler? trigger)
        {
            if (registered && !Equals(storedTrigger, trigger)) return false;
            storedTrigger = trigger;
            registered = true;
            return true;
        }

        internal void Reset()
        {
            eventTrigger.Clear();
            storedTrigger = null;
            registered = false;
        }
    }

    /// <summary>One argument-less event.</summary>
    public sealed class EventProxy : EventProxyBase<Action>
    {
        public void Triggered()
        {
            foreach (var handler in Handlers()) handler();
        }
    }

    /// <summary>One event with an argument of <typeparamref name="T"/>.</summary>
    public sealed class EventProxy<T> : EventProxyBase<Action<T>>
    {
        public void Triggered(T p)
        {
            foreach (var handler in Handlers()) handler(p);
        }
    }

    /// <summary>
    /// A stand-by method of <typeparamref name="T"/>: <see cref="proxy"/> calls the bound method
    /// or drops the call; <see cref="pender"/> calls it or keeps the argument, and the kept
    /// arguments are passed, in order and once, when the method is bound.
    /// </summary>
    public sealed class MethodProxy<T> : IMethodProxy
    {
        private readonly List<T> calls = new();
        private Action<T>? method;

        public MethodProxy()
        {
            proxy = Call;
            pender = Pend;
        }

        /// <summary>Raised with the method when it is bound.</summary>
        public event Action<Action<T>>? onSetMethod;

        public Action<T> proxy { get; }

        public Action<T> pender { get; }

        /// <summary>Binds the method once and replays the kept calls; a second, different method is refused.</summary>
        public void SetMethod(Action<T>? bound)
        {
            if (bound is null || ReferenceEquals(bound, method)) return;
            if (method is not null)
            {
                Log.Error("???????");
                return;
            }
            method = bound;
            onSetMethod?.Invoke(bound);
            var kept = calls.ToArray();
            calls.Clear();
            foreach (var argument in kept) bound(argument);
        }

        bool IMethodProxy.IsBound => method is not null;

        void IMethodProxy.Bind(Delegate bound) => SetMethod(bound as Action<T>);

        void IMethodProxy.Unbind()
        {
            method = null;
            calls.Clear();
        }

        private void Call(T argument) => method?.Invoke(argument);

        private void Pend(T argument)
        {
            if (method is not null) method(argument);
            else calls.Add(argument);
        }
    }
}
