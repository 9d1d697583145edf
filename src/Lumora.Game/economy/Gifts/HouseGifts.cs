using Lumora.Engine.Content;
using GiftKind = Lumora.Game.Economy.Gifts.Gift;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A house's chapter gifts: the milestones, each handed out when the player reaches its level,
/// in ascending order of level, and how the gift bar cuts them into groups.
/// </summary>
public sealed class HouseGifts : DataAsset
{
    /// <summary>The milestones, in ascending order of <see cref="Settings.level"/>.</summary>
    public List<Settings> gifts = new();

    /// <summary>Milestones per group (1 or more).</summary>
    public int numInGroup = 2;

    /// <summary>The smallest group made from what is left at the end.</summary>
    public int minInGroup = 2;

    /// <summary>One milestone.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>The level number at which the milestone is handed out.</summary>
        public int level;

        /// <summary>Shown as the super gift.</summary>
        public bool super;

        public List<Gift> gifts = new();
    }

    /// <summary>One reward of a milestone: a gift and its amount.</summary>
    [Serializable]
    public sealed class Gift
    {
        public GiftKind? gift;
        public int num;
    }

    /// <summary>
    /// The groups of <paramref name="count"/> milestones as (first index, size): while
    /// <paramref name="inGroup"/> + <paramref name="minimum"/> or more are left, the next
    /// <paramref name="inGroup"/> form a group; the rest form the last one. A group size below 1 is
    /// taken as 1, so the cutting always advances.
    /// </summary>
    public static List<(int start, int size)> Groups(int count, int inGroup, int minimum)
    {
        inGroup = Math.Max(1, inGroup);
        minimum = Math.Max(0, minimum);
        var groups = new List<(int, int)>();
        var start = 0;
        while (count - start >= inGroup + minimum)
        {
            groups.Add((start, inGroup));
            start += inGroup;
        }
        if (start < count) groups.Add((start, count - start));
        return groups;
    }
}
