/*
 * Runs one set of data folder rules against a disk and a memory backend, and adds a few tests that
 * only the disk can have. Make builds the backend named by the theory row, the test works through
 * the DataFolderBase methods, and Raw looks at the stored files behind them. Many tests follow the
 * write sequence: the new content goes to a .tmp file, the old file becomes .bak, and the new one
 * takes its place. TempDirectory supplies the disk space and removes it afterwards.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>A temporary directory for one test, removed afterwards.</summary>
public sealed class TempDirectory : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own parent, so tests running at the same time do not meet.
    /// The folder used is "data" one level below it.
    /// </summary>
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(Path);
    }

    /// <summary>The directory to use; its parent is private to the test too, so escapes from it can be seen.</summary>
    public string Path { get; }

    public string Parent => System.IO.Path.GetDirectoryName(Path)!;

    /// <summary>
    /// Deletes the parent and not just Path, so files a test put beside the data folder go too. An
    /// IOException is swallowed so that failed cleaning up does not fail the test; other exceptions
    /// still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The rules both data folders share, run against each backend.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// an empty directory and a console without lines.
    /// </summary>
    private readonly TempDirectory mTemp = new();
    private readonly DiagnosticConsole mConsole = new();

    public void Dispose() => mTemp.Dispose();

    public static TheoryData<string> Backends => new() { "disk", "memory" };

    /// <summary>
    /// Any word other than "disk" gives the memory folder, so a new backend needs its own branch
    /// here as well as a row in Backends.
    /// </summary>
    private DataFolderBase Make(string pBackend) =>
        pBackend == "disk" ? new DiskDataFolder(mTemp.Path, mConsole) : new MemoryDataFolder(mConsole);

    /// <summary>A file exactly as stored (no backup fallback), or null.</summary>
    private string? Raw(DataFolderBase pFolder, string pName)
    {
        // The folder's own methods refuse names ending in .bak or .tmp, and its reads may fall
        // back to the backup. Going to the storage directly is what lets tests see those files and
        // notice that the main one is gone.
        if (pFolder is MemoryDataFolder aMemory)
        {
            var aBytes = aMemory.GetStored(pName);
            return aBytes is null ? null : Encoding.UTF8.GetString(aBytes);
        }
        var aPath = Path.Combine(mTemp.Path, pName);
        return File.Exists(aPath) ? File.ReadAllText(aPath) : null;
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Text_and_bytes_round_trip_in_sub_folders_and_delete_removes_every_trace(string pBackend)
    {
        var aFolder = Make(pBackend);
        // A missing file is reported in two ways: TryReadText gives the status Missing and an
        // empty string, while ReadText and ReadBytes give null.
        Assert.Equal(DataStatus.Missing, aFolder.TryReadText("save.json", out var aNothing).Status);
        Assert.Equal("", aNothing);
        Assert.Null(aFolder.ReadText("save.json"));
        Assert.Null(aFolder.ReadBytes("save.json"));
        Assert.False(aFolder.Exists("save.json"));

        Assert.True(aFolder.WriteText("save.json", "first").Succeeded);
        // The second write also creates a backup, which gives the Delete further down something
        // more than the main file to remove.
        Assert.True(aFolder.WriteText("save.json", "Привет {\"a\": 1}").Succeeded);
        Assert.Equal("Привет {\"a\": 1}", aFolder.ReadText("save.json"));
        Assert.True(aFolder.Exists("save.json"));
        Assert.Equal(Encoding.UTF8.GetBytes("Привет {\"a\": 1}"), aFolder.ReadBytes("save.json"));

        // The last three bytes are a UTF-8 byte order mark; byte reads must return them untouched,
        // though text reads drop one at the start.
        byte[] aBytes = [0, 1, 2, 255, 0xEF, 0xBB, 0xBF];
        Assert.True(aFolder.WriteBytes("slots/one/data.bin", aBytes).Succeeded);
        Assert.Equal(aBytes, aFolder.ReadBytes("slots/one/data.bin"));

        // A byte order mark is not part of the text.
        aFolder.WriteBytes("bom.txt", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", aFolder.ReadText("bom.txt"));

        Assert.True(aFolder.Delete("save.json").Succeeded);
        Assert.False(aFolder.Exists("save.json"));
        // Null here means that the backup went too; had it stayed, the read would have fallen back
        // to "first".
        Assert.Null(aFolder.ReadText("save.json"));
        Assert.Null(Raw(aFolder, "save.json.bak"));
        // Deleting a file that is already gone counts as success and logs no error.
        Assert.True(aFolder.Delete("save.json").Succeeded);
        Assert.Equal(0, mConsole.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_write_keeps_the_previous_version_as_the_backup_and_leaves_no_temporary_file(string pBackend)
    {
        var aFolder = Make(pBackend);
        aFolder.WriteText("save.json", "v1");
        // The first write has no earlier version to keep, so no backup appears.
        Assert.Null(Raw(aFolder, "save.json.bak"));
        aFolder.WriteText("save.json", "v2");
        aFolder.WriteText("save.json", "v3");
        // Only one older version is kept: after v2 the backup is v1, and after v3 it is v2, so v1
        // is lost.
        Assert.Equal("v3", Raw(aFolder, "save.json"));
        Assert.Equal("v2", Raw(aFolder, "save.json.bak"));
        Assert.Null(Raw(aFolder, "save.json.tmp"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_crash_after_the_temporary_file_leaves_the_old_content_readable(string pBackend)
    {
        var aFolder = Make(pBackend);
        aFolder.WriteText("save.json", "old");

        // The simulated crash stops one write only: the write of "newer" below succeeds without
        // the property being reset.
        aFolder.SimulatedCrash = WriteCrashPoint.AfterTempFile;
        Assert.False(aFolder.WriteText("save.json", "new").Succeeded);

        // The new text had reached the temporary file, but reads never take it from there, because
        // the write was not completed.
        Assert.Equal("new", Raw(aFolder, "save.json.tmp"));
        Assert.Equal("old", aFolder.ReadText("save.json"));

        // The next run writes over the left-over temporary file.
        Assert.True(aFolder.WriteText("save.json", "newer").Succeeded);
        Assert.Equal("newer", aFolder.ReadText("save.json"));
        // The backup is "old" and not "new": the left-over temporary file is overwritten, never
        // promoted to a version of its own.
        Assert.Equal("old", Raw(aFolder, "save.json.bak"));
        Assert.Null(Raw(aFolder, "save.json.tmp"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void After_a_crash_that_lost_the_main_file_the_next_read_finds_the_backup(string pBackend)
    {
        var aFolder = Make(pBackend);
        aFolder.WriteText("save.json", "old");

        // At this point the old file has become the backup and the new content has not yet taken
        // its place, so no main file exists.
        aFolder.SimulatedCrash = WriteCrashPoint.AfterBackup;
        Assert.False(aFolder.WriteText("save.json", "new").Succeeded);
        Assert.Null(Raw(aFolder, "save.json"));

        // A new folder object over the same storage, as after a restart.
        var aAfter = pBackend == "disk" ? new DiskDataFolder(mTemp.Path, mConsole) : aFolder;
        // Exists counts a file of which only the backup is left, in agreement with ReadText.
        Assert.True(aAfter.Exists("save.json"));
        Assert.Equal("old", aAfter.ReadText("save.json"));
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains("backup"));

        // Writing again does not lose the backup on the way.
        Assert.True(aAfter.WriteText("save.json", "newer").Succeeded);
        Assert.Equal("newer", aAfter.ReadText("save.json"));
        Assert.Equal("old", Raw(aFolder, "save.json.bak"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Move_renames_the_file_replacing_the_target_and_reports_a_missing_source(string pBackend)
    {
        var aFolder = Make(pBackend);
        aFolder.WriteText("prefs.json", "broken");
        aFolder.WriteText("prefs.json.bad", "older broken");

        Assert.True(aFolder.Move("prefs.json", "prefs.json.bad").Succeeded);
        Assert.Equal("broken", aFolder.ReadText("prefs.json.bad"));
        Assert.Null(Raw(aFolder, "prefs.json"));

        // A missing source gives Missing and not Failed, so callers can tell it from a refused
        // name, yet an error text is still set.
        var aMissing = aFolder.Move("nothing.json", "nothing.json.bad");
        Assert.Equal(DataStatus.Missing, aMissing.Status);
        Assert.NotNull(aMissing.Error);
    }

    /// <summary>
    /// Names must be relative, with forward slashes and without empty, "." or ".." parts, a drive
    /// letter, a closing dot, control characters or "?". The endings .bak and .tmp are reserved for
    /// the folder's own files in any letter case, as the .TMP row shows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("../escape.txt")]
    [InlineData("saves/../../escape.txt")]
    [InlineData("C:\\escape.txt")]
    [InlineData("C:escape.txt")]
    [InlineData("saves\\slot.json")]
    [InlineData("saves//slot.json")]
    [InlineData("./slot.json")]
    [InlineData("saves/")]
    [InlineData("slot.")]
    [InlineData("slot\u0001.json")]
    [InlineData("slot?.json")]
    [InlineData("save.json.bak")]
    [InlineData("save.json.TMP")]
    public void A_bad_name_fails_every_operation_with_a_logged_error_and_touches_nothing(string pName)
    {
        foreach (var aFolder in new DataFolderBase[] { Make("disk"), Make("memory") })
        {
            // Both backends log to the same console, so it is cleared for the count of 8 to hold
            // for each.
            mConsole.Clear();
            var aWrite = aFolder.WriteText(pName, "x");
            Assert.Equal(DataStatus.Failed, aWrite.Status);
            Assert.Contains(pName, aWrite.Error);
            Assert.Equal(DataStatus.Failed, aFolder.WriteBytes(pName, [1]).Status);
            Assert.Equal(DataStatus.Failed, aFolder.TryReadText(pName, out _).Status);
            Assert.Null(aFolder.ReadBytes(pName));
            Assert.False(aFolder.Exists(pName));
            Assert.Equal(DataStatus.Failed, aFolder.Delete(pName).Status);
            Assert.Equal(DataStatus.Failed, aFolder.Move(pName, "ok.json").Status);
            // "ok.json" does not exist, yet the result is Failed and not Missing: the target name
            // is checked before the source is looked for.
            Assert.Equal(DataStatus.Failed, aFolder.Move("ok.json", pName).Status);
            // One error for each of the eight calls above: two writes, two reads, Exists, Delete
            // and two moves.
            Assert.Equal(8, mConsole.ErrorCount);
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(mTemp.Path));
        // The parent may hold nothing but the data folder, which shows that no "../" name got out.
        Assert.Equal([mTemp.Path], Directory.EnumerateFileSystemEntries(mTemp.Parent));
    }

    [Fact]
    public void A_failing_disk_write_is_returned_and_logged_and_keeps_the_old_content()
    {
        var aFolder = new DiskDataFolder(mTemp.Path, mConsole);
        aFolder.WriteText("save.json", "old");
        // A directory where the temporary file must go: the storage refuses the write.
        Directory.CreateDirectory(Path.Combine(mTemp.Path, "save.json.tmp"));

        var aResult = aFolder.WriteText("save.json", "new");

        Assert.Equal(DataStatus.Failed, aResult.Status);
        Assert.Contains("save.json", aResult.Error);
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("Could not write \"save.json\""));
        // The temporary file is written before the main one is touched, so a failure there leaves
        // the old content in place.
        Assert.Equal("old", aFolder.ReadText("save.json"));
    }

    [Fact]
    public void The_disk_folder_shows_its_full_path_and_writes_only_below_it()
    {
        // The "x/.." part is resolved in the path text; no directory "x" has been created.
        var aFolder = new DiskDataFolder(Path.Combine(mTemp.Path, "x", ".."), mConsole);
        Assert.Equal(mTemp.Path, aFolder.Location);
        aFolder.WriteText("a/b/c.txt", "deep");
        Assert.Equal("deep", File.ReadAllText(Path.Combine(mTemp.Path, "a", "b", "c.txt")));
    }
}
