using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Content;

/// <summary>House 1's meals, the baby's in her high chair too: each sits down and eats on screen, so the timed courses of the meal needs run in play.</summary>
public sealed class HouseOneMealsTests
{
    [Fact]
    public void EveryMealOfTheHouseHasItsSitDownAndEatingAnimation()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var needs = ContentServices.Attach(host.App, root!).Database.LoadAll<SceneObject>("House1/Needs").Select(o => o.GetComponent<Need>()!).ToList();

        var meals = needs.Where(n => n is FoodNeed or AppleNeed).ToList();
        Assert.True(meals.Count >= 11, "too few meals found: " + meals.Count);
        foreach (var meal in meals)
        {
            var (sit, eat) = meal switch
            {
                FoodNeed f => (f.animation, f.eatAnimation),
                AppleNeed a => (a.sitAnim, a.eatAnim),
                _ => (null, null),
            };
            Assert.True(sit is not null && eat is not null, meal.SceneObject.Name + " sits or eats off screen");
        }
        // The seated dinner stays at the table in its sit idle after eating.
        Assert.NotNull(needs.OfType<FoodNeedSpecial>().Single().sitAnimation);
    }
}
