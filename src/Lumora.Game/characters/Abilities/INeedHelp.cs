namespace Lumora.Game.Characters.Abilities;

/// <summary>A receiver of the mother's help.</summary>
public interface INeedHelp
{
    bool NeedHelp();

    /// <summary>Starts being helped by <paramref name="helper"/>; true means accepted, and <paramref name="onFinish"/> will be called when the help ends.</summary>
    bool StartHelp(AbilityHelp helper, Action<bool> onFinish);

    void Aborted();
}
