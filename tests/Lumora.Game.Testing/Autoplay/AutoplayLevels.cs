using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The levels the autoplayer is tried on, kept beside it ("AutoplayContent/"), with the game's
/// sprites: house 1's sample level and its family level, each with a happiness target and an
/// extra goal, and a level of test-only <see cref="FetchNeed"/>s. A level is handed to the game as the bus's "TestLevel",
/// which the level flow plays in place of the stored one.
/// </summary>
public static class AutoplayLevels
{
    /// <summary>The path of the level of <see cref="FetchNeed"/>s in house 1 under "AutoplayContent/".</summary>
    public const string House1Sample = "House1/Levels/AutoplayLevel.asset";

    /// <summary>The path of house 1's sample level (the baby's meal, the husband's repair) with goals under "AutoplayContent/".</summary>
    public const string House1SampleWithGoals = "House1/Levels/SampleLevel.asset";

    /// <summary>The path of house 1's kitchen sample level (every path of the kitchen) with goals under "AutoplayContent/".</summary>
    public const string House1KitchenWithGoals = "House1/Levels/KitchenLevel.asset";

    /// <summary>The path of the level of the baby's care (milk, diaper, sleep, pacifier, bath) under "AutoplayContent/".</summary>
    public const string House1Baby = "House1/Levels/BabyLevel.asset";

    /// <summary>The path of house 1's family level (a cartoon, homework help and lemonades, the shipped needs) with goals under "AutoplayContent/".</summary>
    public const string House1Family = "House1/Levels/FamilyLevel.asset";

    /// <summary>Loads a level of "AutoplayContent/", its sprites from <paramref name="app"/>'s content.</summary>
    public static Level Load(Application app, string path = House1Sample)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "AutoplayContent");
        var database = new ContentDatabase(root);
        if (ContentServices.Of(app) is { } content) database.RegisterNamedResolver(typeof(Sprite), name => content.Sprites.Get(name));
        return database.Load<Level>(path);
    }

    /// <summary>Makes the game play <paramref name="level"/> at its next level look-up (the assembler publishes an empty "TestLevel" at every loading cycle).</summary>
    public static void PlayNext(IDataBus bus, Level level) =>
        bus.GetProviderAsync<Level>("TestLevel", provider => ((DataBox)provider).Set("TestLevel", level));

    /// <summary>
    /// Makes the game play <paramref name="level"/> at every level look-up, also after each soft
    /// reset. The assembler publishes "TestLevel" emptied at the reset, in the frame of
    /// <see cref="GameActions.Finish"/>: taken off the bus at <see cref="GameActions.Finish"/>, the
    /// provider answers a request made then as it comes back, before the level flow asks for it.
    /// </summary>
    public static void PlayEveryTime(IDataBus bus, Level level)
    {
        IDataProvider? published = null;
        void Ask() => bus.GetProviderAsync<Level>("TestLevel", provider =>
        {
            published = provider;
            ((DataBox)provider).Set("TestLevel", level);
        });
        Ask();
        bus.OnSignal(GameActions.Finish, (_, _) =>
        {
            if (published is not null) bus.RemoveDataProvider<Level>("TestLevel", published);
            published = null;
            Ask();
        });
    }
}
