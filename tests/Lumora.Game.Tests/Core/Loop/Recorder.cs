using Lumora.Game.Core.Loop;

namespace Lumora.Game.Tests.Core.Loop;

/// <summary>An updatable that writes down every delta it is given, and may act during its tick.</summary>
internal sealed class Recorder : IUpdatable
{
    public Recorder(UpdateType type, string name = "")
    {
        UpdateType = type;
        Name = name;
    }

    public string Name { get; }

    public UpdateType UpdateType { get; set; }

    public float DeltaTime { get; private set; }

    public List<float> Deltas { get; } = new();

    public Action? During { get; set; }

    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        Deltas.Add(deltaTime);
        During?.Invoke();
    }

    public override string ToString() => Name;
}
