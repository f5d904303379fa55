using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The player's files in the page's storage: reloaded at random moments while the game writes its three files round
/// after round, the next start reads the old or the new version of every file and no profile is lost; a storage that
/// refuses writes (the browser's QuotaExceededError) leaves the last good files in place, the failed writes are logged
/// and told to the player once, and the game plays on.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Storage")]
public sealed class SaveReloadPageTests
{
    private const string ProfileList = "PlayerPrefs.json", Settings = "PlrGameSettings.json";

    /// <summary>The profile whose save the rounds write (see the page's saveRoundsBegin).</summary>
    private const string Player = "P0";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public SaveReloadPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static string SaveFile => Engine.Crypto.Md5.HexUpper(Player) + ".json";

    /// <summary>Reloads of the reload test: 20, or GAME_TEST_SAVE_RELOADS for a longer run outside the suite.</summary>
    private static int Reloads =>
        int.TryParse(Environment.GetEnvironmentVariable("GAME_TEST_SAVE_RELOADS"), NumberStyles.None, CultureInfo.InvariantCulture, out var aCount) && aCount > 0 ? aCount : 20;

    /// <summary>What the game read of the three files: the round each holds, the profiles listed and the current one.</summary>
    private sealed record Read(int Save, int Settings, string[] Players, string Current);

    /// <summary>The page's error and warning lines (across reloads) and its page errors.</summary>
    private static List<string> CaptureLines(IPage pPage)
    {
        var aLines = new List<string>();
        pPage.Console += (_, m) =>
        {
            if (m.Type is "error" or "warning")
            {
                lock (aLines) aLines.Add($"{m.Type}: {m.Text}");
            }
        };
        pPage.PageError += (_, e) =>
        {
            lock (aLines) aLines.Add($"page error: {e}");
        };
        return aLines;
    }

    private static string[] Take(List<string> pLines)
    {
        lock (pLines)
        {
            var aTaken = pLines.ToArray();
            pLines.Clear();
            return aTaken;
        }
    }

    /// <summary>What the game reads of the files; the save's round is checked whole (its level records agree with it).</summary>
    private static async Task<Read> ReadAsync(GamePage pGame, string pWhen)
    {
        await pGame.Page.WaitForFunctionAsync("() => gameProbe.saveRoundsRead() !== null", null, new PageWaitForFunctionOptions { Timeout = 30_000, PollingInterval = 20 });
        using var aJson = JsonDocument.Parse(await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.saveRoundsRead())"));
        var aRoot = aJson.RootElement;
        Assert.True(aRoot.GetProperty("saveLoaded").GetBoolean(), $"{pWhen}: the save of the current profile did not load.");
        var aScores = aRoot.GetProperty("scores").EnumerateArray().Select(static s => s.GetInt32()).ToArray();
        Assert.True(aScores.Length > 0, $"{pWhen}: the save holds no level record.");
        var aRound = aScores[0];
        Assert.True(aScores.Length == aRound % 40 + 1 && aScores.All(s => s == aRound), $"{pWhen}: the save is not one round's: scores {string.Join(",", aScores)}.");
        return new Read(aRound, aRoot.GetProperty("quality").GetInt32(),
            aRoot.GetProperty("players").EnumerateArray().Select(static p => p.GetString()!).ToArray(), aRoot.GetProperty("current").GetString()!);
    }

    /// <summary>The profiles of round <paramref name="pRound"/>: those there before the rounds began, then "P0" to "P{round / 8}".</summary>
    private static string[] ProfilesOf(string[] pBefore, int pRound) =>
        [.. pBefore, .. Enumerable.Range(0, pRound / 8 + 1).Select(static i => "P" + i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Every file of the game's data folder in the page's storage, by name (the keys' slot marks taken off).</summary>
    private static Task<string[]> StoredFilesAsync(IPage pPage) =>
        pPage.EvaluateAsync<string[]>("() => [...new Set(Object.keys(localStorage).filter((k) => k.startsWith('game/')).map((k) => k.slice(5).replace(/#[01]$/, '')))].sort()");

    [BrowserFact]
    public async Task ReloadedAtRandomMomentsWhileTheGameSavesEveryFileLoadsAsTheOldOrTheNewVersionAndNoProfileIsLost()
    {
        var aRandom = new Random(20261219);
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        var aLines = CaptureLines(aGame.Page);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        var aBefore = (await ReadProfilesAsync(aGame)).Where(static p => p != Player).ToArray();
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsBegin()"));
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        await aGame.Page.EvaluateAsync("() => gameProbe.saveRoundsRun(true)");
        var aFirst = Take(aLines).Where(static l => !l.StartsWith("warning: ", StringComparison.Ordinal)).ToArray();
        Assert.True(aFirst.Length == 0, "the first start: " + string.Join(" | ", aFirst));

        // The lowest round each file may hold: what was read at the last start, raised by every round written whole since.
        var (aSaveFloor, aSettingsFloor, aListFloor) = (0, 0, 0);
        var aRounds = 0;
        var aStarts = new List<double>();
        var aClock = System.Diagnostics.Stopwatch.StartNew();
        for (var aReload = 1; aReload <= Reloads; aReload++)
        {
            await Task.Delay(aRandom.Next(20, 1200));
            var aDone = await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsDone()");
            (aSaveFloor, aSettingsFloor, aListFloor) = (Math.Max(aSaveFloor, aDone), Math.Max(aSettingsFloor, aDone), Math.Max(aListFloor, aDone));
            var aReloadedAt = aClock.Elapsed;
            await aGame.Page.ReloadAsync(new PageReloadOptions { WaitUntil = WaitUntilState.Commit });
            // The game's services read the files as its first scene starts; the rounds go on from there while the
            // logos play, so that the next reload may also come during the start.
            await aGame.WaitReadyAsync();

            var aWhen = $"after reload {aReload} (round {aDone} was written whole)";
            var aRead = await ReadAsync(aGame, aWhen);
            aStarts.Add((aClock.Elapsed - aReloadedAt).TotalSeconds);
            Assert.True(aRead.Save >= aSaveFloor, $"{aWhen}: the save is of round {aRead.Save}, older than round {aSaveFloor} already written.");
            Assert.True(aRead.Settings >= aSettingsFloor, $"{aWhen}: the settings are of round {aRead.Settings}, older than round {aSettingsFloor}.");
            // Written in the order save, settings, profile list: the settings are of the save's round or the one before.
            Assert.True(aRead.Settings == aRead.Save || aRead.Settings == aRead.Save - 1, $"{aWhen}: save of round {aRead.Save}, settings of round {aRead.Settings}.");
            Assert.Equal(Player, aRead.Current);
            var aListRound = aRead.Players.SequenceEqual(ProfilesOf(aBefore, aRead.Settings)) ? aRead.Settings : aRead.Settings - 1;
            Assert.True(aListRound >= aListFloor && aRead.Players.SequenceEqual(ProfilesOf(aBefore, aListRound)),
                $"{aWhen}: the profiles listed are {string.Join(",", aRead.Players)} (settings of round {aRead.Settings}, round {aListFloor} written).");
            foreach (var aFile in await StoredFilesAsync(aGame.Page))
                Assert.True(await aGame.Page.EvaluateAsync<bool>("n => gameProbe.readData(n) !== null", aFile), $"{aWhen}: \"{aFile}\" does not load.");
            var aBad = Take(aLines).Where(static l => !l.StartsWith("warning: ", StringComparison.Ordinal)
                || l.Contains("Data folder", StringComparison.Ordinal) || l.Contains(".json", StringComparison.Ordinal)).ToArray();
            Assert.True(aBad.Length == 0, $"{aWhen}: {string.Join(" | ", aBad)}");
            (aSaveFloor, aSettingsFloor, aListFloor) = (aRead.Save, aRead.Settings, aListRound);
            aRounds = Math.Max(aRounds, aRead.Save);

            Assert.Equal(aRead.Save + 1, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsBegin()"));
            await aGame.Page.EvaluateAsync("() => gameProbe.saveRoundsRun(true)");
        }
        await aGame.Page.EvaluateAsync("() => gameProbe.saveRoundsRun(false)");
        mOutput.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Reloads} reloads, 0 lost saves, 0 unloadable files; {aRounds} rounds of three writes; {aClock.Elapsed.TotalSeconds:F0} s, "
            + $"from a reload to the files read {aStarts.Min():F1} to {aStarts.Max():F1} s (a loaded machine)"));
    }

    private static async Task<string[]> ReadProfilesAsync(GamePage pGame)
    {
        await pGame.Page.WaitForFunctionAsync("() => gameProbe.saveRoundsRead() !== null", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        return await pGame.Page.EvaluateAsync<string[]>("() => gameProbe.saveRoundsRead().players");
    }

    /// <summary>
    /// Makes the page's local storage refuse every write of the game's keys, as a full storage does (a DOMException named
    /// QuotaExceededError), while this tab's session storage says so: the setting outlives a reload.
    /// </summary>
    private const string RefusingStorage = @"(() => {
        const own = Storage.prototype.setItem;
        window.storageRefused = 0;
        Storage.prototype.setItem = function (key, value) {
            if (this === window.localStorage && String(key).startsWith('game/') && window.sessionStorage.getItem('test-storage-full') === '1') {
                window.storageRefused++;
                throw new DOMException(`Failed to execute 'setItem' on 'Storage': Setting the value of '${key}' exceeded the quota.`, 'QuotaExceededError');
            }
            return own.call(this, key, value);
        };
    })()";

    private static Task RefuseAsync(IPage pPage, bool pOn) =>
        pPage.EvaluateAsync(pOn ? "() => sessionStorage.setItem('test-storage-full', '1')" : "() => sessionStorage.removeItem('test-storage-full')");

    /// <summary>Both slots of the three player files as the page's storage holds them.</summary>
    private static Task<string> RawFilesAsync(IPage pPage) =>
        pPage.EvaluateAsync<string>("fs => JSON.stringify(fs.flatMap((f) => ['#0', '#1'].map((s) => localStorage.getItem('game/' + f + s))))",
            new[] { SaveFile, Settings, ProfileList });

    private static async Task<JsonElement> NoticeAsync(IPage pPage)
    {
        using var aJson = JsonDocument.Parse(await pPage.EvaluateAsync<string>("() => JSON.stringify(gameProbe.saveNotice())"));
        return aJson.RootElement.Clone();
    }

    [BrowserFact]
    public async Task AStorageThatRefusesWritesKeepsTheLastGoodFilesTellsThePlayerOnceNeverAsDoneAndThePlayGoesOn()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pInitScript: RefusingStorage);
        var aLines = CaptureLines(aGame.Page);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsBegin()"));
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        var aGoodRead = await ReadAsync(aGame, "round 0 written");
        Assert.Equal((0, 0), (aGoodRead.Save, aGoodRead.Settings));

        // In play (casual level 1 begun as the main menu does), the storage fills up: three rounds of writes all refused.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginGame(0)"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game' && gameProbe.match3('state').includes('Playing Playing input on')", 60);
        _ = await NoticeAsync(aGame.Page); // starts counting the banner's messages
        Take(aLines);
        // The last good files: as round 0 and the level's start left them.
        var aGood = await RawFilesAsync(aGame.Page);
        await RefuseAsync(aGame.Page, true);
        // (The round counts as written whole once its three writes were made, whatever the storage answered.)
        for (var i = 1; i <= 3; i++) Assert.Equal(i, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        await aGame.WaitFramesAsync(30);

        Assert.True(await aGame.Page.EvaluateAsync<int>("() => window.storageRefused") >= 9);
        Assert.Equal(aGood, await RawFilesAsync(aGame.Page));
        var aNotice = await NoticeAsync(aGame.Page);
        Assert.True(aNotice.GetProperty("failing").GetBoolean(), "the game counts the refused writes as done");
        Assert.Equal(1, aNotice.GetProperty("shown").GetInt32());
        Assert.Equal("The game could not be saved", aNotice.GetProperty("text").GetString());
        Assert.True(aNotice.GetProperty("alpha").GetDouble() > 0.9, $"the banner is not shown: {aNotice}");
        await Match3Page.ShotAsync(aGame, mOutput, "storage-refused-banner.png");
        var aLogged = Take(aLines);
        mOutput.WriteLine(string.Join("\n", aLogged));
        foreach (var aFile in new[] { SaveFile, Settings, ProfileList })
        {
            Assert.Contains(aLogged, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains($"could not write \"{aFile}\"", StringComparison.Ordinal)
                && l.Contains("QuotaExceededError", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(aLogged, static l => l.StartsWith("page error: ", StringComparison.Ordinal));

        // The play goes on: the hint's swap is made and the board changes; more refused saves tell the player nothing more.
        var aRunes = await Match3Page.QueryAsync(aGame, "runes");
        var aHint = (await Match3Page.QueryAsync(aGame, "hint")).Split(' ').Select(static p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        await Match3Page.DragAsync(aGame, (aHint[1], aHint[0]), (aHint[3], aHint[2]));
        await Match3Page.WaitSettledAsync(aGame);
        Assert.NotEqual(aRunes, await Match3Page.QueryAsync(aGame, "runes"));
        Assert.Equal(4, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        await aGame.WaitFramesAsync(30);
        Assert.Equal(1, (await NoticeAsync(aGame.Page)).GetProperty("shown").GetInt32());
        Assert.Equal(aGood, await RawFilesAsync(aGame.Page));

        // A reload while the storage still refuses: the game starts on the last good files.
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        var aAfter = await ReadAsync(aGame, "after a reload with the storage refusing");
        Assert.Equal((0, 0, Player), (aAfter.Save, aAfter.Settings, aAfter.Current));
        Assert.Equal(aGoodRead.Players, aAfter.Players);
        Assert.DoesNotContain(Take(aLines), static l => l.StartsWith("page error: ", StringComparison.Ordinal));

        // The storage takes writes again: the next round is written and the notice is over.
        await RefuseAsync(aGame.Page, false);
        Assert.Equal(1, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsBegin()"));
        Assert.Equal(1, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        var aNew = await ReadAsync(aGame, "the storage taking writes again");
        Assert.Equal((1, 1), (aNew.Save, aNew.Settings));
        Assert.False((await NoticeAsync(aGame.Page)).GetProperty("failing").GetBoolean());
        Assert.NotEqual(aGood, await RawFilesAsync(aGame.Page));
    }

    /// <summary>
    /// Fills the page's local storage with filler keys until the browser itself refuses even one more character (its
    /// own QuotaExceededError); gives the characters put in.
    /// </summary>
    private const string FillStorage = @"() => {
        let stored = 0;
        for (let size = 1 << 20, i = 0; size >= 1; ) {
            try {
                localStorage.setItem('filler/' + i, 'x'.repeat(size));
                stored += size;
                i++;
            } catch (e) {
                if (e.name !== 'QuotaExceededError') throw e;
                size >>= 1;
            }
        }
        return stored;
    }";

    [BrowserFact]
    public async Task AStorageFilledToTheBrimRefusesTheGrownSaveWhichKeepsItsLastGoodVersionUntilThereIsRoomAgain()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        var aLines = CaptureLines(aGame.Page);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsBegin()"));
        Assert.Equal(0, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        Take(aLines);
        var aSave = await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", SaveFile);

        // Full: round 1's save (one level record more) does not fit, so the save stays as round 0 wrote it.
        var aFilled = await aGame.Page.EvaluateAsync<int>(FillStorage);
        mOutput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{aFilled} characters of filler"));
        Assert.Equal(1, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        Assert.Equal(aSave, await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", SaveFile));
        var aNotice = await NoticeAsync(aGame.Page);
        Assert.True(aNotice.GetProperty("failing").GetBoolean() && aNotice.GetProperty("pending").GetBoolean(), $"the refused save is not reported: {aNotice}");
        var aLogged = Take(aLines);
        Assert.Contains(aLogged, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains($"could not write \"{SaveFile}\"", StringComparison.Ordinal)
            && l.Contains("QuotaExceededError", StringComparison.Ordinal));
        Assert.DoesNotContain(aLogged, static l => l.StartsWith("page error: ", StringComparison.Ordinal));
        // The settings and the profile list may fit (a slot of the same length written over): each reads whole either way.
        var aRead = await ReadAsync(aGame, "with the storage full");
        Assert.Equal(0, aRead.Save);
        Assert.InRange(aRead.Settings, 0, 1);

        // Room again: the next round is written and the notice is over.
        await aGame.Page.EvaluateAsync("() => Object.keys(localStorage).filter((k) => k.startsWith('filler/')).forEach((k) => localStorage.removeItem(k))");
        Assert.Equal(2, await aGame.Page.EvaluateAsync<int>("() => gameProbe.saveRoundsWriteRound()"));
        Assert.Equal(2, (await ReadAsync(aGame, "with room again")).Save);
        Assert.False((await NoticeAsync(aGame.Page)).GetProperty("failing").GetBoolean());
    }
}
