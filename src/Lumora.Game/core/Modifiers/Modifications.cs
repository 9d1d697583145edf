using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Core.Modifiers;

/// <summary>A scene singleton without members, kept for scenes that carry it; nothing uses it.</summary>
public sealed class Modifications : MonoSingleton<Modifications>
{
}
