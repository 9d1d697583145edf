/*
 * Checks how ContentPath turns a written path into a document path, a file name and an asset name.
 * TryNormalize comes first and answers either a path or a problem text; ToFileName then works on
 * the normalized path.
 */
using Lumora.Engine.Content;

namespace Lumora.Engine.Tests.Content;

public class ContentPathTests
{
    /// <summary>
    /// Only a final ".json" is dropped, and it is added back for the file: "Level3.asset" keeps its
    /// ending and maps to "Level3.asset.json".
    /// </summary>
    [Theory]
    [InlineData("Settings/ApplicationSettings", "Settings/ApplicationSettings", "Settings/ApplicationSettings.json")]
    [InlineData("Settings/ApplicationSettings.json", "Settings/ApplicationSettings", "Settings/ApplicationSettings.json")]
    [InlineData("House1/Levels/Level3.asset", "House1/Levels/Level3.asset", "House1/Levels/Level3.asset.json")]
    [InlineData("House1/House.prefab", "House1/House.prefab", "House1/House.prefab.json")]
    [InlineData("Menus//MainMenu/", "Menus/MainMenu", "Menus/MainMenu.json")]
    [InlineData("./Menus/./MainMenu", "Menus/MainMenu", "Menus/MainMenu.json")]
    public void NormalisesAndMapsToTheDocumentFile(string path, string normalized, string file)
    {
        Assert.True(ContentPath.TryNormalize(path, out var result, out _));
        Assert.Equal(normalized, result);
        Assert.Equal(file, ContentPath.ToFileName(result));
    }

    /// <summary>
    /// "House1/../../outside" enters one folder and climbs two, so it ends above the root. ".json"
    /// and "./" leave no name once reduced.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("House1/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("House1\\Levels\\Level1.asset")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Menus/Main\u0000Menu")]
    [InlineData(".json")]
    [InlineData("./")]
    public void RefusesPathsThatCouldLeaveTheRootOrNameNothing(string? path)
    {
        Assert.False(ContentPath.TryNormalize(path, out _, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    /// <summary>
    /// Both the folders and the extension go: "House1/Levels/Level3.asset" gives "Level3".
    /// </summary>
    [Theory]
    [InlineData("House1/Levels/Level3.asset", "Level3")]
    [InlineData("Settings/ApplicationSettings", "ApplicationSettings")]
    [InlineData("Boosters", "Boosters")]
    public void NamesAnAssetByItsLastSegment(string path, string name) => Assert.Equal(name, ContentPath.NameOf(path));
}
