/*
 * Drives a child process started as "settings-disk" through text commands, one reply line for
 * each, and compares what its SQLite file holds afterwards with an expected list of rows. The
 * commands "full" and "space" take the disk's room away and give it back, and the others change,
 * read or save the settings in between. The theory replays whole command lists, while the fact
 * opens a file that already has content when the disk is full from the start. Rows are read only
 * after the child has answered "closed", so what is compared comes from the file and not from the
 * child's memory.
 */
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

/// <summary>
/// The stored settings of a child process whose disk refuses every write (a file-size limit of
/// 0 bytes) and then has room again: what the disk holds once the game is closed.
/// </summary>
public class StoredSettingsFullDiskTests
{
    // The commands, and every stored key and value once the child closed its settings.
    public static TheoryData<string, string[], string> Sequences => new()
    {
        {
            "an upgrade ordered on a full disk, then a delivery claimed with room again",
            ["open", "set Wallet_happiness_ 940", "full", "change Wallet_happiness_ 900 Order_1_0 Workshop", "space", "set DeliveryClaimed 1"],
            "DeliveryClaimed=1 Order_1_0=Workshop Wallet_happiness_=900"
        },
        {
            "an upgrade ordered on a full disk, then 1000 happiness gained with room again",
            ["open", "set Wallet_happiness_ 940", "full", "change Wallet_happiness_ 900 Order_1_0 Workshop", "space", "set Wallet_happiness_ 1900"],
            "Order_1_0=Workshop Wallet_happiness_=1900"
        },
        {
            "keys deleted on a full disk, alone and in a change",
            ["open", "set a 1", "set b 2", "set c 3", "full", "delete a", "change b - d 4", "space", "set e 5"],
            "c=3 d=4 e=5"
        },
        {
            "everything deleted and a key set on a full disk",
            ["open", "set a 1", "set b 2", "full", "delete-all", "set c 3", "space", "set d 4"],
            "c=3 d=4"
        },
        {
            "a key deleted on a full disk and set again before there is room",
            ["open", "set a 1", "full", "delete a", "set a 2", "delete b", "space", "change c 3"],
            "a=2 c=3"
        },
        {
            "room again, and the game saves without changing anything",
            ["open", "set Wallet_happiness_ 940", "full", "change Wallet_happiness_ 900 Order_1_0 Workshop", "space", "save"],
            "Order_1_0=Workshop Wallet_happiness_=900"
        },
        {
            "a first start on a full disk, then room: the file is created with everything the run did",
            ["full", "open", "set Wallet_happiness_ 900", "change Order_1_0 Workshop CurrentLevel_1 1", "delete CurrentLevel_1", "space", "save"],
            "Order_1_0=Workshop Wallet_happiness_=900"
        },
        {
            "a disk that stays full: no part of the refused steps reaches it",
            ["open", "set Wallet_happiness_ 940", "full", "change Wallet_happiness_ 900 Order_1_0 Workshop", "set Level 2", "delete Wallet_happiness_", "save"],
            "Wallet_happiness_=940"
        },
    };

    /// <summary>
    /// Replays one command list and then checks three things: the failing flag in the replies, the
    /// log, and the rows in the file. For example, with a, b and c stored, "delete a" and "change b
    /// - d 4" are refused, and the later "set e 5" must carry both along, leaving c=3 d=4 e=5. In a
    /// change, "-" in place of a value removes the key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void WhatTheDiskRefusedIsStoredWholeByTheNextWriteThatReachesIt(string story, string[] commands, string stored)
    {
        // On other systems the test returns here and passes without having checked anything.
        if (!OperatingSystem.IsLinux()) return;
        // Declared before the child so that it is disposed after it: the folder must outlive the
        // process that has a file open in it.
        using var folder = new TempFolder();
        using var child = ChildProcess.Start("settings-disk", folder.Path);
        var full = false;
        // Stays true once set, even after there is room again; the check below therefore also asks
        // for full.
        var refused = false;
        string reply = string.Empty;
        foreach (var command in commands)
        {
            // Updated before the command is sent, so that the reply is judged by the state the
            // command itself runs in.
            full = command switch { "full" => true, "space" => false, _ => full };
            reply = Ask(child, command);
            // Switching the limit writes nothing, so "full" and "space" do not count as refused.
            // Everything else sent on a full disk does, "open" and "save" included.
            refused |= full && command is not ("full" or "space");
            // The game tells the player from the first refused write until one reaches the disk again.
            if (full && refused) Assert.True(reply == "ok failing=True", story + ": " + command + " answered " + reply);
        }
        // The loop checks replies only while the disk is full, so this is the one check that the
        // flag is cleared again. It holds because each list with "space" has one more command
        // after it that reaches the disk.
        Assert.True(reply == (full ? "ok failing=True" : "ok failing=False"), story + ": the last command answered " + reply);
        var log = Close(child);
        // One line for the whole run, however many writes fail: the list that stays full has four
        // refused commands and still logs a single failure.
        Assert.Single(log, l => l.StartsWith("[Settings] Could not ", StringComparison.Ordinal));
        // Nothing the run did is given up: it waits in memory for the disk.
        Assert.DoesNotContain(log, l => l.Contains("for this run only", StringComparison.Ordinal));
        if (!full) Assert.Contains(log, l => l.StartsWith("[Settings] The disk takes writes again", StringComparison.Ordinal));

        // A list that ends on a full disk expects the rows from before "full", so a partly written
        // change would show up here as well.
        Assert.Equal(stored, StoredRows(folder.File(StoredSettingsFactory.FileName)));
    }

    /// <summary>
    /// Starts one child that never gets room, which must leave the file untouched, and then a
    /// second one that does get room, which must write its changes into that same file.
    /// </summary>
    [Fact]
    public void AFullDiskAtTheStartReadsTheFileLeavesItAsItIsAndWritesItOnceThereIsRoom()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // The block closes the store before the bytes are read below, so the snapshot is of a file
        // nobody is still writing.
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetString("CurrentLevel_1", "2");
            settings.SetString("Wallet_happiness_", "940");
        }
        var before = File.ReadAllBytes(path);

        using (var child = ChildProcess.Start("settings-disk", folder.Path))
        {
            // Sent before "open", so that opening the file is itself what meets the full disk.
            Ask(child, "full");
            Assert.Equal("ok failing=True", Ask(child, "open"));
            Assert.Equal("2", Ask(child, "get CurrentLevel_1"));
            Assert.Equal("940", Ask(child, "get Wallet_happiness_"));
            Assert.Equal("ok failing=True", Ask(child, "change Wallet_happiness_ 900 Order_1_0 Workshop"));
            // The change is visible to the child at once, although the file still holds 940.
            Assert.Equal("900", Ask(child, "get Wallet_happiness_"));
            Assert.Equal("ok failing=True", Ask(child, "save"));
            var log = Close(child);
            // The only line in the log: the refused change and save after the failed open add none
            // of their own.
            Assert.StartsWith("[Settings] The stored settings file \"" + path + "\" could not be opened for writing", Assert.Single(log));
        }
        // Compared byte for byte, because equal rows alone would not show that the file had been
        // rewritten.
        Assert.Equal(before, File.ReadAllBytes(path));
        // A file that cannot be written must not be taken for a damaged one and set aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));

        // This child starts again from 2 and 940, since nothing of the first child's change
        // reached the file.
        using (var child = ChildProcess.Start("settings-disk", folder.Path))
        {
            Ask(child, "full");
            Ask(child, "open");
            Ask(child, "change Wallet_happiness_ 900 Order_1_0 Workshop");
            Ask(child, "delete CurrentLevel_1");
            Ask(child, "space");
            // The save changes no key itself; it has to bring along the change and the deletion
            // made while the disk was full.
            Assert.Equal("ok failing=False", Ask(child, "save"));
            Close(child);
        }
        Assert.Equal("Order_1_0=Workshop Wallet_happiness_=900", StoredRows(path));
    }

    /// <summary>
    /// Sends one command and takes the next line as its answer. Replies carry no mark of their
    /// command, so a reply left unread would be taken for the answer to the next one.
    /// </summary>
    private static string Ask(ChildProcess child, string command)
    {
        child.Send(command);
        return child.ReadLine();
    }

    /// <summary>
    /// Ends the child's session and returns its log, which it prints between "close" and the line
    /// "closed". The prefix is cut off by length without being compared, so each of those lines has
    /// to start with "log: ".
    /// </summary>
    private static List<string> Close(ChildProcess child)
    {
        child.Send("close");
        var log = new List<string>();
        for (var line = child.ReadLine(); line != "closed"; line = child.ReadLine()) log.Add(line["log: ".Length..]);
        return log;
    }

    /// <summary>
    /// Reads the table over a plain connection, past the settings class and whatever it keeps in
    /// memory. Sorting by key makes the text independent of the order of the writes, as in "c=3
    /// d=4".
    /// </summary>
    private static string StoredRows(string path)
    {
        using var connection = SqliteStoredSettingsTests.OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0) + "=" + reader.GetString(1));
        return string.Join(" ", rows);
    }
}
