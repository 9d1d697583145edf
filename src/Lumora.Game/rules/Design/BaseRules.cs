namespace Lumora.Game.Rules.Design;

/// <summary>
/// The short catalogue of the game's design, without descriptions. It writes into the same
/// registries as <see cref="FullRules"/>, so the names both use meet in one rule.
/// </summary>
public sealed class BaseRules
{
    public void Define()
    {
        GameRules.ThereIs("Home");
        GameRules.ThereIs("PlayerCharacter");
        GameRules.ThereAre("OtherCharacters");
        GameRules.Rule("CharactersHaveNeeds");

        GameRules.If("CriticalNeedUnsatisfied").Then("Fail");
        GameRules.If("AllNeedsSatisfied").Then("Win");
        GameRules.If("NewNeedAppear").Then("ShowNeedTimer");
        GameRules.If("PlayerClickAnItem").Then("PlayerWalkToTheItem");
        GameRules.When("PlayerApproachedItem").Do("PlayerInteractWItem");
        GameRules.If("PlayerClickAnPerson").Then("PlayerWalkToThePerson");
        GameRules.When("PlayerApproachedPerson").Do("PlayerInteractWPerson");
    }
}
