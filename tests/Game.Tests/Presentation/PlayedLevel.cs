using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.Match3;
using Norvex;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// A shipped level begun as the main menu begins one and played to its end by the level bot (the host seeded as every
/// test's), recorded so that two ways of making the same play can be compared: a hash of each frame's commands from
/// the frame the level scene's effect service is there, the level's events, the sounds started and stopped, the result,
/// and for the effects made ahead the copies still missing, the copies that joined the scene and all their copies when
/// the board is made and at the end.
/// </summary>
internal sealed record PlayedLevel(
    List<int> Frames, List<string> Events, List<string> Sounds, string Result,
    Dictionary<string, int> MissingAtBoard, Dictionary<string, int> Joined, Dictionary<string, int> Copies,
    Dictionary<string, int> JoinedAtBoard, Dictionary<string, int> CopiesAtBoard)
{
    /// <summary>
    /// The effects made ahead and how many of each: as many as the busiest levels have out at once (the end's fireworks
    /// send sixteen arrows, with their sparks and four bursts; tossed squares, fillers, opened locks, special runes
    /// appearing), and one of each of the rarer bursts, sparks, bolts and flashes.
    /// </summary>
    public static readonly (string Template, int Count)[] Ahead =
    [
        ("RowColumnDestroyer", 16), ("SquareToss", 21), ("RunelockFiller", 9), ("MatchMadeLife", 1),
        ("PopUp0", 1), ("PopUp1", 1), ("PopUp2", 1), ("PopUp3", 1), (nameof(Game.PlayerData.PanelInGameAchievement), 2),
        ("CollisionEffect", 8), ("RuneExplodes", 4), ("RunelockUnlocked", 3), ("SpecialRuneSpawn", 3), ("LavaSquareExplodes", 2),
        ("RuneExplodesBIG", 1), ("SparksRecoil", 1), ("StarEssence", 1), ("StarEssenceCoverRemoved", 1), ("ColorDestroyer", 1),
        ("Lightning", 1), ("ShuffleEffects", 1),
    ];

    /// <summary>
    /// Plays the level; <paramref name="pSetUp"/> runs once the level scene's effect service is there, before the host
    /// prepares the board, and <paramref name="pBeforeStep"/> (when given) before every frame from then on.
    /// </summary>
    public static PlayedLevel Play(int pLevel, int pDifficulty, Action<Runtime> pSetUp, Action<Runtime>? pBeforeStep = null)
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
        pSetUp(aRuntime);
        aHeard.Clear();
        var aSoundsFrom = aRuntime.Time.TimeAsDouble;

        var aFrames = new List<int>();
        Dictionary<string, int>? aMissing = null, aJoinedAtBoard = null, aCopiesAtBoard = null;
        for (var i = 0; i < 30000 && aRun.Results.Count == 0; i++)
        {
            pBeforeStep?.Invoke(aRuntime);
            aRun.Step();
            aFrames.Add(Hash(aRuntime.Drawing, aRuntime.Drawing.Frame.Commands));
            if (aMissing is null && BoardManager._mInstance is not null)
            {
                aMissing = Missing(aRuntime, aService);
                aJoinedAtBoard = CopiesIn(aRuntime, pJoinedOnly: true);
                aCopiesAtBoard = CopiesIn(aRuntime, pJoinedOnly: false);
            }
        }
        Assert.True(aRun.Results.Count > 0, $"level {pLevel} did not end");
        var aErrors = aHost.Errors().Where(static e => !e.Contains("_LoadSave()", StringComparison.Ordinal)).ToList();
        Assert.True(aErrors.Count == 0, string.Join("\n", aErrors));
        var aSounds = aHeard.Log.Select(e => $"{e.Time - aSoundsFrom:0.000} {e.Kind} {e.ClipId} {e.Source.Name} {e.Volume:0.###}").ToList();
        return new PlayedLevel(aFrames, aBus.Events.Select(static e => $"{e.Frame} {e.Name} {e.Payload}").ToList(), aSounds,
            PlayOf(aRun.Results[0]), aMissing!, CopiesIn(aRuntime, pJoinedOnly: true), CopiesIn(aRuntime, pJoinedOnly: false),
            aJoinedAtBoard!, aCopiesAtBoard!);
    }

    /// <summary>Asserts that two plays drew, sounded and ended the same.</summary>
    public static void AssertSame(PlayedLevel pExpected, PlayedLevel pActual)
    {
        Assert.Equal(pExpected.Result, pActual.Result);
        Assert.Equal(pExpected.Events, pActual.Events);
        Assert.Equal(pExpected.Sounds, pActual.Sounds);
        Assert.Equal(pExpected.Frames.Count, pActual.Frames.Count);
        for (var i = 0; i < pExpected.Frames.Count; i++)
        {
            if (pExpected.Frames[i] != pActual.Frames[i]) Assert.Fail($"frame {i} of {pExpected.Frames.Count} draws other commands");
        }
    }

    /// <summary>The result as the level bot's run reports it, less the peaks of objects and of parked copies, which count the copies made ahead too.</summary>
    private static string PlayOf(LevelBotResult pResult) => System.Text.RegularExpressions.Regex.Replace(pResult.ToString(), @" peak_(objects|parked)=\d+", string.Empty);

    /// <summary>For each effect of <see cref="Ahead"/>, how many copies the pool would still have to make.</summary>
    private static Dictionary<string, int> Missing(Runtime pRuntime, VisualEffectsManagerKv pService)
    {
        var aTemplates = new Dictionary<string, Prefab?>
        {
            ["RowColumnDestroyer"] = pService.RowColumnDestroyerTemplate,
            ["SquareToss"] = pService.SquareTossTemplate,
            ["RunelockFiller"] = pService.RunelockFillerTemplate,
            ["MatchMadeLife"] = pService.MatchMadeLifeTemplate,
            ["CollisionEffect"] = pService.CollisionEffectTemplate,
            ["RuneExplodes"] = pService.RuneExplodesTemplate,
            ["RunelockUnlocked"] = pService.RunelockUnlockedTemplate,
            ["SpecialRuneSpawn"] = pService.SpecialRuneSpawnTemplate,
            ["LavaSquareExplodes"] = pService.LavaSquareExplodesTemplate,
            ["RuneExplodesBIG"] = pService.RuneExplodesBIGTemplate,
            ["SparksRecoil"] = pService.SparksRecoilTemplate,
            ["StarEssence"] = pService.StarEssenceTemplate,
            ["StarEssenceCoverRemoved"] = pService.StarEssenceCoverRemovedTemplate,
            ["ColorDestroyer"] = pService.ColorDestroyerTemplate,
            ["Lightning"] = pService.mLightning,
            ["ShuffleEffects"] = pService.mShuffleEffects,
        };
        for (var i = 0; i < pService.mPopTxtList.Count; i++) aTemplates["PopUp" + i] = pService.mPopTxtList[i];
        aTemplates[nameof(Game.PlayerData.PanelInGameAchievement)] = Game.PlayerData.PlrAchievementsManager._mInstance!.InGameAchievementDisplayTemplate;
        // Asking for no new copy only counts the ones missing.
        return Ahead.ToDictionary(static a => a.Template, a => pRuntime.Pool.Prepare(aTemplates[a.Template]!, a.Count, 0));
    }

    /// <summary>
    /// Copies of each effect of <see cref="Ahead"/> in the scene, in play or parked: all of them, or only those that
    /// joined the scene (a copy made ahead and never spawned has no place in the creation order).
    /// </summary>
    private static Dictionary<string, int> CopiesIn(Runtime pRuntime, bool pJoinedOnly)
    {
        var aCounts = Ahead.ToDictionary(static a => a.Template, static _ => 0);
        foreach (var aRoot in pRuntime.Roots) Count(aRoot, aCounts, pJoinedOnly);
        return aCounts;
    }

    private static void Count(SceneObject pObject, Dictionary<string, int> pCounts, bool pJoinedOnly)
    {
        if (pCounts.TryGetValue(pObject.Name, out var aCount) && (!pJoinedOnly || pObject.CreationIndex != 0)) pCounts[pObject.Name] = aCount + 1;
        foreach (var aChild in pObject.Children) Count(aChild, pCounts, pJoinedOnly);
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
