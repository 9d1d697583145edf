namespace Lumora.Game.Characters;

/// <summary>The daughter: she plays her win sequence after every need served.</summary>
public class Daughter : Character
{
    public override void OnStart() => playAnimOnSuccessNeed = true;
}
