/*
 * Checks that one claim at a time can hold a data folder, both inside a process and between
 * processes. A claim that fails is still returned as an object: `HeldElsewhere` means another
 * holder has the folder, while `Problem` and `ProblemMessage` mean that the lock could not be
 * taken at all. The tests keep these outcomes apart and check that disposing a claim, or killing
 * the process that holds it, frees the folder.
 */
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondClaimIsRefusedUntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        // Neither of the last two folders exists, so claiming must create them before it can lock.
        var dataFolder = Path.Combine(folder.Path, "missing", "lumora");
        using (var first = DataFolderLock.Claim(dataFolder))
        {
            Assert.True(first.IsHeld);
            // This claim is disposed explicitly below and again at the end of the block, so
            // `Dispose` must tolerate a second call.
            using var second = DataFolderLock.Claim(dataFolder);
            Assert.False(second.IsHeld);
            Assert.True(second.HeldElsewhere);
            Assert.Null(second.Problem);
            Assert.Contains("already running with the data folder \"" + Path.GetFullPath(dataFolder) + "\"", second.HeldElsewhereMessage);
            // Letting go of a refused claim must not free the folder.
            second.Dispose();
            using var third = DataFolderLock.Claim(dataFolder);
            Assert.True(third.HeldElsewhere);
        }
        // Runs after the block has disposed the first claim, which is the only one that held the
        // lock.
        using var after = DataFolderLock.Claim(dataFolder);
        Assert.True(after.IsHeld);
    }

    [Fact]
    public void TheLockHoldsAcrossProcessesAndAKilledHolderLeavesTheFolderFree()
    {
        using var folder = new TempFolder();
        using (DataFolderLock.Claim(folder.Path))
        using (var refused = ChildProcess.Start("hold-lock", folder.Path))
        {
            // Read while this process still holds the claim: the child is disposed before the lock
            // because it was declared after it.
            Assert.Equal("held elsewhere", refused.ReadLine());
        }

        using var holder = ChildProcess.Start("hold-lock", folder.Path);
        // Also the synchronisation point: until the child has printed "held", it may not have
        // taken the lock yet.
        Assert.Equal("held", holder.ReadLine());
        using (var whileHeld = DataFolderLock.Claim(folder.Path)) Assert.True(whileHeld.HeldElsewhere);
        // The child gets no chance to release anything itself. The claim that follows isn't
        // retried, so the test relies on the lock being gone once `Kill` returns.
        holder.Kill();
        using var afterKill = DataFolderLock.Claim(folder.Path);
        Assert.True(afterKill.IsHeld);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockIsAProblemNotAnotherGame()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("a file");
        File.WriteAllText(notAFolder, "x");
        // A regular file stands where the folder should be, so no lock file can be created under
        // it. Reporting this as another running game would mislead the player.
        using var claim = DataFolderLock.Claim(notAFolder);
        Assert.False(claim.IsHeld);
        Assert.False(claim.HeldElsewhere);
        Assert.StartsWith("[Data] Could not lock the data folder", claim.Problem);
    }

    /// <summary>
    /// The target's path is known only at run time, so "{outside}" is filled in when the message is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("a folder", "it is a folder, not a file")]
    [InlineData("a link to nothing", "it is a link to \"{outside}\"")]
    public void SomethingElseInPlaceOfTheLockFileLeavesTheDataFolderUnclaimedAndSaysWhy(string standing, string reason)
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        // Just a path, never created here, so the link dangles. Opening the lock file through it
        // would create the target, which the check near the end would catch.
        var outside = folder.File("outside");
        var lockPath = Path.Combine(data, DataFolderLock.FileName);
        Directory.CreateDirectory(data);
        if (standing == "a folder")
        {
            Directory.CreateDirectory(lockPath);
            // Content inside the folder shows afterwards that the claim did not delete or replace
            // it to make room.
            File.WriteAllText(Path.Combine(lockPath, "inside"), "kept");
        }
        else
        {
            File.CreateSymbolicLink(lockPath, outside);
        }

        using var claim = DataFolderLock.Claim(data);
        Assert.False(claim.IsHeld);
        Assert.False(claim.HeldElsewhere);
        Assert.StartsWith("[Data] Could not lock the data folder \"" + data + "\"", claim.Problem);
        // `ProblemMessage` is compared in full because it names the folder, the lock file and the
        // reason; `Problem` is checked only by its beginning.
        Assert.Equal("Lumora cannot use the data folder \"" + data + "\": its lock file \"lumora.lock\" cannot be opened (" +
            reason.Replace("{outside}", outside) + "), so another game could use the folder at the same time.", claim.ProblemMessage);
        // A second claim is refused the same way: neither game may take the folder.
        using var second = DataFolderLock.Claim(data);
        Assert.NotNull(second.ProblemMessage);
        // Nothing was made or changed through it.
        Assert.False(File.Exists(outside));
        if (standing == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(lockPath, "inside")));
    }
}
