using Lumora.Engine.Scenes;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The house's recommendation object ("House" + h + "/Recommendations.prefab"): without it the
/// journal never marks a card, so it never opens by itself after a level.
/// </summary>
public sealed class Recommendations : Component
{
    /// <summary>Set by the journal at start-up.</summary>
    public JournalPanelControl? journal;

    /// <summary>Authored per level; no rule reads it.</summary>
    public List<Recommendation> recommendations = new();

    /// <summary>Marks the card the journal recommends.</summary>
    public void ApplyRecommendations() => journal?.SelfRecommend();

    [Serializable]
    public sealed class Recommendation
    {
        public int level;
        public List<RecommendationSetting> settings = new();
    }

    [Serializable]
    public sealed class RecommendationSetting
    {
        public List<string> items = new();
        public int level;
    }
}
