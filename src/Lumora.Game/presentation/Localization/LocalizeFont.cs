using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Localization;

/// <summary>Marks a text whose font would follow the language; every language shares the game's font, so it does nothing.</summary>
public sealed class LocalizeFont : Component
{
}
