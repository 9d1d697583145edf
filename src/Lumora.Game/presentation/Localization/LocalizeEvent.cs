using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Makes calls that depend on the language when its object starts: every "Any" entry and every
/// entry of the current language (<see cref="Localizer.Language"/>, read as it stands, without
/// initializing), in list order; when no entry named the current language, every "Default" entry
/// afterwards. "Any" entries never count as a match.
/// </summary>
public sealed class LocalizeEvent : Component
{
    public const string AnyLanguage = "Any";

    public const string DefaultLanguage = "Default";

    public List<LocalizedEvent?> events = new();

    protected override void Start()
    {
        var current = Localizer.Language();
        var matched = false;
        foreach (var entry in events)
        {
            if (entry is null) continue;
            if (entry.language == AnyLanguage)
            {
                entry.onLocalize?.Invoke();
            }
            else if (entry.language == current)
            {
                entry.onLocalize?.Invoke();
                matched = true;
            }
        }
        if (matched) return;
        foreach (var entry in events)
            if (entry is not null && entry.language == DefaultLanguage) entry.onLocalize?.Invoke();
    }
}
