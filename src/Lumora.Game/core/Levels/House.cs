using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Story.Phrases;

namespace Lumora.Game.Core.Levels;

/// <summary>
/// The root component of a house's template ("House1/House.prefab"): its objects, door, facade,
/// number of levels, gifts, sound pack and the level that stands for the end of its levels. The
/// house implementer makes the live house from the template and calls <see cref="Init"/>.
/// </summary>
public sealed class House : Component
{
    public Sprite? houseIcon;

    public CharacterPhrasesDatabase? characterPhrasesDatabase;

    /// <summary>Templates of the house's interactive objects.</summary>
    public List<HouseObject?> objects = new();

    public HouseDoor? door;

    /// <summary>The number of levels of the house.</summary>
    public int numLevels;

    /// <summary>The facade object, hidden when the camera zooms in.</summary>
    public SceneObject? facade;

    public HouseGifts? gifts;

    /// <summary>Stands for the end of the house's levels when the next level file is missing.</summary>
    public Level? emptyLevel;

    /// <summary>Added to the sound library by <see cref="Init"/>.</summary>
    public SoundsPack? sounds;

    /// <summary>The house set up last (a live house, never a template); null before the first.</summary>
    public static House? instance { get; private set; }

    public Sprite? HouseIcon => houseIcon;

    public CharacterPhrasesDatabase? CharacterPhrasesDatabase => characterPhrasesDatabase;

    /// <summary>Makes this the current house and adds its sounds to the library.</summary>
    public void Init()
    {
        instance = this;
        SFXLibrary.AddPack(sounds);
    }
}
