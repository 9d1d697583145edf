using System.Runtime.InteropServices;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

public sealed partial class Physics2DWorld
{
    private readonly List<TriggerPair> exits = new();
    private readonly List<TriggerPair> enters = new();
    private List<TriggerPair> previousPairs = new();
    private List<TriggerPair> currentPairs = new();
    private int pairsVersion = -1;

    /// <summary>
    /// The physics step after each fixed step: finds the overlapping pairs in which at least one
    /// collider is a trigger, compares them with the previous step's and calls the receivers.
    /// A collider that left the world (disabled, deactivated, destroyed) leaves its pairs, which
    /// gives their exits. Exits are called before enters, each group in pair order (the lower
    /// instance id first), and for one pair the lower collider's object hears first.
    /// </summary>
    internal void Step()
    {
        Sync();
        if (pairsVersion == contentVersion) return;
        pairsVersion = contentVersion;
        FindTriggerPairs(currentPairs);
        CollectionsMarshal.AsSpan(currentPairs).Sort();

        exits.Clear();
        enters.Clear();
        int p = 0, q = 0;
        while (p < previousPairs.Count || q < currentPairs.Count)
        {
            if (q == currentPairs.Count || (p < previousPairs.Count && previousPairs[p].Key < currentPairs[q].Key)) exits.Add(previousPairs[p++]);
            else if (p == previousPairs.Count || currentPairs[q].Key < previousPairs[p].Key) enters.Add(currentPairs[q++]);
            else
            {
                p++;
                q++;
            }
        }
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();

        // Receivers may enable, disable, move or destroy colliders; the pair lists above are
        // settled already, and such changes are seen at the next step.
        for (var i = 0; i < exits.Count; i++)
        {
            var pair = exits[i];
            Deliver(pair.A, pair.B, enter: false);
            Deliver(pair.B, pair.A, enter: false);
        }
        for (var i = 0; i < enters.Count; i++)
        {
            var pair = enters[i];
            Deliver(pair.A, pair.B, enter: true);
            Deliver(pair.B, pair.A, enter: true);
        }
        exits.Clear();
        enters.Clear();
    }

    private void FindTriggerPairs(List<TriggerPair> pairs)
    {
        var g = grid;
        if (g.Columns == 0) return;
        for (var i = 0; i < g.Count; i++)
        {
            var self = g.Items[i];
            if (!self.IsTrigger || !self.HasShape) continue;
            var box = g.Bounds[i];
            g.CellRange(box, out var column0, out var row0, out var column1, out var row1);
            var stamp = g.NextStamp();
            g.Stamps[i] = stamp;
            for (var row = row0; row <= row1; row++)
            {
                for (var column = column0; column <= column1; column++)
                {
                    var cell = row * g.Columns + column;
                    for (int k = g.CellStart[cell], end = g.CellStart[cell + 1]; k < end; k++)
                    {
                        var j = g.CellItems[k];
                        if (g.Stamps[j] == stamp || g.IsLoose[j]) continue;
                        g.Stamps[j] = stamp;
                        TryAddPair(i, j, box, pairs);
                    }
                }
            }
            for (var k = 0; k < g.LargeCount; k++)
            {
                var j = g.LargeItems[k];
                if (j != i) TryAddPair(i, j, box, pairs);
            }
            for (var k = 0; k < g.LooseCount; k++)
            {
                var j = g.LooseItems[k];
                if (j != i) TryAddPair(i, j, box, pairs);
            }
        }
    }

    private void TryAddPair(int i, int j, Box box, List<TriggerPair> pairs)
    {
        var other = grid.Items[j];
        // Two triggers meet from both sides; the lower index reports the pair.
        if (other.IsTrigger && j < i) return;
        if (!grid.Bounds[j].Overlaps(box)) return;
        var self = grid.Items[i];
        if (!Collider2D.ShapesOverlap(self, other)) return;
        pairs.Add(i < j ? new TriggerPair(self, other) : new TriggerPair(other, self));
    }

    private static void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        var components = self.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerReceiver2D receiver || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) receiver.OnTriggerEnter2D(other);
                else receiver.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{(enter ? nameof(ITriggerReceiver2D.OnTriggerEnter2D) : nameof(ITriggerReceiver2D.OnTriggerExit2D))} on '{c.SceneObject.Name}'");
            }
        }
    }

    /// <summary>Two overlapping colliders, the lower instance id first; ordered by that pair of ids.</summary>
    private readonly struct TriggerPair : IComparable<TriggerPair>
    {
        public TriggerPair(Collider2D a, Collider2D b)
        {
            A = a;
            B = b;
            Key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        }

        public long Key { get; }

        public Collider2D A { get; }

        public Collider2D B { get; }

        public int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
    }
}
