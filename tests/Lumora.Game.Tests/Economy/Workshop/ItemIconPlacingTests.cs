/*
 * Checks the component that places a workshop picture, first on shipped prefabs and then on a bare
 * object without a picture. Each setter is followed at once by a look at the picture's own
 * transform, canvas group or sprite, with no frame stepped in between, so changes must take effect
 * inside the call.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Workshop;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The placing of the shipped workshop pictures: the authored offset and scale on the made picture, and the setters that change them later.</summary>
public sealed class ItemIconPlacingTests
{
    /// <summary>
    /// Loads the prefab from the repository's real content, so these tests also depend on the
    /// shipped files; the instance is made later by the host's scene.
    /// </summary>
    private static SceneObject Template(string path)
    {
        var database = new ContentDatabase(ContentRoot.FindInRepository()!);
        database.BeginSceneLoad();
        return database.Load<SceneObject>(path)!;
    }

    [Theory]
    [InlineData("House1/Workshop/Apples/Icon1.prefab")]
    [InlineData("House1/Workshop/BabyChair/Icon2.prefab")]
    public void TheSettersPlaceScaleFadeAndChangeThePicture(string path)
    {
        using var host = new HeadlessHost();
        var placing = host.Scene.Instantiate(Template(path)).GetComponent<ItemIconForInfoPanel>()!;
        var picture = RectTransform.Of(placing.icon!.SceneObject)!;
        // Instantiating alone must already have applied the authored values. Only X and Y of the
        // offset reach the anchored position.
        Assert.Equal(new Vector2(placing.offsetPosition.X, placing.offsetPosition.Y), picture.AnchoredPosition);
        Assert.Equal(placing.localScale, picture.Transform.LocalScale);

        // The Z of 7 has no place in a two-dimensional anchor and must not disturb X and Y.
        placing.SetOffsetPosition(new Vector3(12f, -30f, 7f));
        Assert.Equal(new Vector2(12f, -30f), picture.AnchoredPosition);
        // The property has to move the picture just as the method does, and also give back the
        // full three-part value.
        placing.OffsetPosition = new Vector3(-4f, 5f, 0f);
        Assert.Equal(new Vector2(-4f, 5f), picture.AnchoredPosition);
        Assert.Equal(new Vector3(-4f, 5f, 0f), placing.OffsetPosition);

        placing.SetLocalScale(new Vector3(0.8f, 0.8f, 1f));
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), picture.Transform.LocalScale);
        placing.LocalScale = new Vector3(1.2f, 1.1f, 1f);
        Assert.Equal(new Vector3(1.2f, 1.1f, 1f), picture.Transform.LocalScale);

        placing.SetAlpha(0.25f);
        Assert.Equal(0.25f, placing.GetComponent<CanvasGroup>()!.Alpha);

        var other = new Sprite("Other", new Texture("Other", 4, 4));
        placing.SetIcon(other);
        Assert.Same(other, placing.icon.Sprite);
    }

    /// <summary>
    /// The bare object has neither an icon nor a canvas group, so each call must get by without its
    /// target.
    /// </summary>
    [Fact]
    public void WithoutAPictureOrAGroupTheSettersKeepTheValuesAndChangeNothingElse()
    {
        using var host = new HeadlessHost();
        var placing = host.Scene.CreateObject("Bare").AddComponent<ItemIconForInfoPanel>();

        placing.SetOffsetPosition(new Vector3(3f, 4f, 0f));
        placing.SetLocalScale(new Vector3(2f, 2f, 1f));
        placing.SetAlpha(0.5f);
        placing.SetIcon(null);

        Assert.Equal(new Vector3(3f, 4f, 0f), placing.OffsetPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), placing.LocalScale);
        // The scale belongs to the picture alone: with none present, the value 2 is remembered but
        // the object carrying the component stays at 1.
        Assert.Equal(Vector3.One, placing.Transform.LocalScale);
    }
}
