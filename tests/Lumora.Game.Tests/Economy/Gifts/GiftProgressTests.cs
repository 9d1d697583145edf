/*
 * Checks how a house's milestones are cut into groups and what the gift bar then draws, stores and
 * signals. The bar tests build a GiftsFixture, set the milestones, store a claim if the case needs
 * one, call Init and only then report a level, which makes the bar draw itself. They use levels 3,
 * 6, 10, 14, 18 and 25 in groups of three, so the groups end at 10 and 25.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Gifts;

namespace Lumora.Game.Tests.Economy.Gifts;

public class GiftProgressTests
{
    /// <summary>
    /// A rest smaller than the minimum joins the group before it: 9 in fours leaves 1, below 2, so
    /// the sizes are 4 and 5, while 10 leaves 2, which stands alone. A group size of 0 counts as 1,
    /// and the last single of three is then merged, giving 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 2, new[] { 3, 3 })]
    [InlineData(10, 4, 2, new[] { 4, 4, 2 })]
    [InlineData(9, 4, 2, new[] { 4, 5 })]
    [InlineData(5, 4, 2, new[] { 5 })]
    [InlineData(3, 0, 2, new[] { 1, 2 })]
    public void MilestonesAreCutIntoGroupsWithTheRestInTheLastOne(int count, int inGroup, int minimum, int[] sizes)
    {
        var groups = HouseGifts.Groups(count, inGroup, minimum);

        Assert.Equal(sizes, groups.Select(g => g.size));
        Assert.Equal(count, groups.Sum(g => g.size));
    }

    [Fact]
    public void BetweenMilestonesTheBarShowsTheGroupAndFillsOneStepAfterTheDialogues()
    {
        using var f = new GiftsFixture();
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        f.Init();

        f.ReportLevel(12);

        // Index 3 is the milestone at level 14, the first one past level 12.
        Assert.Equal(3, f.Economy.Settings.GetInt(GiftProgress.CurrentGiftKey, 99));
        Assert.Equal("2", f.Bar.lblMilestone!.Value);
        // The second group runs from 10 to 25, a span of 15, so levels 14 and 18 lie at 4/15 and
        // 8/15. The last milestone is the bar's end and gets no marker.
        Assert.Equal(new[] { 4f / 15, 8f / 15 }, f.Bar.MarkerPositions);
        var left = -GiftsFixture.FillWidth / 2;
        Assert.Equal(new[] { left + 4f / 15 * GiftsFixture.FillWidth, left + 8f / 15 * GiftsFixture.FillWidth },
            f.Bar.Markers.Select(m => Lumora.Engine.UI.RectTransform.Of(m).AnchoredPosition.X), new FloatComparer());
        // The fill waits one level behind, at (11 - 10) / 15, until the dialogues finish; it then
        // moves to (12 - 10) / 15 in about a second.
        Assert.Equal(1f / 15, f.Bar.Fill, 5);
        Assert.Equal(0, f.Count(GameActions.GiftClaimed));

        f.DialogsFinished();
        f.StepSeconds(0.5f);
        Assert.InRange(f.Bar.Fill, 1f / 15, 2f / 15);
        Assert.Equal(0, f.Count(GameActions.GiftClaimed));
        f.StepSeconds(0.6f);

        Assert.Equal(2f / 15, f.Bar.Fill, 5);
        Assert.Equal(1, f.Count(GameActions.GiftClaimed));
        Assert.False(f.Bar.SequenceRunning);
    }

    [Fact]
    public void PastEveryMilestoneThereIsNoCurrentGiftAndNothingToWaitFor()
    {
        using var f = new GiftsFixture();
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        f.Init();

        f.ReportLevel(26);

        // The default of 99 tells a stored -1 from a key that was not written.
        Assert.Equal(-1, f.Economy.Settings.GetInt(GiftProgress.CurrentGiftKey, 99));
        Assert.Empty(f.Bar.Markers);
        Assert.Equal(1, f.Count(GameActions.GiftClaimed));
    }

    [Fact]
    public void AClaimedMilestoneDrawsItsGroupAtOnceOnItsOwnScale()
    {
        using var f = new GiftsFixture();
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        f.Economy.Settings.SetInt(GiftProgress.ClaimedKey(3, 1), 1);
        f.Init();

        f.ReportLevel(14);

        // Here the scale starts at 11, not 10: 25 - 11 is 14, and levels 14 and 18 lie 3 and 7
        // along it.
        Assert.Equal(new[] { 3f / 14, 7f / 14 }, f.Bar.MarkerPositions);
        Assert.Equal(3f / 14, f.Bar.Fill, 5);
        // The second and last of the two groups.
        Assert.Equal("2", f.Bar.lblMilestone!.Value);
        Assert.Equal(1, f.Count(GameActions.GiftClaimed));
    }

    [Theory]
    [InlineData(1, 6, "1")]
    [InlineData(2, 10, "2")]
    [InlineData(5, 25, "2")]
    public void AClaimedMilestoneNumbersTheGroupTheBarDraws(int claimed, int level, string label)
    {
        using var f = new GiftsFixture();
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        f.Economy.Settings.SetInt(GiftProgress.ClaimedKey(claimed, 1), 1);
        f.Init();

        f.ReportLevel(level);

        // The middle gift of group 1 keeps group 1; the last of group 1 moves the bar on to group 2; the last of the last group has no next.
        Assert.Equal(label, f.Bar.lblMilestone!.Value);
    }

    [Fact]
    public void TheBarIsBuiltAgainForTheLevelAfterASoftReset()
    {
        using var f = new GiftsFixture();
        f.Milestones(3, 2, 3, 6, 10, 14, 18, 25);
        f.Init();
        f.ReportLevel(12);
        f.Step();

        // The reset lets the controller take a new level; the bar must drop the markers drawn for
        // level 12.
        Lumora.Game.Core.Levels.LevelController.Instance.Reset();
        f.Step(2);
        f.ReportLevel(26);

        Assert.Equal(-1, f.Economy.Settings.GetInt(GiftProgress.CurrentGiftKey, 99));
        Assert.Empty(f.Bar.Markers);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Values equal within the tolerance must share a hash code, so a constant is returned.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
