using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Rules.Common;

public partial class Rules
{
    /// <summary>
    /// The complex rule of "o1 does a1 to o2", made on first use; the shared empty rule unless all
    /// three names are given. Only <see cref="TriggerEvent(string?, ObjectDelegate?, ObjectDelegate?)"/>
    /// with the three names joined reaches it.
    /// </summary>
    public static Rules If(string? o1, string? a1, string? o2)
    {
        if (string.IsNullOrEmpty(o1) || string.IsNullOrEmpty(a1) || string.IsNullOrEmpty(o2)) return empty;
        Start();
        var key = o1 + a1 + o2;
        if (!complexEvents.TryGetValue(key, out var rule)) complexEvents[key] = rule = new ComplexRule(o1, a1, o2);
        return rule;
    }

    /// <summary>Fires the complex rule under <paramref name="eventName"/> with the delegates of its two parties.</summary>
    public static void TriggerEvent(string? eventName, ObjectDelegate? o1, ObjectDelegate? o2)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (!complexEvents.TryGetValue(eventName, out var rule))
        {
            CustomDebug.LogWarning("There is no " + eventName + " complex event");
            return;
        }
        rule.Execute(o1 ?? ObjectDelegate.Get(null), o2 ?? ObjectDelegate.Get(null));
    }

    /// <summary>On a complex rule: object <paramref name="o3"/> then calls its method <paramref name="a2"/> (on <paramref name="o4"/>, when given). Other rules are left as they are.</summary>
    public Rules Then(string? o3, string? a2, string? o4)
    {
        if (string.IsNullOrEmpty(a2) || this is not ComplexRule complex) return this;
        complex.methodName = a2;
        complex.a2Name = a2;
        complex.o3Name = o3;
        complex.o4Name = o4;
        return this;
    }

    /// <summary>A predicate and the callback it releases, evaluated every frame.</summary>
    public sealed class AssociatedActions(Func<bool> condition, Action action)
    {
        public Func<bool> condition { get; } = condition;

        public Action action { get; } = action;

        public void Check()
        {
            if (condition()) action();
        }
    }

    /// <summary>"When o1 does a1 to o2, o3 does a2 (to o4)": carried out by a named method of the acting object's delegate.</summary>
    public sealed class ComplexRule : Rules
    {
        internal ComplexRule(string o1Name, string a1Name, string o2Name)
            : base(null, RuleType.empty)
        {
            this.o1Name = o1Name;
            this.a1Name = a1Name;
            this.o2Name = o2Name;
        }

        public string? methodName { get; internal set; }

        public string o1Name { get; }

        public string a1Name { get; }

        public string o2Name { get; }

        public string? o3Name { get; internal set; }

        public string? a2Name { get; internal set; }

        public string? o4Name { get; internal set; }

        /// <summary>
        /// The acting object is the first party, the second party, or the object named by
        /// <see cref="o3Name"/>; with a target it gets the other party (or the object named by
        /// <see cref="o4Name"/>) as the argument of its one-argument method.
        /// </summary>
        public void Execute(ObjectDelegate o1, ObjectDelegate o2)
        {
            ArgumentNullException.ThrowIfNull(o1);
            ArgumentNullException.ThrowIfNull(o2);
            var hasTarget = !string.IsNullOrEmpty(o4Name);
            if (string.Equals(o3Name, o1Name, StringComparison.Ordinal)) Act(o1, o2, hasTarget);
            else if (string.Equals(o3Name, o2Name, StringComparison.Ordinal)) Act(o2, o1, hasTarget);
            else Act(ObjectDelegate.Get(o3Name), ObjectDelegate.Get(o4Name), hasTarget);
        }

        private void Act(ObjectDelegate actor, ObjectDelegate target, bool hasTarget)
        {
            if (hasTarget) actor.Method<ObjectDelegate>(methodName)(target);
            else actor.Method(methodName)();
        }
    }
}
