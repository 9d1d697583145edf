using Lumora.Engine.Events;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// One entry of a <see cref="LocalizeEvent"/>: the calls to make under a language. Besides a
/// language's name, <see cref="language"/> may be "Any" (always) or "Default" (when no entry
/// matched the current language).
/// </summary>
[Serializable]
public sealed class LocalizedEvent
{
    public string language = string.Empty;

    /// <summary>The calls; may be empty.</summary>
    public CallList? onLocalize;
}
