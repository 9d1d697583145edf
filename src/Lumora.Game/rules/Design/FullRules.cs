/*
 * Declares the design's entities and its condition-to-action rules by name in the static
 * registries of GameRules, with Russian descriptions attached. Define runs six private groups,
 * each a series of chained calls that look up or create a rule and add to it. Nothing here holds a
 * condition object or a callback: each action name waits in GameRules until ImplementAction
 * supplies it, or is attached at once if it was supplied earlier. Names are compared ordinally, so
 * a name must match its implementation letter for letter, and renaming it on one side breaks the
 * link.
 */
namespace Lumora.Game.Rules.Design;

/// <summary>
/// The complete catalogue of the game's design in the rules language, with a one-sentence
/// description of each element. <see cref="Define"/> declares it in the shared registries of
/// <see cref="GameRules"/>; statements that share a condition add to one rule. It only declares:
/// an implementation registers the names it supplies.
/// </summary>
public sealed class FullRules
{
    /// <summary>
    /// The groups do not depend on each other, but their order is visible: StartGame logs its
    /// warnings and runs the entity bodies in the order the names first entered the registries. A
    /// second call would create no new rules or duplicate actions, yet it would append each
    /// description again.
    /// </summary>
    public void Define()
    {
        DefineCastAndNeeds();
        DefineLevelOutcome();
        DefineProgressAndLives();
        DefineBoostersAndObjects();
        DefineUpgrades();
        DefineItems();
    }

    private static void DefineCastAndNeeds()
    {
        // Each entity becomes a conditionless rule marked defined. Until ImplementEntity or
        // ImplementRule is called with the same name, StartGame logs it as not implemented.
        GameRules.ThereIs("Home").Description("Игровая сцена - дом.");
        GameRules.ThereIs("HomeArray").Description("Список домов, которые игрок проходит по порядку.");
        GameRules.ThereIs("PlayerCharacter").Description("Персонаж под управлением игрока.");
        GameRules.ThereAre("HomeCharacters").Description("Члены семьи, которые живут в доме.");
        GameRules.ThereAre("StoryCharacters").Description("Персонажи истории, которые приходят в дом в гости.");
        GameRules.ThereIs("HomeLevelsArray").Description("Список уровней каждого дома.");
        GameRules.ThereIs("PlayerHappinessWallet").Description("Кошелёк очков Счастья игрока.");
        GameRules.ThereIs("PlayerCrystalsWallet").Description("Кошелёк кристаллов игрока.");
        GameRules.ThereIs("TutorialSystem").Description("Система обучения, которая знакомит игрока с новыми механиками.");
        GameRules.Rule("CharactersHaveNeeds").Description("У персонажей появляются желания.");
        GameRules.ThereIs("CharacterNeedGenerator").Description("Генератор желаний персонажей на уровне.");

        GameRules.If("NewNeedAppear").Do("ShowNeedTimer")
            .Description("Когда у персонажа появляется новое желание, над ним показывается таймер желания.");
        GameRules.If("NewMechanicsAppear").Do("TriggerMechanicsTutorial")
            .Description("Когда на уровне появляется новая механика, запускается обучение этой механике.");
        // This rule and the next request the same action, so both wait under one name and a single
        // ImplementAction call serves them. The callback receives the rule name, NeedTimerFinished
        // or NeedHiddenItemDropped, and can tell the causes apart by it.
        GameRules.If("NeedTimerFinished").Do("CharacterNeedFail")
            .Description("Если таймер желания закончился, желание персонажа не выполнено.");
        GameRules.If("NeedHiddenItemDropped").Do("CharacterNeedFail")
            .Description("Если выброшен предмет, нужный для желания, желание персонажа не выполнено.");
        GameRules.If("CharacterNeedSatisfied").Do("CharacterNeedSuccess")
            .Description("Если желание персонажа выполнено, оно засчитывается как успешное.");
        GameRules.If("CharacterNeedSatisfied").Do("ReceiveHappinessPoints")
            .Description("За выполненное желание игрок получает очки Счастья.");
        // Only the first name selects the rule, so this adds to the CharacterNeedSatisfied rule
        // above, which ends up with four requested actions and three descriptions. The second name
        // is not stored: the actions run on the first condition alone, and a condition implemented
        // as NeedTimerIsOver85 would stay unclaimed and be logged by StartGame as not defined.
        GameRules.When("CharacterNeedSatisfied", "NeedTimerIsOver85").Do("ReceiveSmile").Do("ReceiveExtraHappinessPoints")
            .Description("Получение бонусной улыбки и дополнительных очков Счастья, если желание было выполнено быстро (осталось более 85% времени).");
    }

    private static void DefineLevelOutcome()
    {
        GameRules.ThereIs("GlobalLevelTarget").Description("Главная цель уровня.");
        GameRules.ThereIs("ExtraLevelTarget").Description("Дополнительная цель уровня.");
        GameRules.ThereIs("GlobalLevelTimer").Description("Общий таймер уровня.");
        GameRules.ThereIs("FailWindow").Description("Окно проигрыша уровня.");
        GameRules.ThereIs("VictoryWindow").Description("Окно победы на уровне.");

        GameRules.If("ExtraLevelTargetFail").Do("ShowFailWindow")
            .Description("Если дополнительная цель уровня не выполнена, показывается окно проигрыша.");
        // Two ways to end a level lead to one check. The check is not linked to a window here; the
        // windows follow from the separate conditions GlobalLevelTargetReached and
        // GlobalLevelTargetNotReached, which need their own implementations.
        GameRules.If("AllCharactersNeedsSatisfied").Do("CheckGlobalLevelTarget");
        GameRules.If("GlobalLevelTimerFinished").Do("CheckGlobalLevelTarget");
        GameRules.If("GlobalLevelTargetNotReached").Do("ShowFailWindow")
            .Description("Если главная цель уровня не достигнута, показывается окно проигрыша.");
        GameRules.If("GlobalLevelTargetReached").Do("ShowVictoryWindow")
            .Description("Если главная цель уровня достигнута, показывается окно победы.");
    }

    private static void DefineProgressAndLives()
    {
        GameRules.ThereIs("MainMenuWindow").Description("Главное меню игры.");
        GameRules.ThereAre("PlayerLives").Description("Жизни игрока.");
        GameRules.ThereIs("LifeRestoration").Description("Восстановление жизней со временем.");
        GameRules.ThereIs("DialogueSystem").Description("Система диалогов истории.");

        GameRules.If("ReturnToMainMenuAfterFail").Do("PlayerLoseLife").Do("StayOnSameLevel")
            .Description("После проигрыша игрок возвращается в главное меню, теряет жизнь и остаётся на том же уровне.");
        GameRules.If("ReturnToMainMenuAfterVictory").Do("MoveToNextLevel").Do("TriggerDialogueChain")
            .Description("После победы игрок возвращается в главное меню, переходит на следующий уровень и видит цепочку диалогов.");
        // A discrete rule reacts to the condition reporting a change to true, not to its staying
        // true, so a further lost life does not by itself run this action again.
        GameRules.If("PlayerLivesNotFull").Do("TriggerLifeRestorationTimer")
            .Description("Если жизни игрока не полные, запускается таймер восстановления жизни.");
        GameRules.If("InfinitePlayerLivesTrue").Do("NotLosePlayerLifeOnFail")
            .Description("Пока у игрока бесконечные жизни, он не теряет жизнь при проигрыше.");
    }

    private static void DefineBoostersAndObjects()
    {
        GameRules.ThereAre("BoostersCharges").Description("Заряды бустеров игрока.");
        // The chain order is the run order only for callbacks implemented before this declaration.
        // Callbacks supplied later are appended as their ImplementAction calls arrive, so if
        // LoseBoosterCharge is implemented before BoosterActivationTrue, it also runs first.
        GameRules.If("PlayerClickOnBooster").Do("BoosterActivationTrue").Do("LoseBoosterCharge").Do("TriggerBoosterEffect")
            .Description("Нажатие на бустер включает его, тратит один заряд и запускает его эффект.");

        GameRules.ThereAre("InteractiveObjects").Description("Объекты дома, с которыми может взаимодействовать игрок.");
        // The click only starts the walk. The interaction hangs on a second condition, so it waits
        // until PlayerApproachedObject turns true.
        GameRules.If("PlayerClickAnObject").Do("PlayerWalkToTheObject")
            .Description("Если игрок нажал на объект, персонаж игрока идёт к нему.");
        GameRules.When("PlayerApproachedObject").Do("PlayerInteractWObject")
            .Description("Когда персонаж игрока подошёл к объекту, он взаимодействует с ним.");
    }

    private static void DefineUpgrades()
    {
        GameRules.ThereIs("ObjectsUpgradeSystem").Description("Система улучшения объектов дома.");
        GameRules.ThereAre("ObjectCharacteristics").Description("Характеристики объектов дома.");
        GameRules.ThereIs("UpgradeDeliveryTimer").Description("Таймер доставки улучшения.");

        GameRules.If("PlayerClickOnObjectUpgrade", "PlayerHasEnoughHappinessCrystals").Do("TriggerUpgradeDeliveryTimer").Do("TakeHapinnessCrystals")
            .Description("Если игрок заказал улучшение объекта и ему хватает очков Счастья и кристаллов, запускается таймер доставки и списывается цена.");
        // UpgradeDeliveryTimerIsOver is an action name here and a condition name in the next rule.
        // Actions and conditions live in separate registries, so running this action does not
        // trigger that rule; the condition implemented under the name has to report true.
        GameRules.If("PlayerClickOnUpgradeDeliveryTimer", "PlayerHasEnoughCrystals").Do("UpgradeDeliveryTimerIsOver").Do("TakeCrystals")
            .Description("Если игрок нажал на таймер доставки и ему хватает кристаллов, доставка завершается сразу за кристаллы.");
        GameRules.When("UpgradeDeliveryTimerIsOver").Do("MoveObjectToNextUpgradeLevel").Do("UpdateObjectCharacteristics")
            .Description("Когда таймер доставки закончился, объект переходит на следующий уровень улучшения и его характеристики обновляются.");
    }

    private static void DefineItems()
    {
        GameRules.ThereAre("PlayerHands").Description("Руки персонажа игрока.");
        GameRules.ThereAre("InteractiveItems").Description("Предметы, которые персонаж игрока может взять в руки.");
        GameRules.ThereIs("HiddenObjectItemsGenerator").Description("Генератор спрятанных предметов на уровне.");

        GameRules.When("NewLevelStarts").Do("GenerateAllHiddenObjectItems")
            .Description("Когда начинается новый уровень, все спрятанные предметы расставляются по местам.");
        GameRules.If("PlayerClickAnItem").Do("PlayerWalkToTheItem")
            .Description("Если игрок нажал на предмет, персонаж игрока идёт к нему.");
        // The rule is keyed by PlayerApproachedItem, which BaseRules also uses. If both catalogues
        // are declared, one rule carries PlayerInteractWItem as well as PlayerPickUpItem.
        GameRules.When("PlayerApproachedItem", "PlayerFreeHandTrue").Do("PlayerPickUpItem")
            .Description("Когда персонаж игрока подошёл к предмету и у него есть свободная рука, он берёт предмет.");
        // This is a rule of its own, not an else branch of the one above: it runs when
        // PlayerFreeHandFalse turns true, whether or not an item was approached.
        GameRules.If("PlayerFreeHandFalse").Do("DoNotPickUpItem")
            .Description("Если свободной руки нет, персонаж игрока не берёт предмет.");
        GameRules.When("PlayerPickUpItem").Do("OccupyPlayerHand")
            .Description("Когда персонаж игрока взял предмет, предмет занимает одну руку.");
        // All three actions receive the same rule name and data provider, one after another. An
        // exception in one callback keeps the later ones from running.
        GameRules.If("PlayerClickAnItemInHand").Do("PlayerDropItem").Do("FreePlayerHand").Do("DestoyDroppedItem")
            .Description("Если игрок нажал на предмет в руке, персонаж выбрасывает его, рука освобождается, а выброшенный предмет исчезает.");
    }
}
