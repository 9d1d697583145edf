/*
 * Starts every live member of a list, either implementing or resetting it, and tracks which ones
 * report success. Each pass builds a ListRun, publishes it as the module's current run and calls
 * the members in order, handing each a callback into that run. The module's routines then poll
 * StillWaiting once a frame and move on when it returns false. The queue of names is shared by the
 * passes: a name enters before its member starts and leaves on success.
 */
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Modules;

public sealed partial class ImplementModule
{
    private ListRun ImplementList(List<ImplementerBase> list)
    {
        CustomDebug.LogError("[Impl] Implement list");
        var run = currentRun = new ListRun(this, list, resetting: false);
        foreach (var member in run.Members)
        {
            // Queued before the call because a member may report inside Implement; queued
            // afterwards, its name would stay in the queue after success.
            Enqueue(member);
            try
            {
                member.Implement(dataBus, ok => run.Report(member, ok));
            }
            catch (Exception e)
            {
                // The exception stops here so the remaining members still start. A member that
                // threw before reporting success stays missing, which keeps the run waiting.
                Log.Exception(e, "[Impl] " + member.Name + " failed while implementing");
            }
        }
        return run;
    }

    private ListRun ResetList(List<ImplementerBase> list)
    {
        var run = currentRun = new ListRun(this, list, resetting: true);
        CustomDebug.LogError("Resetting " + run.Members.Count);
        for (var i = 0; i < run.Members.Count; i++)
        {
            var member = run.Members[i];
            Enqueue(member);
            CustomDebug.LogError(i + ") Reset " + member.Name);
            try
            {
                member.Reset(ok => run.Report(member, ok));
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Impl] " + member.Name + " failed while resetting");
            }
        }
        return run;
    }

    private void Enqueue(ImplementerBase member)
    {
        if (!queue.Contains(member.Name)) queue.Add(member.Name);
    }

    /// <summary>One pass over a list (implement or reset): who has reported success, and the wait for the rest.</summary>
    private sealed class ListRun
    {
        private readonly ImplementModule module;
        private readonly bool resetting;
        private readonly HashSet<ImplementerBase> succeeded = new();
        private readonly float started;
        private bool logged;

        public ListRun(ImplementModule module, List<ImplementerBase> list, bool resetting)
        {
            this.module = module;
            this.resetting = resetting;
            // Counts only members alive at this moment, in a list separate from the module's, so
            // later changes to that list don't alter the total that Done compares against.
            foreach (var member in list)
                if (member.IsAlive()) Members.Add(member);
            started = module.Time.RealtimeSinceStartup;
        }

        public List<ImplementerBase> Members { get; } = new();

        /// <summary>
        /// An empty run is done at once (0 == 0); with three members, two successes still leave it
        /// waiting.
        /// </summary>
        public bool Done => succeeded.Count == Members.Count;

        public void Report(ImplementerBase member, bool ok)
        {
            if (!ok)
            {
                // A failure is only logged: the member stays in the queue and a later success from
                // it still counts.
                Log.Error((resetting ? "[Impl] Resetting fail: " : "[Impl] Implementation fail: ") + member.Name);
                return;
            }
            // A member counts once: a second success must not let the list finish before another member reported.
            if (!succeeded.Add(member)) return;
            module.queue.Remove(member.Name);
            CustomDebug.LogWarning((resetting ? "Reseted " : "[Impl] Implemented ") + member.Name + " " + succeeded.Count);
            if (Done) CustomDebug.LogError("[Impl] Done");
        }

        /// <summary>True while a member has not reported success; logs the missing ones once when they take too long.</summary>
        public bool StillWaiting()
        {
            if (Done) return false;
            // With the default of 10 s, a run started at 5 s logs at the first poll from 15 s on,
            // then keeps waiting silently.
            if (!logged && module.Time.RealtimeSinceStartup - started >= module.ReportMissingAfter)
            {
                logged = true;
                Log.Error($"[Impl] Still waiting after {module.ReportMissingAfter.ToString("0.#", CultureInfo.InvariantCulture)} s for {Describe()}");
            }
            return true;
        }

        public string Describe() => (resetting ? "the reset of " : "the set-up of ") + Missing();

        private string Missing() => string.Join(", ", Members.Where(m => !succeeded.Contains(m)).Select(m => m.Name));
    }
}
