/*
 * Tests the recorders that sample a value of another component, found by name, and save it as CSV.
 * Scene builds a host with a Mover whose values are known, and a remote field points a
 * FloatTrender or VectorTrender at it. Stepping the host takes the samples; Save, or the
 * destruction of the recorder, writes them to a folder below the host's data folder. The tests
 * then compare the sampled keys, the file names or the written text.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Devtools.Trends;

namespace Lumora.Game.Tests.Devtools.Trends;

public sealed class TrenderTests
{
    /// <summary>
    /// Offers a vector field and a whole-number property, so both kinds of member are read through
    /// one path syntax. The values all differ, which makes a mixed-up axis show.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 speed = new(0.5f, 2, 3);

        public int Count { get; set; } = 7;
    }

    /// <summary>
    /// The caller takes over the host and has to dispose it; the tests do so with a using block
    /// around their work.
    /// </summary>
    private static (HeadlessHost Host, Mover Mover) Scene()
    {
        var host = new HeadlessHost();
        var mover = host.Scene.CreateObject("Mover").AddComponent<Mover>();
        return (host, mover);
    }

    private static string Folder(HeadlessHost host) => Path.Combine(host.App.DataFolder, Trender.FolderName);

    /// <summary>
    /// Member and axis go by name, the axis in either case, and the integer Count arrives as a
    /// float. A vector without w, an unknown member and an empty path give 0 instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("speed.x", 0.5f)]
    [InlineData("speed.Y", 2f)]
    [InlineData("Count", 7f)]
    [InlineData("speed.w", 0f)]
    [InlineData("nothing.x", 0f)]
    [InlineData("", 0f)]
    public void APathIsReadByNameAndWhatCannotBeReadIsZero(string path, float value)
    {
        var (host, mover) = Scene();
        using (host)
        {
            var field = new RemoteFloatField { targetScript = mover, fieldName = path };
            Assert.Equal(value, field.Value);
            // Without a target script the result is 0 too, even for a path that would be valid.
            Assert.Equal(0f, new RemoteFloatField { fieldName = path }.Value);
        }
    }

    [Fact]
    public void SamplesAreTakenEveryTickAndAChangedPathIsFollowedAtTheNextSample()
    {
        var (host, mover) = Scene();
        using (host)
        {
            var trender = mover.SceneObject.AddComponent<FloatTrender>();
            trender.target = new RemoteFloatField { targetScript = mover, fieldName = "speed.x" };
            // Samples come at the start and then once a second, so 1.5 s holds two of them. The
            // path changes between samples, and the third, taken in the following second, already
            // reads Count as 7.
            host.StepSeconds(1.5f);
            trender.target.fieldName = "Count";
            host.StepSeconds(1f);
            Assert.Equal(new[] { 0.5f, 0.5f, 7f }, trender.trend.keys.Select(k => k.value));
        }
    }

    [Fact]
    public void ANameTakenTwiceWritesTheNextNumberedFileAndOverwritingReplacesIt()
    {
        var (host, mover) = Scene();
        using (host)
        {
            var trender = mover.SceneObject.AddComponent<VectorTrender>();
            trender.target = new RemoteVectorField { targetScript = mover, fieldName = "speed" };
            trender.fileName = "run";
            host.Step();
            // The plain name comes first, then 1 and 2 are appended as each name is found taken.
            // With overwriting on, the plain name is used again, so the fourth save leaves three
            // files.
            Assert.EndsWith("run.csv", trender.Save());
            Assert.EndsWith("run1.csv", trender.Save());
            Assert.EndsWith("run2.csv", trender.Save());
            trender.overwriteFile = true;
            Assert.EndsWith("run.csv", trender.Save());
            Assert.Equal(3, Directory.GetFiles(Folder(host), "*.csv").Length);
        }
    }

    [Fact]
    public void ARecorderDestroyedBeforeItsSecondTickWritesOneLineInTheInvariantCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 0.5 as 0,5, and that comma would split one number into two CSV columns.
        // The invariant culture keeps the point.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var (host, mover) = Scene();
            using (host)
            {
                host.Step();
                var trender = mover.SceneObject.AddComponent<VectorTrender>();
                trender.target = new RemoteVectorField { targetScript = mover, fieldName = "speed" };
                trender.fileName = "once";
                trender.saveTrendOnDestroy = true;
                // Three frames are about a tenth of a second, well short of the second sample, so
                // one line is expected in the file.
                host.Step(3);
                host.Scene.Destroy(mover.SceneObject);
                host.Step();
                var lines = File.ReadAllLines(Path.Combine(Folder(host), "once.csv"));
                var line = Assert.Single(lines);
                // The columns are the time, which varies and is matched loosely, and then x, y and
                // z.
                Assert.Matches(@"^0\.\d+,0\.5,2,3$", line);
            }
        }
        finally
        {
            // The culture belongs to the running thread's context, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("", "Cannot save an empty filename!")]
    [InlineData("../outside", "[Trender] '../outside' is not a file name; the trend was not saved")]
    public void ABadNameIsLoggedAndWritesNothing(string name, string error)
    {
        var (host, mover) = Scene();
        using (host)
        {
            var trender = mover.SceneObject.AddComponent<FloatTrender>();
            trender.fileName = name;
            using var log = new LogCapture();
            Assert.Null(trender.Save());
            Assert.Contains(error, log.Messages(LogLevel.Error));
            // The folder may not have been created at all, and listing a missing one throws, so
            // its existence is tested first.
            Assert.False(Directory.Exists(Folder(host)) && Directory.GetFiles(Folder(host)).Length > 0);
            // From the trend folder, ../outside leads one level up into the data folder, so that
            // is where a stray file would appear.
            Assert.False(File.Exists(Path.Combine(host.App.DataFolder, "outside.csv")));
        }
    }
}
