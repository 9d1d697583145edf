using System.Runtime.CompilerServices;
using Lumora.Engine.Audio;
using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Hosting;

/// <summary>
/// An application's content: the document database (also its scene document source), the sprite
/// library over "Sprites/" (painted recipes kept in the application's data folder, under
/// <see cref="SpriteCacheFolderName"/>) and the sound library over "Sounds/" of the same content folder (rendered
/// music kept under <see cref="SoundCacheFolderName"/>), with
/// sprite and sound names in documents resolved through the libraries. One per application, made by
/// <see cref="Attach"/>; the window and headless game tests attach the same way.
/// </summary>
public sealed class ContentServices
{
    private static readonly ConditionalWeakTable<Application, ContentServices> attached = new();

    /// <summary>The folder of the data folder that painted sprite recipes are kept in.</summary>
    public const string SpriteCacheFolderName = "SpriteCache";

    /// <summary>The folder of the data folder that rendered music is kept in.</summary>
    public const string SoundCacheFolderName = "SoundCache";

    private ContentServices(string root, string dataFolder)
    {
        Root = root;
        Database = new ContentDatabase(root);
        Sprites = new SpriteLibrary(Path.Combine(root, "Sprites"), cacheFolder: Path.Combine(dataFolder, SpriteCacheFolderName));
        Sounds = new SoundLibrary(Path.Combine(root, "Sounds"), cacheFolder: Path.Combine(dataFolder, SoundCacheFolderName));
        Database.RegisterNamedResolver(typeof(Sprite), name => Sprites.Get(name));
        Database.ReadSpriteAhead = Sprites.ReadAhead;
        Database.RegisterNamedResolver(typeof(AudioClip), name => Sounds.Get(name));
    }

    public string Root { get; }

    public ContentDatabase Database { get; }

    public SpriteLibrary Sprites { get; }

    public SoundLibrary Sounds { get; }

    /// <summary>Gives <paramref name="app"/> the content of <paramref name="root"/> and makes it the scene document source. Attaching twice keeps the first.</summary>
    public static ContentServices Attach(Application app, string root)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (attached.TryGetValue(app, out var existing)) return existing;
        var services = new ContentServices(Path.GetFullPath(root), app.DataFolder);
        attached.Add(app, services);
        app.Scenes.DocumentSource = services.Database;
        return services;
    }

    /// <summary>The content attached to <paramref name="app"/>, or null before <see cref="Attach"/>.</summary>
    public static ContentServices? Of(Application app) => attached.TryGetValue(app, out var s) ? s : null;
}
