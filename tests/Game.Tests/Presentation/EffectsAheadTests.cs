using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.Match3;
using Norvex;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// A level played by the level bot with the effects' copies made ahead during the level's start against the same
/// level with each copy made on its first use: every frame draws the same commands, the same sounds start in the same
/// frames, the level's events and its result are the same; and the copies were there before the board was made.
/// </summary>
public sealed class EffectsAheadTests
{
    /// <summary>The effects made ahead and how many of each (the arrows of three clearing runes, three tosses and fillers).</summary>
    private static readonly (string Template, int Count)[] sAhead =
    [
        ("RowColumnDestroyer", 6), ("SquareToss", 3), ("RunelockFiller", 3), ("MatchMadeLife", 1),
        ("PopUp0", 1), ("PopUp1", 1), ("PopUp2", 1), ("PopUp3", 1),
    ];

    [Theory]
    [InlineData(4, 0, new[] { "RowColumnDestroyer", "SquareToss", "RunelockFiller", "PopUp0", "PopUp1", "PopUp2" })] // casual 5, the busiest
    [InlineData(2, 1, new[] { "RowColumnDestroyer", "SquareToss", "RunelockFiller", "PopUp0", "PopUp1" })] // expert 3: four locks tied to runes
    public void A_level_with_its_effects_made_ahead_draws_sounds_and_plays_as_with_them_made_on_first_use(int pLevel, int pDifficulty, string[] pUsed)
    {
        var aAhead = Play(pLevel, pDifficulty, pAhead: true);
        var aOnUse = Play(pLevel, pDifficulty, pAhead: false);

        // Made ahead: every copy is parked in the pool when the board is made; on first use none is.
        foreach (var (aTemplate, aCount) in sAhead)
        {
            Assert.True(aAhead.MissingAtBoard[aTemplate] == 0, $"{aTemplate}: {aAhead.MissingAtBoard[aTemplate]} missing");
            Assert.Equal(aCount, aOnUse.MissingAtBoard[aTemplate]);
        }
        // The level uses the effects it is chosen for, so their copies made ahead are the ones its frames draw.
        foreach (var aTemplate in pUsed) Assert.True(aAhead.Spawned[aTemplate] > 0, $"{aTemplate} never spawned");

        Assert.Equal(aOnUse.Result, aAhead.Result);
        Assert.Equal(aOnUse.Events, aAhead.Events);
        Assert.Equal(aOnUse.Sounds, aAhead.Sounds);
        Assert.Equal(aOnUse.Frames.Count, aAhead.Frames.Count);
        for (var i = 0; i < aOnUse.Frames.Count; i++)
        {
            if (aOnUse.Frames[i] != aAhead.Frames[i]) Assert.Fail($"frame {i} of {aOnUse.Frames.Count} draws other commands");
        }
    }

    private sealed record Played(
        List<int> Frames, List<string> Events, List<string> Sounds, string Result,
        Dictionary<string, int> MissingAtBoard, Dictionary<string, int> Spawned);

    /// <summary>
    /// The shipped set's level begun as the main menu begins one and played to its end by the level bot (the host
    /// seeded as every test's): a hash of each frame's commands from the frame the host waits to make the board on, the
    /// level's events, the sounds started, the result, the copies still missing when the board is made and how many
    /// copies of each effect joined the scene.
    /// </summary>
    private static Played Play(int pLevel, int pDifficulty, bool pAhead)
    {
        var aFolder = new MemoryDataFolder();
        LevelBotRun.SeedPlayer(aFolder);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.LoadLogo();
        aHost.Step(2);
        var aRuntime = aHost.Runtime;
        var aHeard = (HeadlessAudioBackend)aRuntime.Audio.Backend;
        aHeard.Capacity = 1 << 16;
        var aRun = new LevelBotRun(aRuntime);
        var aBus = new BusRecorder(aRuntime, GameFlow.Host.HostRig.LevelEvents);
        LevelBotRun.Enter(LevelFixtures.ShippedSet, pDifficulty, pLevel);
        for (var i = 0; i < 2000 && VisualEffectsManagerKv._mInstance is null; i++) aRun.Step();
        var aService = VisualEffectsManagerKv._mInstance!;
        Assert.True(aRuntime.FindComponent<GameplayHandler>()!.mState is GameplayHandler.PlayHandlerState.None or GameplayHandler.PlayHandlerState.Loading);
        aService.MakesCopiesAhead = pAhead;
        aHeard.Clear();
        var aSoundsFrom = aRuntime.Time.TimeAsDouble;

        var aFrames = new List<int>();
        Dictionary<string, int>? aMissing = null;
        for (var i = 0; i < 30000 && aRun.Results.Count == 0; i++)
        {
            aRun.Step();
            aFrames.Add(Hash(aRuntime.Drawing, aRuntime.Drawing.Frame.Commands));
            if (aMissing is null && BoardManager._mInstance is not null) aMissing = Missing(aRuntime, aService);
        }
        Assert.True(aRun.Results.Count > 0, $"level {pLevel} did not end");
        var aErrors = aHost.Errors().Where(static e => !e.Contains("_LoadSave()", StringComparison.Ordinal)).ToList();
        Assert.True(aErrors.Count == 0, string.Join("\n", aErrors));
        var aSounds = aHeard.Log.Select(e => $"{e.Time - aSoundsFrom:0.000} {e.Kind} {e.ClipId} {e.Source.Name} {e.Volume:0.###}").ToList();
        return new Played(aFrames, aBus.Events.Select(static e => $"{e.Frame} {e.Name} {e.Payload}").ToList(), aSounds,
            PlayOf(aRun.Results[0]), aMissing!, Spawned(aRuntime));
    }

    /// <summary>The result as the level bot's run reports it, less the peaks of objects and of parked copies, which count the copies made ahead too.</summary>
    private static string PlayOf(LevelBotResult pResult) => System.Text.RegularExpressions.Regex.Replace(pResult.ToString(), @" peak_(objects|parked)=\d+", string.Empty);

    /// <summary>For each effect of <see cref="sAhead"/>, how many copies the pool would still have to make.</summary>
    private static Dictionary<string, int> Missing(Runtime pRuntime, VisualEffectsManagerKv pService)
    {
        var aTemplates = new Dictionary<string, Prefab?>
        {
            ["RowColumnDestroyer"] = pService.RowColumnDestroyerTemplate,
            ["SquareToss"] = pService.SquareTossTemplate,
            ["RunelockFiller"] = pService.RunelockFillerTemplate,
            ["MatchMadeLife"] = pService.MatchMadeLifeTemplate,
        };
        for (var i = 0; i < pService.mPopTxtList.Count; i++) aTemplates["PopUp" + i] = pService.mPopTxtList[i];
        // Asking for no new copy only counts the ones missing.
        return sAhead.ToDictionary(static a => a.Template, a => pRuntime.Pool.Prepare(aTemplates[a.Template]!, a.Count, 0));
    }

    /// <summary>Copies of each effect of <see cref="sAhead"/> that joined the scene (a copy made ahead and never spawned has no place in the creation order).</summary>
    private static Dictionary<string, int> Spawned(Runtime pRuntime)
    {
        var aCounts = sAhead.ToDictionary(static a => a.Template, static _ => 0);
        foreach (var aRoot in pRuntime.Roots) Count(aRoot, aCounts);
        return aCounts;
    }

    private static void Count(SceneObject pObject, Dictionary<string, int> pCounts)
    {
        if (pCounts.TryGetValue(pObject.Name, out var aCount) && pObject.CreationIndex != 0) pCounts[pObject.Name] = aCount + 1;
        foreach (var aChild in pObject.Children) Count(aChild, pCounts);
    }

    /// <summary>
    /// A hash of the frame's commands: every field but the component that made each and a text's version (a count of
    /// the process's text changes, which tests running alongside raise too); a text's content, look and runs instead.
    /// </summary>
    private static int Hash(DrawingSystem pDrawing, ReadOnlySpan<DrawCommand> pCommands)
    {
        var aHash = new HashCode();
        aHash.Add(pCommands.Length);
        foreach (ref readonly var c in pCommands)
        {
            aHash.Add(c.Kind);
            aHash.Add(c.Pass);
            aHash.Add(c.Blend);
            aHash.Add(c.Material);
            aHash.Add(c.Layer);
            aHash.Add(c.Order);
            aHash.Add(c.TextureId);
            aHash.Add(c.SourceRect);
            aHash.Add(c.Transform);
            aHash.Add(c.Color);
            aHash.Add(c.Fill);
            aHash.Add(c.HasClip);
            aHash.Add(c.Clip);
            aHash.Add(c.TextId);
            if (pDrawing.GetText(c.TextId) is not { } aText) continue;
            aHash.Add(aText.VisibleText);
            aHash.Add(aText.FontName);
            aHash.Add(aText.FontSize);
            aHash.Add(aText.Color);
            aHash.Add(aText.OutlineColor);
            aHash.Add(aText.OutlineWidth);
            aHash.Add(aText.Alignment);
            foreach (var aRun in aText.Runs) aHash.Add(aRun);
        }
        return aHash.ToHashCode();
    }
}
