using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Devtools.Trends;

/// <summary>
/// Records a value every <see cref="tick"/> seconds of game time for its whole life, from its
/// start, and writes the samples as CSV lines (invariant numbers) into the data folder's "Arvolt"
/// folder: "name.csv", or the first free "name1.csv", "name2.csv", ... unless
/// <see cref="overwriteFile"/> is set. With <see cref="saveTrendOnDestroy"/> it saves when destroyed.
/// </summary>
public abstract class Trender : Component
{
    /// <summary>The folder under the data folder that the files go into.</summary>
    public const string FolderName = "Arvolt";

    public float tick = 1;

    public bool saveTrendOnDestroy;

    public bool overwriteFile;

    public string fileName = string.Empty;

    /// <summary>One line per sample, in time order.</summary>
    public abstract string[] DataToStrings();

    /// <summary>Takes one sample at <paramref name="time"/> (seconds of game time since the start).</summary>
    public abstract void GraphCurrentValue(float time);

    protected override void Start() => StartRoutine(Graph());

    protected override void OnDestroy()
    {
        if (saveTrendOnDestroy) Save();
    }

    /// <summary>Saves under <see cref="fileName"/>; an empty name is an error and writes nothing.</summary>
    public string? Save()
    {
        if (string.IsNullOrEmpty(fileName))
        {
            Log.Error("Cannot save an empty filename!");
            return null;
        }
        return Save(fileName);
    }

    /// <summary>Writes the samples; answers the file written, or none (nothing written).</summary>
    public string? Save(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
        {
            // A name is a file name in the folder, never a path that leads out of it.
            Log.Error("[Trender] '" + name + "' is not a file name; the trend was not saved");
            return null;
        }
        if ((Application?.DataFolder ?? Engine.Hosting.Application.Current?.DataFolder) is not { } dataFolder) return null;
        try
        {
            var folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            var candidate = name;
            for (var n = 1; !overwriteFile && File.Exists(Path.Combine(folder, candidate + ".csv")); n++)
                candidate = name + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, candidate + ".csv");
            var text = new System.Text.StringBuilder();
            foreach (var line in DataToStrings()) text.Append(line).Append('\n');
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Trender] The trend " + name + " could not be saved: " + e.Message);
            return null;
        }
    }

    private IEnumerator<object?> Graph()
    {
        while (true)
        {
            GraphCurrentValue(Time.Time);
            yield return new WaitSeconds(tick);
        }
    }

    protected static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
