/*
 * Checks which animation clips the husband uses for a need, depending on the place he is sent to.
 * The four clips carry distinct names, so an assertion on the name shows whether a clip came from
 * the place or from the need. Each test sets the target place and the need's own clips first,
 * steps the host once, and only then hands the need over with NewNeed, which does the replacing.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Characters;

public class FamilyKindsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SkeletalSequenceSettings ownSit = new() { Name = "own sit" };
    private readonly SkeletalSequenceSettings ownDrink = new() { Name = "own drink" };
    private readonly SkeletalSequenceSettings placeSit = new() { Name = "place sit" };
    private readonly SkeletalSequenceSettings placeDrink = new() { Name = "place drink" };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flags run from a fully equipped place to no place at all. Sit and drink are looked up
    /// separately: in the second row the place names only a sit clip, so the drink clip stays the
    /// need's own.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, "place sit", "place drink")]
    [InlineData(true, true, true, false, "place sit", "own drink")]
    [InlineData(true, true, false, false, "own sit", "own drink")]
    [InlineData(true, false, false, false, "own sit", "own drink")]
    public void The_husband_takes_the_lemonade_clips_his_place_names_and_keeps_the_needs_own_otherwise(
        bool atPlace, bool textParameters, bool sit, bool drink, string expectedSit, string expectedDrink)
    {
        var husband = host.Scene.CreateObject("Husband").AddComponent<Husband>();
        var place = host.Scene.CreateObject("Bench").AddComponent<PointOfInterest>();
        if (textParameters)
        {
            var parameters = place.SceneObject.AddComponent<StringParameters>();
            if (sit) parameters.SetParameter(Husband.SitAnimationKey, placeSit);
            if (drink) parameters.SetParameter(Husband.DrinkAnimationKey, placeDrink);
        }
        // Must be set before NewNeed, which reads the place's parameters from it.
        if (atPlace) husband.targetPointForNeed = place;
        var need = husband.SceneObject.AddComponent<LemonadeNeed>();
        need.animation = ownSit;
        need.drinkAnimation = ownDrink;
        host.Step();

        husband.NewNeed(need);

        Assert.Equal(expectedSit, need.animation?.Name);
        Assert.Equal(expectedDrink, need.drinkAnimation?.Name);
        Assert.Same(need, husband.currentNeed);
        // Accepting the need also marks it to start, whichever clips were chosen.
        Assert.True(need.should_start);
    }

    [Fact]
    public void Another_need_at_a_lemonade_place_starts_unchanged()
    {
        var husband = host.Scene.CreateObject("Husband").AddComponent<Husband>();
        var place = host.Scene.CreateObject("Bench").AddComponent<PointOfInterest>();
        var parameters = place.SceneObject.AddComponent<StringParameters>();
        parameters.SetParameter(Husband.SitAnimationKey, placeSit);
        husband.targetPointForNeed = place;
        // A plain Need instead of a LemonadeNeed, at a place that does name a sit clip: it must be
        // accepted all the same, and the place's parameter must stay as it was.
        var need = husband.SceneObject.AddComponent<Need>();
        host.Step();

        husband.NewNeed(need);

        Assert.Same(need, husband.currentNeed);
        Assert.Same(placeSit, parameters.GetParameterValue<SkeletalSequenceSettings?>(Husband.SitAnimationKey, null));
    }
}
