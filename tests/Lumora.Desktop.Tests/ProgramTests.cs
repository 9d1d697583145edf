using System.Diagnostics;
using Lumora.Desktop.Tests.Window;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Tests;

/// <summary>The desktop program run as a process, as a player starts it.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Errors) Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumora.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        // Read aside: a program that hangs never closes its output, and the minute's guard must still end it.
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The program did not end within a minute.");
        }
        return (p.ExitCode, errors.Result);
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndFails()
    {
        var (code, errors) = Run(null, "--frames", "1", "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, code);
        Assert.Contains("needs a graphical display", errors);
    }

    [Fact]
    public void WithAnUnreachableDisplayItSaysSoAndFails()
    {
        // No server listens on this display number; the window library would crash on it.
        var (code, errors) = Run(":" + (950 + Environment.ProcessId % 40), "--frames", "1", "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, code);
        Assert.Contains("cannot reach the display", errors);
    }

    [Theory]
    [InlineData("--data-dir", "{taken}", "cannot use the data folder")]
    [InlineData("--data-dir", "{taken}/below", "cannot use the data folder")]
    [InlineData("--screenshot", "{taken}/shot.png", "cannot write the screenshot")]
    [InlineData("--screenshot", "{folder}", "cannot write the screenshot")]
    public void AFolderThatCannotBeWrittenIsOneClearMessageAndExitCodeTwo(string option, string path, string message)
    {
        // A file stands where a folder is needed: nothing can be created there, not even by an administrator.
        var taken = Path.Combine(folder, "taken");
        File.WriteAllText(taken, "a file");
        var args = new List<string> { "--frames", "1", option, path.Replace("{taken}", taken).Replace("{folder}", folder) };
        if (option != "--data-dir") args.AddRange(new[] { "--data-dir", Path.Combine(folder, "data") });
        // The paths are checked before the display is: the message is the same with or without one.
        var (code, errors) = Run(null, args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    [SkippableFact]
    public void AFullDiskUnderTheLogDoesNotTakeTheGameDown()
    {
        var display = TestDisplay.Require();
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Every write to this device fails as on a full disk.
        File.CreateSymbolicLink(Path.Combine(data, "lumora.log"), "/dev/full");
        var (code, errors) = Run(display, "--frames", "2", "--data-dir", data);
        Assert.True(code == 0, errors);
    }

    [SkippableFact]
    public void AScreenshotOntoAFullDiskIsRemovedAndTheExitCodeIsTwo()
    {
        var display = TestDisplay.Require();
        var disk = Path.Combine(folder, "full");
        Directory.CreateDirectory(disk);
        // A disk of 8 KiB, in a mount namespace of the child's own: the picture cannot fit.
        var script = "mount -t tmpfs -o size=8k tmpfs \"$0\" || exit 99; \"$@\"; code=$?; echo left: $(ls -A \"$0\"); exit $code";
        var (code, output, errors) = RunOnOwnDisk(display, script, [disk],
            "--frames", "3", "--screenshot", Path.Combine(disk, "shot.png"), "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(2, code);
        Assert.Contains("The screenshot could not be written", errors);
        // Nothing of the picture is left on the disk.
        Assert.Equal("left:", output.TrimEnd().Split('\n')[^1]);
    }

    /// <summary>
    /// Runs the program under a shell <paramref name="script"/> (its first arguments <paramref name="scriptArgs"/>,
    /// then the program's command line as "$@") in a mount namespace of its own; skips the test
    /// where the system gives none (the script's exit code 99).
    /// </summary>
    private static (int Code, string Output, string Errors) RunOnOwnDisk(string display, string script, string[] scriptArgs, params string[] args)
    {
        var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-rm", "sh", "-c", script }.Concat(scriptArgs)
                     .Concat([Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Lumora.Desktop.dll")]).Concat(args))
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The program did not end within a minute.");
        }
        Skip.If(p.ExitCode == 99, "no mount namespace of one's own here: " + errors.Result);
        return (p.ExitCode, output, errors.Result);
    }

    [SkippableFact]
    public void ADiskFullAtTheStartKeepsTheProgressFileAsItIsAndTheScreenSaysProgressIsNotSaved()
    {
        var display = TestDisplay.Require();
        var progress = Path.Combine(folder, "progress.db");
        using (var settings = new Lumora.Engine.Storage.SqliteStoredSettings(progress))
        {
            settings.SetInt("CurrentLevel_1", 2);
            settings.SetString("Wallet_happiness_", "940");
            settings.SetInt("Level1CutsceneWatched", 1);
            settings.SetString("MotherName", "Ann");
        }
        var disk = Path.Combine(folder, "full");
        Directory.CreateDirectory(disk);
        var shot = Path.Combine(folder, "shot.png");
        // A disk of 256 KiB in a mount namespace of the child's own, holding the progress and
        // filled to the last block before the game starts.
        var script = "mount -t tmpfs -o size=256k tmpfs \"$0\" || exit 99; mkdir \"$0/data\"; progress=\"$1\"; shift; cp \"$progress\" \"$0/data/settings.db\"; " +
            "dd if=/dev/zero of=\"$0/filler\" bs=4k 2>/dev/null; \"$@\"; code=$?; " +
            "cmp -s \"$0/data/settings.db\" \"$progress\" && echo settings: unchanged || echo settings: changed; exit $code";
        var (code, output, errors) = RunOnOwnDisk(display, script, [disk, progress],
            "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(disk, "data"));

        Assert.True(code == 0, errors);
        Assert.Equal("settings: unchanged", output.TrimEnd().Split('\n')[^1]);
        // The log cannot reach the full disk; the console has its lines.
        var console = output + errors;
        Assert.Contains("could not be opened for writing", console);
        Assert.Contains("[Settings] The game says that the disk is full and progress is not being saved.", console);
        // The progress is the file's: no new game's intro.
        Assert.DoesNotContain("After years in the city", console);
        // The notice at the foot of the screen: light letters on the captions' dark plate.
        var frame = TextureLoader.LoadFile(shot);
        var plate = frame.GetPixel(200, 697);
        Assert.True(plate.R8 < 0x70 && plate.G8 < 0x60 && plate.B8 < 0x80 && plate.B8 > plate.G8, "no dark plate at the foot of the screen: " + plate);
        var letters = 0;
        for (var x = 300; x < 980; x++)
        {
            var c = frame.GetPixel(x, 697);
            if (c.R8 > 0xC0 && c.G8 > 0xB0) letters++;
        }
        Assert.True(letters > 40, "no text on the plate (" + letters + " light pixels)");
    }

    // The schedule of notifications as a fault or a hand can leave it; with notifications on, each once kept the game from starting.
    [SkippableTheory]
    [InlineData("""{"NextId": 2, "Scheduled": null}""")]
    [InlineData("""{"NextId": 2, "Scheduled": [null]}""")]
    [InlineData("""{"NextId": 2, "Scheduled": [{"Id": 1, "Title": "t", "Fire": "2026-12-01T10:00:00.0000000Z", "RepeatSeconds": 1e-7}]}""")]
    [InlineData("""{"NextId": 2, "Scheduled": [{"Id": 1, "Title": "t", "Fire": "2026-12-01T10:00:00.0000000Z", "RepeatSeconds": 1e300}]}""")]
    public void ABadScheduleOfNotificationsDoesNotKeepTheGameFromStarting(string schedule)
    {
        var display = TestDisplay.Require();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "Notifications"));
        File.WriteAllText(Path.Combine(data, "Notifications", "Scheduled.json"), schedule);
        using (var settings = new Lumora.Engine.Storage.SqliteStoredSettings(Path.Combine(data, Lumora.Engine.Storage.StoredSettingsFactory.FileName)))
            settings.SetInt("NotificationsOn", 1);
        var shot = Path.Combine(folder, "started.png");

        var (code, errors) = Run(display, "--frames", "100", "--screenshot", shot, "--data-dir", data);

        Assert.True(code == 0, errors);
        var log = File.ReadAllText(Path.Combine(data, "lumora.log"));
        Assert.Contains("[Assembler] Total time load resources = ", log);
        Assert.DoesNotContain("Unhandled", errors);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndExits()
    {
        var data = Path.Combine(folder, "data");
        using var running = Lumora.Engine.Storage.DataFolderLock.Claim(data);
        Assert.True(running.IsHeld);
        var (code, errors) = Run(null, "--frames", "1", "--data-dir", data);
        Assert.Equal(3, code);
        Assert.Contains("Lumora is already running with the data folder \"" + data + "\"", errors);
        // Refused before the log was opened: not one line in the running game's log.
        Assert.False(File.Exists(Path.Combine(data, Lumora.Engine.Diagnostics.FileLogSink.FileName)));
    }

    [Fact]
    public void ADataFolderThatCannotBeLockedIsRefusedLikeOneThatCannotBeWritten()
    {
        var data = Path.Combine(folder, "data");
        // A folder where the lock file belongs: the folder can be written, but not claimed.
        Directory.CreateDirectory(Path.Combine(data, Lumora.Engine.Storage.DataFolderLock.FileName));
        var (code, errors) = Run(null, "--frames", "1", "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("Lumora cannot use the data folder \"" + data + "\": its lock file \"lumora.lock\" cannot be opened", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
        // Refused before anything of the game is written there.
        Assert.Equal([Path.Combine(data, Lumora.Engine.Storage.DataFolderLock.FileName)], Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void ABadOptionShowsTheUsage()
    {
        var (code, errors) = Run(null, "--frames", "many");
        Assert.Equal(64, code);
        Assert.Contains("usage: Lumora", errors);
    }

    [SkippableFact]
    public void RunsTheGivenFramesAndWritesTheLastAsPng()
    {
        var display = TestDisplay.Require();
        var shot = Path.Combine(folder, "last.png");
        var (code, errors) = Run(display, "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, errors);
        var frame = TextureLoader.LoadFile(shot);
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        // The main scene's loading screen: the dark track of the main bar over the plain background.
        Assert.NotEqual(frame.GetPixel(10, 10), frame.GetPixel(900, 440));
    }

    [SkippableFact]
    public void TheMainSceneLoadsItsModulesAndHidesTheLoadingScreen()
    {
        var display = TestDisplay.Require();
        var shot = Path.Combine(folder, "loaded.png");
        var data = Path.Combine(folder, "data");
        // The game runs at 30 frames a second: 100 frames are over three seconds, well past the
        // one second the loading bar takes to fill once the modules are ready.
        var (code, errors) = Run(display, "--frames", "100", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, errors);

        var log = File.ReadAllText(Path.Combine(data, "lumora.log"));
        foreach (var line in new[] { "[Assembler] Current house 1", "[Assembler] Instantiate UpdaterModule", "[Assembler] Total time load resources = " })
            Assert.Contains(line, log);
        // Once loaded, the loading screen's plain background gives way to the house.
        var frame = TextureLoader.LoadFile(shot);
        var middle = frame.GetPixel(900, 440);
        Assert.NotEqual(Color.Black, middle);
        Assert.False(WindowFixtures.Near(Color.FromBytes(0x3A, 0x2E, 0x4F), middle), "the loading screen is still shown");
    }
}
