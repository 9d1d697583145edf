using Lumora.Engine.Scenes;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Core.States;

/// <summary>
/// A condition that flips by itself after random spans of scaled engine time, each drawn
/// uniformly between the two given durations. It counts on an <see cref="Updater"/> object of the
/// running application, made by the constructor; <see cref="Dispose"/> removes it.
/// </summary>
public sealed class RandomCondition : ICondition, IDisposable
{
    private readonly float t1;
    private readonly float t2;
    private readonly Random random;
    private readonly Updater updater;
    private float countdown;
    private bool value;

    /// <param name="t1">The shortest span, in seconds.</param>
    /// <param name="t2">The longest span, in seconds.</param>
    /// <param name="random">The source of the spans; a new unseeded one when null.</param>
    /// <exception cref="InvalidOperationException">No application is running.</exception>
    public RandomCondition(float t1, float t2, Random? random = null)
    {
        this.t1 = t1;
        this.t2 = t2;
        this.random = random ?? new Random();
        countdown = Draw();
        updater = Updater.CreateUpdater(Tick, string.Empty, 0);
    }

    public event Action<bool>? OnChanged;

    public bool Value => value;

    /// <summary>Stops the flipping and destroys the updater object.</summary>
    public void Dispose()
    {
        if (updater.IsAlive()) updater.Stop();
    }

    private float Draw() => t1 + (t2 - t1) * (float)random.NextDouble();

    private void Tick()
    {
        countdown -= updater.Time.DeltaTime;
        if (countdown > 0) return;
        countdown = Draw();
        value = !value;
        OnChanged?.Invoke(value);
    }
}
