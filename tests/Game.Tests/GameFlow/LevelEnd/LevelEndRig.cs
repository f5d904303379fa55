using Engine;
using Engine.Tests.Harness;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.PlayerData;
using Norvex;

namespace Game.Tests.GameFlow.LevelEnd;

/// <summary>
/// The level-end flow as a player meets it: a returning player's files in a data folder on disk (the start cutscene
/// already seen), the long-lived services from "Logo", a casual level begun with "BeginGame" as the main menu begins
/// one, and the bot playing the live board. The run leaves the win dialog to close itself.
/// </summary>
internal sealed class LevelEndRig : IDisposable
{
    public readonly TempDiskFolder Disk = new();
    public readonly TestHost Host;
    public readonly LevelBotRun Run;
    public readonly BusRecorder Bus;

    /// <param name="pLevel">The casual level begun.</param>
    /// <param name="pFixture">A level set of the test's own, made the game's set; without it the shipped set is played.</param>
    /// <param name="pSave">The profile's save as planted in the folder; without it a fresh save with the start cutscene seen.</param>
    /// <param name="pSet">A shipped level set (resource path) made the game's set in place of the game's own.</param>
    public LevelEndRig(int pLevel, (string Name, string Text)? pFixture = null, PlayerSaveDataNx? pSave = null, string? pSet = null)
    {
        FlowKit.SeedReturningPlayer(Disk.Folder);
        var aSave = pSave ?? new PlayerSaveDataNx(FlowKit.Player) { mShowStartCutScene = false };
        FlowKit.WriteSave(Disk.Folder, aSave);
        Host = pFixture is { } aFile
            ? FlowKit.NewHost(pReturningPlayer: false, pFolder: Disk.Folder, aFile)
            : FlowKit.NewHost(pReturningPlayer: false, pFolder: Disk.Folder);
        Host.LoadLogo();
        Host.Step(2);
        if (pFixture is not null) FlowKit.UseSet(FlowKit.FixtureSet);
        if (pSet is not null) FlowKit.UseSet(pSet);
        Bus = new BusRecorder(Host.Runtime, "EnqueueSceneSwitch", "WinDialogFinished", "SaveGame");
        Run = new LevelBotRun(Host.Runtime) { ClosesWinDialog = false };
        LevelBotRun.BeginGame(pLevel);
    }

    public Runtime Runtime => Host.Runtime;

    public GameplayHandler? Handler => Runtime.FindComponent<GameplayHandler>();

    public GameplayHandler.PlayHandlerState State => Handler?.mState ?? GameplayHandler.PlayHandlerState.None;

    /// <summary>Steps (the bot playing) until the condition holds; fails when it does not within the cap. The frames it took.</summary>
    public int StepUntil(Func<bool> pDone, int pFrames, string pWhat)
    {
        for (var i = 0; i < pFrames; i++)
        {
            if (pDone()) return i;
            Run.Step();
        }
        if (pDone()) return pFrames;
        throw new Xunit.Sdk.XunitException($"{pWhat} did not happen within {pFrames} frames (scene \"{Runtime.Scenes.ActiveSceneName}\", host {State}).");
    }

    /// <summary>Waits for the level's board and plays it until the board has left; the bot's record of it.</summary>
    public LevelBotResult PlayLevel(int pExpectedLevel)
    {
        Xunit.Assert.True(Run.WaitForBoard(1200), $"no board within 1200 frames (scene \"{Runtime.Scenes.ActiveSceneName}\")");
        Xunit.Assert.Equal(pExpectedLevel, Run.Current!.Level);
        var aPlayed = Run.Results.Count;
        Xunit.Assert.True(Run.PlayOut(40_000), $"level {pExpectedLevel} was not over within 40000 frames");
        Xunit.Assert.Equal(aPlayed + 1, Run.Results.Count);
        return Run.Results[^1];
    }

    /// <summary>The profile's save file read back from the disk.</summary>
    public PlayerSaveDataNx? SaveOnDisk() => LevelBotRun.ReadSave(Disk.Folder, FlowKit.Player);

    public void Dispose()
    {
        Host.Dispose();
        Disk.Dispose();
    }
}

/// <summary>The components that stand on top of a level (the HUD, the win and lose dialogs), found in the live scene.</summary>
internal static class OnTop
{
    /// <summary>The first live component of the type, active or not; null when the scene holds none.</summary>
    public static T? Find<T>(Runtime pRuntime) where T : Component
    {
        var aFound = new List<T>();
        foreach (var aRoot in pRuntime.Roots)
        {
            aRoot.GetComponentsInChildren(aFound, pIncludeInactive: true);
            if (aFound.Count > 0) return aFound[0];
        }
        return null;
    }
}
