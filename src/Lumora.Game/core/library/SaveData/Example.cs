using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Library.SaveData;

/// <summary>The sample of a stored record in use: loads "TestKey" when created and renames it when it starts.</summary>
public sealed class Example : Component
{
    private ExampleData? exampleData;

    protected override void Awake() => exampleData = new ExampleData();

    protected override void Start()
    {
        if (exampleData is not null) exampleData.Name = "New Name";
    }
}
