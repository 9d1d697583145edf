using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Transitions;
using Lumora.Game.Story.Phrases;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Every random source the house plays by (where characters stand and idle, where hidden objects
/// go, the library's ranges and pools, the pacifiers' breaking, the popup phrases), seeded for one
/// test and put back as they were when it is disposed. A run left with one unseeded source wins
/// by a few points more or less each time. So does one that waits on a worker thread: the glow of
/// a house object's change (the apples' regrowth makes its change at the glow's peak) is blurred
/// on the calling thread while the dice are seeded, so the change lands on the same frame each run.
/// </summary>
public sealed class HouseDice : IDisposable
{
    private readonly Random places = PointOfInterest.RandomSource;
    private readonly Random idles = Character.RandomSource;
    private readonly Random hiding = ImplementHiddenObjects.RandomSource;
    private readonly Random pacifiers = BrokablePacifiers.RandomSource;
    private readonly Random phrases = PopupDialoguesModule.RandomSource;
    private readonly Random library = LibraryRandom.Source;
    private readonly Func<Action, Task> blurWorker = BlurTextureGenerator.runWorker;

    /// <summary>Seeds every source, each from its own offset of <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed + 1);
        ImplementHiddenObjects.RandomSource = new Random(seed + 2);
        BrokablePacifiers.RandomSource = new Random(seed + 3);
        PopupDialoguesModule.RandomSource = new Random(seed + 4);
        LibraryRandom.Source = new Random(seed + 5);
        BlurTextureGenerator.runWorker = static work =>
        {
            var task = new Task(work);
            task.RunSynchronously();
            return task;
        };
    }

    public void Dispose()
    {
        PointOfInterest.RandomSource = places;
        Character.RandomSource = idles;
        ImplementHiddenObjects.RandomSource = hiding;
        BrokablePacifiers.RandomSource = pacifiers;
        PopupDialoguesModule.RandomSource = phrases;
        LibraryRandom.Source = library;
        BlurTextureGenerator.runWorker = blurWorker;
    }
}
