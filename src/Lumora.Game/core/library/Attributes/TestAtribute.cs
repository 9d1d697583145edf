using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Library.Attributes;

/// <summary>A test component: reads the text of <see cref="StringEnum.Asdf"/> when it starts.</summary>
public sealed class TestAtribute : Component
{
    protected override void Start() => StringValueAttribute.GetStringValue(StringEnum.Asdf);
}
