/*
 * Guides the player through making apple puree for a food need that asks for it. InitInner looks
 * up the targets once, at registration; JobInner then picks one each frame from what the hands
 * hold and what the oven cooks. No step is remembered, so a dropped apple or an emptied oven moves
 * the hint back by itself.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The apple puree hint: the apples, the sink for a dirty apple, the oven, then the baby (its chair while carried).</summary>
public class RepeatPureeTutorial : RepeatTutorialBase
{
    public const string cookedApple = "CookedApple";

    public Oven? oven;
    public BabyChair? chair;
    public Sink? sink;
    public Apples? apples;

    /// <summary>
    /// A need for any other food is refused here, which leaves it to the kinds registered later.
    /// </summary>
    protected override bool IsAppropriateNeedInner(Need need) => need is FoodNeed food && CheckFoodTypeIsRequired(food.foodName);

    protected override void InitInner()
    {
        oven = FindItem<Oven>("Oven");
        chair = FindItem<BabyChair>("BabyChair");
        sink = FindItem<Sink>("Sink");
        apples = FindItem<Apples>("Apples");
    }

    public static bool CheckFoodTypeIsRequired(string? type) => string.Equals(type, cookedApple, StringComparison.Ordinal);

    /// <summary>A hand holds the apple puree.</summary>
    public bool CheckApplePureeExist() => (player?.leftHand is Food l && CheckFoodTypeIsRequired(l.foodType)) || (player?.rightHand is Food r && CheckFoodTypeIsRequired(r.foodType));

    public bool IsNeedFoodTypeCooking()
    {
        if (oven is not { cooking: true }) return false;
        // The oven lists raw names, so the prefix turns "Apple" into "CookedApple" before the
        // comparison.
        foreach (var raw in oven.nowCooking)
            if (CheckFoodTypeIsRequired("Cooked" + raw)) return true;
        return false;
    }

    protected override IEnumerator JobInner()
    {
        var character = Need?.GetComponent<Character>();
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                // Order matters: finished puree wins over a batch still cooking, and a cooking
                // batch keeps the finger away instead of sending the player for another apple.
                if (CheckApplePureeExist()) Point(character is Baby b ? ChairOrBaby(b, chair) : character);
                else if (IsNeedFoodTypeCooking()) ClearTarget();
                else if (Held<Apple>() is null) Point(apples);
                else if (HoldsClean<Apple>()) Point(oven, 0.236f, -1.151f);
                else if (sink is { inUse: false }) Point(sink, 0f, -0.15f);
            }
            yield return null;
        }
    }
}
