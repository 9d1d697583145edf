using System.Text.Json;

namespace Lumora.Engine.Audio;

/// <summary>
/// A sound described by parameters instead of recorded samples: a short effect
/// (<see cref="EffectRecipe"/>) or a music loop (<see cref="MusicRecipe"/>). Rendering is
/// deterministic: the same recipe and sample rate give the same samples on every machine.
/// The JSON form is documented in content/Sounds/README.md.
/// </summary>
public abstract record SoundRecipe
{
    /// <summary>Renders the recipe into a mono clip.</summary>
    public abstract AudioClip Render(string name, int sampleRate);

    /// <summary>Checks the parameters; throws <see cref="InvalidDataException"/> naming the first bad one.</summary>
    public abstract void Validate();

    /// <summary>
    /// Reads a recipe from its JSON text ("type" "effect", the default, or "music"). Unknown fields
    /// are ignored with one warning naming them; a malformed document or an out-of-range value
    /// throws <see cref="InvalidDataException"/>.
    /// </summary>
    /// <param name="origin">Names the recipe in messages (its file name).</param>
    public static SoundRecipe Parse(string json, string origin)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{origin}: not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{origin}: a recipe is one JSON object.");
            var reader = new RecipeJson(document.RootElement, origin);
            var type = reader.Text("type", "effect");
            SoundRecipe recipe = type switch
            {
                "effect" => EffectRecipe.Read(reader),
                "music" => MusicRecipe.Read(reader),
                _ => throw new InvalidDataException($"{origin}: 'type' must be \"effect\" or \"music\", not \"{type}\"."),
            };
            reader.WarnAboutUnknownFields();
            try
            {
                recipe.Validate();
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{origin}: {e.Message}", e);
            }
            return recipe;
        }
    }
}
