using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game.Framework;
using Game.Minigames;
using Game.Minigames.HiddenObject;
using Game.Presentation;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Match3;

/// <summary>What a soak plays: the set, the ending modes and lists in turn, the levels of each list, the caps and bounds.</summary>
public sealed class SoakOptions
{
    /// <summary>The level set; null plays the game's own set (the one the logos load).</summary>
    public string? Set { get; init; }

    public IReadOnlyList<GameLoseCondition> Modes { get; init; } = [GameLoseCondition.MOVES, GameLoseCondition.TIMED, GameLoseCondition.NONE];

    /// <summary>The lists played under each mode: 0 casual, 1 expert.</summary>
    public IReadOnlyList<int> Lists { get; init; } = [0, 1];

    /// <summary>First and last level (0-based) of each list; -1 as the last means the list's last level.</summary>
    public int First { get; init; }
    public int Last { get; init; } = -1;

    public ulong Seed { get; init; } = 1;

    /// <summary>Frames a level with a limit may take before the soak calls it stuck.</summary>
    public int FrameCap { get; init; } = BotPlayFrameCap;

    /// <summary>Frames a level without a limit (NONE) is played before the player leaves it through the pause menu.</summary>
    public int NoneFrameCap { get; init; } = 60 * 60 * 4;

    /// <summary>The most the managed heap (after a forced collection) may grow per level, fitted over the levels after the warm-up.</summary>
    public double HeapSlopeBound { get; init; } = SoakRun.DefaultHeapSlopeBound;

    internal const int BotPlayFrameCap = 40_000;
}

/// <summary>One level of a soak, as its line prints it.</summary>
public sealed class SoakLevel
{
    public GameLoseCondition Mode;
    public int Difficulty;
    public int Level;
    public string Result = "none";
    public int Frames;
    public int Settles;
    public int RunesLost;
    public int HoldsUnbalanced;
    public int Errors;
    public int LogLines;
    public int Tweens;
    public int Routines;
    public int PoolInUse;
    public int PoolParked;
    public int Objects;
    public long Heap;
    public bool SaveEqual;
    public int Try;
    public string Scene = string.Empty;
    public string Ending = string.Empty;

    public override string ToString()
    {
        var aText = new StringBuilder();
        aText.Append(CultureInfo.InvariantCulture, $"mode={Mode.ToString().ToLowerInvariant()} level={(Difficulty == 0 ? "casual" : "expert")}/{Level + 1} result={Result} try={Try} frames={Frames} settles={Settles}");
        aText.Append(CultureInfo.InvariantCulture, $" runes_lost={RunesLost} holds_unbalanced={HoldsUnbalanced} errors={Errors} log_lines={LogLines} tweens={Tweens} routines={Routines}");
        aText.Append(CultureInfo.InvariantCulture, $" pool_in_use={PoolInUse} pool_parked={PoolParked} objects={Objects} heap_kb={Heap / 1024} save_equal={(SaveEqual ? 1 : 0)} at={Scene}");
        if (Ending.Length > 0) aText.Append(" ending=").Append(Ending);
        return aText.ToString();
    }
}

/// <summary>The soak's totals and its verdict.</summary>
public sealed class SoakSummary
{
    public readonly List<SoakLevel> Levels = new();
    public readonly List<string> Faults = new();
    public int Errors;
    public int Exceptions;
    public int RunesLost;
    public int HoldsUnbalanced;
    public int PoolGrowth;
    public double HeapSlope;
    public double HeapSlopeBound;
    public int SavesChecked;
    public int SavesEqual;
    public int Wins;
    public int Losses;
    public int Stopped;
    public int Stuck;
    public long Frames;
    public TimeSpan Wall;
    public long PeakMemory;
    public int MaxLogLines;
    public int Endings;

    public bool Clean => Errors == 0 && Exceptions == 0 && RunesLost == 0 && HoldsUnbalanced == 0 && PoolGrowth == 0
        && HeapSlope < HeapSlopeBound && SavesEqual == SavesChecked && Faults.Count == 0 && Levels.Count > 0;

    /// <summary>The verdict line: "errors=0 runes_lost=0 holds_unbalanced=0 pool_growth=0 heap_slope&lt;bound saves_equal=all" when clean.</summary>
    public string VerdictLine
    {
        get
        {
            var aText = new StringBuilder();
            aText.Append(CultureInfo.InvariantCulture, $"errors={Errors + Exceptions} runes_lost={RunesLost} holds_unbalanced={HoldsUnbalanced} pool_growth={PoolGrowth} ");
            aText.Append(HeapSlope < HeapSlopeBound ? "heap_slope<bound" : string.Create(CultureInfo.InvariantCulture, $"heap_slope={HeapSlope:0}B/level>bound"));
            aText.Append(" saves_equal=").Append(SavesEqual == SavesChecked ? "all" : string.Create(CultureInfo.InvariantCulture, $"{SavesEqual}/{SavesChecked}"));
            return aText.ToString();
        }
    }

    public string TotalsLine
    {
        get
        {
            var aText = new StringBuilder();
            aText.Append(CultureInfo.InvariantCulture, $"levels={Levels.Count} wins={Wins} losses={Losses} stopped={Stopped} stuck={Stuck} endings={Endings} frames={Frames} wall_s={Wall.TotalSeconds:0.0}");
            aText.Append(CultureInfo.InvariantCulture, $" peak_memory_mb={PeakMemory / (1024 * 1024)} heap_slope_b_per_level={HeapSlope:0} bound={HeapSlopeBound:0} max_log_lines_per_level={MaxLogLines}");
            aText.Append(CultureInfo.InvariantCulture, $" exceptions={Exceptions} error_lines={Errors} faults={Faults.Count}");
            return aText.ToString();
        }
    }
}

/// <summary>
/// A soak of the game: one profile plays a level set through the real flow, as a player would, for as long as it
/// takes. The game starts on an in-memory data folder holding a returning player (start cutscene seen, help on); the
/// logos lead to the main menu; for each ending mode and each list the mode is chosen as the options do, and the
/// levels are played one after another by <see cref="LevelBot"/> in the "Game" scene (a won level goes on to the
/// next in the same scene, a lost one back to the menu, from where the next is begun; a level without a limit is left
/// through the pause menu after its frame cap). The set's end follows the ending route back to the menu.
/// <para>
/// Checked at each settled board: runes made = runes on squares + runes taken out, both hold counters 0. At each
/// level's end: no error line, no exception, the board's runes all taken out, the live tweens, running routines,
/// pooled copies in use and scene objects back within a fixed bound of the first level's figure at the same point,
/// the save file read back equal to the game's copy in memory, the managed heap after a forced collection (fitted
/// over the levels: its slope under a bound).
/// </para>
/// </summary>
public sealed class SoakRun
{
    /// <summary>Heap growth per level tolerated: 64 KB, well above noise and well below any leak of a board's objects.</summary>
    public const double DefaultHeapSlopeBound = 64 * 1024;

    /// <summary>Levels left out of the heap's fit: the first levels fill caches (art, sounds, pools) once.</summary>
    public const int HeapWarmUpLevels = 3;

    /// <summary>
    /// How far the live tweens, running routines, pooled copies in use and scene objects may stand above the first
    /// level's figure at the same point of the flow (a dialog's fade may still be running).
    /// </summary>
    public const int TweenBound = 16, RoutineBound = 8, PoolInUseBound = 16, ObjectBound = 256;

    /// <summary>The names of the object pool's holders of parked copies begin so.</summary>
    private const string PoolHolderPrefix = "[ObjectPool]";

    /// <summary>Log lines one level may write: a level writes about a dozen; a line per frame would be thousands.</summary>
    public const int LogLineBound = 200;

    private const int MenuFrames = 60 * 60;
    private const int BoardFrames = 1200;
    private const int DialogFrames = 60 * 60;
    private const int EndingFrames = 4 * 60 * 60;

    /// <summary>Frames the flow rests at a quiet point (the next board's wait, the menu) before the level's figures are taken.</summary>
    private const int QuietFrames = 30;

    private readonly SoakOptions mOptions;
    private readonly Action<string> mSay;
    private readonly SoakSummary mSummary = new();
    private readonly Dictionary<string, SoakLevel> mBaseline = new();
    private Runtime mRuntime = null!;
    private MemoryDataFolder mFolder = null!;
    private LevelBotRun mRun = null!;
    private int mErrorLines;
    private int mLogLines;
    private readonly List<string> mErrorTexts = new();
    private bool mAtRest;

    private SoakRun(SoakOptions pOptions, Action<string> pSay)
    {
        mOptions = pOptions;
        mSay = pSay;
        mSummary.HeapSlopeBound = pOptions.HeapSlopeBound;
    }

    /// <summary>Plays the soak and returns its summary; <paramref name="pSay"/> gets one line per level and every fault.</summary>
    public static SoakSummary Play(SoakOptions pOptions, Action<string> pSay)
    {
        var aSoak = new SoakRun(pOptions, pSay);
        var aClock = Stopwatch.StartNew();
        try
        {
            aSoak.PlayAll();
        }
        catch (Exception aEx)
        {
            aSoak.mSummary.Exceptions++;
            aSoak.Fault($"the soak stopped on an exception: {aEx}");
        }
        finally
        {
            if (aSoak.mRuntime is not null) aSoak.mSummary.Exceptions += aSoak.mRuntime.HookFailures;
            aSoak.mRuntime?.Dispose();
        }
        aSoak.mSummary.Wall = aClock.Elapsed;
        // Every error line counts, those of the start and of the flow between levels too.
        aSoak.mSummary.Errors = aSoak.mErrorLines;
        foreach (var aText in aSoak.mErrorTexts) aSoak.Fault($"error line: {aText}");
        aSoak.mSummary.PeakMemory = Math.Max(aSoak.mSummary.PeakMemory, Process.GetCurrentProcess().PeakWorkingSet64);
        aSoak.mSummary.HeapSlope = HeapSlopeOf(aSoak.mSummary.Levels);
        return aSoak.mSummary;
    }

    /// <summary>Levels the heap's fit needs after the warm-up; a shorter soak's heap is not judged (its slope is noise).</summary>
    public const int HeapFitLevels = 6;

    /// <summary>The least-squares slope (bytes per level) of the heap after the warm-up levels; 0 with fewer than <see cref="HeapFitLevels"/>.</summary>
    public static double HeapSlopeOf(IReadOnlyList<SoakLevel> pLevels)
    {
        var aCount = pLevels.Count - HeapWarmUpLevels;
        if (aCount < HeapFitLevels) return 0;
        double aMeanX = 0, aMeanY = 0;
        for (var i = 0; i < aCount; i++)
        {
            aMeanX += i;
            aMeanY += pLevels[i + HeapWarmUpLevels].Heap;
        }
        aMeanX /= aCount;
        aMeanY /= aCount;
        double aTop = 0, aBottom = 0;
        for (var i = 0; i < aCount; i++)
        {
            var aDx = i - aMeanX;
            aTop += aDx * (pLevels[i + HeapWarmUpLevels].Heap - aMeanY);
            aBottom += aDx * aDx;
        }
        return aTop / aBottom;
    }

    // ---------------------------------------------------------------- the flow

    private void PlayAll()
    {
        var aConsole = new DiagnosticConsole();
        aConsole.LineWritten += OnLine;
        mFolder = new MemoryDataFolder();
        LevelBotRun.SeedPlayer(mFolder, pStartCutsceneSeen: true, pTutorials: true);
        mRuntime = new Runtime(new RuntimeOptions
        {
            Console = aConsole,
            Seed = mOptions.Seed,
            DataFolder = mFolder,
            Preferences = new DataFolderPreferenceStore(mFolder, "Preferences.json", aConsole),
            Resources = GameResources.CreateStore(aConsole),
        });
        GameScenes.RegisterAll(mRuntime);
        mRuntime.Scenes.Load(GameScenes.FirstScene);
        mRun = new LevelBotRun(mRuntime) { ClosesWinDialog = false };
        if (!StepUntil(() => mRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, MenuFrames))
        {
            Fault($"the logos did not lead to the main menu within {MenuFrames / 60} s (scene \"{mRuntime.Scenes.ActiveSceneName}\")");
            return;
        }
        if (mOptions.Set is { } aSet)
        {
            LevelDataMananger.LoadLevels(aSet);
            GameManagerNx.SetLevelFilePath(aSet);
        }
        var aPath = GameManagerNx.GetLevelFilePath();
        var aText = mRuntime.Resources.LoadText(aPath);
        var aLevels = aText is null ? null : LevelSetFile.Read(aText, aPath);
        if (aLevels is null)
        {
            Fault($"the level set \"{aPath}\" cannot be read");
            return;
        }
        mSay($"soak: set \"{aPath}\", {aLevels.mLevels0?.Length ?? 0} casual and {aLevels.mLevels1?.Length ?? 0} expert levels, seed {mOptions.Seed}");
        foreach (var aMode in mOptions.Modes)
        {
            foreach (var aList in mOptions.Lists)
            {
                var aCount = (aList == 0 ? aLevels.mLevels0 : aLevels.mLevels1)?.Length ?? 0;
                var aLast = mOptions.Last < 0 ? aCount - 1 : Math.Min(mOptions.Last, aCount - 1);
                if (mOptions.First > aLast) continue;
                if (!PlayList(aMode, aList, mOptions.First, aLast, aLast == aCount - 1)) return;
            }
        }
    }

    /// <summary>
    /// One list under one mode: the levels one after another; a lost level is played again (as a player retries) up to
    /// <see cref="MaxTries"/> times, then the next is asked for; the game begins at most the furthest level the profile
    /// has reached, so a list whose level is not won within its tries ends there ("stuck"). False when the flow cannot go on.
    /// </summary>
    private bool PlayList(GameLoseCondition pMode, int pList, int pFirst, int pLast, bool pToTheEnd)
    {
        if (!ToMenu()) return false;
        ChooseInOptions(pList, pMode);
        var aTries = new Dictionary<int, int>();
        var aWanted = pFirst;
        LevelBotRun.BeginGame(aWanted, pList);
        while (true)
        {
            var aName = NameOf(pMode, pList, aWanted);
            var aLevel = WaitForLevel(aName);
            if (aLevel < 0) return false;
            if (aLevel != aWanted)
            {
                if (aLevel < pFirst || aLevel > aWanted)
                {
                    Fault($"{aName}: the game began {NameOf(pMode, pList, aLevel)} instead");
                    return false;
                }
                if (aTries.GetValueOrDefault(aLevel) >= MaxTries)
                {
                    mSummary.Stuck++;
                    mSay($"  stuck: {NameOf(pMode, pList, aLevel)} was not won in {MaxTries} tries and the game begins no later level; the list ends here");
                    return true;
                }
                mSay($"  the game began {NameOf(pMode, pList, aLevel)}, the furthest level the profile has reached, when {aName} was asked for");
            }
            aTries[aLevel] = aTries.GetValueOrDefault(aLevel) + 1;
            var aRecord = new SoakLevel { Mode = pMode, Difficulty = pList, Level = aLevel, Try = aTries[aLevel] };
            if (!PlayLevel(aRecord, NameOf(pMode, pList, aLevel), aLevel == pLast && pToTheEnd)) return false;
            var aWon = aRecord.Result == "won";
            // A level left through the pause menu is not tried again: the player has run out of patience with it.
            if (!aWon && aRecord.Result != "stopped" && aTries[aLevel] < MaxTries) aWanted = aLevel;
            else if (aLevel == pLast) return true;
            else aWanted = aLevel + 1;
            if (aRecord.Result == "stopped") aTries[aLevel] = MaxTries;
            // A won level goes on to the save's furthest level in the same scene; any other level is begun as the main
            // menu begins one.
            if (aWon && (mRuntime.Scenes.ActiveSceneName == GameScene.SceneName || HiddenObjectsInPlay()) && GameManagerNx.GetCurrentLevel() == aWanted) continue;
            if (!ToMenu()) return false;
            LevelBotRun.BeginGame(aWanted, pList);
        }
    }

    private bool HiddenObjectsInPlay() =>
        GameScenes.HiddenObjectScenes.Contains(mRuntime.Scenes.ActiveSceneName) && HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing;

    private const int BotIdleFrames = 600;

    /// <summary>Tries of one level before the soak asks for the next.</summary>
    public const int MaxTries = 3;

    private static string NameOf(GameLoseCondition pMode, int pList, int pLevel) =>
        string.Create(CultureInfo.InvariantCulture, $"{pMode.ToString().ToLowerInvariant()} {(pList == 0 ? "casual" : "expert")}/{pLevel + 1}");

    /// <summary>
    /// Steps until the level begun is playable: a board in the level scene (match-3 or a board game) or a hidden-object
    /// scene in play. Its 0-based index, or -1, said, when none comes.
    /// </summary>
    private int WaitForLevel(string pName)
    {
        var aReady = StepUntil(() => mRun.Current is not null
            || mRuntime.FindComponent<GameplayHandler>() is { HasBoard: true, mState: GameplayHandler.PlayHandlerState.PlaySetup or GameplayHandler.PlayHandlerState.Play }
                && Match3Manager._mInstance is null
            || HiddenObjectsInPlay(), BoardFrames);
        if (!aReady)
        {
            Fault($"{pName}: no board within {BoardFrames} frames (scene \"{mRuntime.Scenes.ActiveSceneName}\")");
            return -1;
        }
        return mRun.Current?.Level ?? GameManagerNx.GetCurrentLevel();
    }

    /// <summary>The difficulty and ending mode chosen in the options, as their Done button stores them.</summary>
    private static void ChooseInOptions(int pDifficulty, GameLoseCondition pMode)
    {
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        aSettings.mDifficultyLevel = pDifficulty;
        aSettings.mEndingMode = (int)pMode;
        PlrGameSettingsManager.SavePlrSettings(aSettings);
        GameManagerNx.LoadSaveGame();
        var aSave = SaveGameManager.GetSaveData();
        aSave.mCurDifficulty = pDifficulty;
        aSave.mCurLossCondition = (int)pMode;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
        if (GameManagerNx.GetPlayStats()?.mPlrSaveData is { } aWorking)
        {
            aWorking.mCurDifficulty = pDifficulty;
            aWorking.mCurLossCondition = (int)pMode;
        }
    }

    /// <summary>One level from its board to the quiet point after it; false when the flow cannot go on.</summary>
    private bool PlayLevel(SoakLevel pRecord, string pName, bool pLastOfSet)
    {
        var aErrorsBefore = mErrorLines;
        var aLinesBefore = mLogLines;
        var aMadeBefore = RuneSpawner.RunesMade;
        var aTakenBefore = RuneSpawner.RunesTakenOut;
        var aName = pName;
        if (mRun.Current is null)
        {
            if (!PlayOtherGame(pRecord, aName, pLastOfSet)) return false;
            Close(pRecord, aErrorsBefore, aLinesBefore);
            return true;
        }
        var aHost = mRuntime.FindComponent<GameplayHandler>();
        var aPlayed = mRun.Results.Count;
        var aFrames = 0;
        var aLeft = false;
        mAtRest = false;
        var aCap = pRecord.Mode == GameLoseCondition.NONE ? mOptions.NoneFrameCap : mOptions.FrameCap;
        while (aFrames < aCap && !aLeft)
        {
            mRun.Step();
            aFrames++;
            CheckRest(pRecord, aName);
            aLeft = mRun.Results.Count > aPlayed;
        }
        if (!aLeft && pRecord.Mode == GameLoseCondition.NONE)
        {
            // No limit ends this level: the player gives up through the pause menu, back to the main menu.
            pRecord.Result = "stopped";
            if (!GiveUp(aName)) return false;
            if (mRun.Current is not null) mRun.Finish(pBoardLeft: true);
        }
        else if (!aLeft)
        {
            Fault($"{aName}: the level did not end within {aCap} frames");
            return false;
        }
        var aResult = mRun.Results[^1];
        pRecord.Frames = aResult.Frames;
        if (pRecord.Result != "stopped") pRecord.Result = aResult.Won ? "won" : "lost";
        foreach (var aFault in aResult.Faults) Fault($"{aName}: {aFault}");
        if (aResult.HoldsFall != 0 || aResult.HoldsMatch != 0)
        {
            pRecord.HoldsUnbalanced++;
            Fault($"{aName}: holds {aResult.HoldsFall}/{aResult.HoldsMatch} when the board left");
        }
        if (!AfterLevel(pRecord, aName, aHost, pLastOfSet)) return false;

        // The board has gone: every rune it made has been taken out of play.
        var aMade = RuneSpawner.RunesMade - aMadeBefore;
        var aTaken = RuneSpawner.RunesTakenOut - aTakenBefore;
        if (aMade != aTaken)
        {
            pRecord.RunesLost += (int)Math.Abs(aMade - aTaken);
            Fault($"{aName}: {aMade} runes made but {aTaken} taken out once the board had gone");
        }
        pRecord.RunesLost += aResult.RunesLost;
        Close(pRecord, aErrorsBefore, aLinesBefore);
        return true;
    }

    /// <summary>The level's figures, the save's check and its line.</summary>
    private void Close(SoakLevel pRecord, int pErrorsBefore, int pLinesBefore)
    {
        var aName = NameOf(pRecord.Mode, pRecord.Difficulty, pRecord.Level);
        if (pRecord.Result == "won") mSummary.Wins++;
        else if (pRecord.Result == "lost") mSummary.Losses++;
        else if (pRecord.Result == "stopped") mSummary.Stopped++;
        pRecord.Errors = mErrorLines - pErrorsBefore;
        pRecord.LogLines = mLogLines - pLinesBefore;
        if (pRecord.LogLines > LogLineBound) Fault($"{aName}: {pRecord.LogLines} log lines in one level (at most {LogLineBound})");
        Measure(pRecord, aName);
        CheckSave(pRecord, aName);
        Tally(pRecord);
        mSay(pRecord.ToString());
    }

    /// <summary>The player leaves a level through the pause menu (pause, then stop) back to the main menu; false, said, when it does not get there.</summary>
    private bool GiveUp(string pName)
    {
        var aHud = mRuntime.FindComponent<UIHud>();
        if (aHud is null)
        {
            Fault($"{pName}: the level has no HUD to leave it by");
            return false;
        }
        aHud.OnButtonPress((int)UIHud.UIObjIDs.ButtonMenu);
        StepUntil(() => GameManagerNx.IsGamePaused(), 60);
        aHud.OnButtonPress((int)UIHud.UIObjIDs.ButtonStopPlaying);
        if (StepUntil(() => mRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, MenuFrames)) return true;
        Fault($"{pName}: the pause menu's stop did not lead to the main menu (scene \"{mRuntime.Scenes.ActiveSceneName}\")");
        return false;
    }

    /// <summary>A board game in the level scene, played by its own bot, or a hidden-object scene; false when the flow cannot go on.</summary>
    private bool PlayOtherGame(SoakLevel pRecord, string pName, bool pLastOfSet)
    {
        if (GameScenes.HiddenObjectScenes.Contains(mRuntime.Scenes.ActiveSceneName)) return PlayHiddenObjects(pRecord, pName);
        var aHost = mRuntime.FindComponent<GameplayHandler>()!;
        var aBot = BoardBots.For(aHost.mGamePlayData.mInterface, mRuntime, (int)mOptions.Seed * 1000 + pRecord.Level);
        var aCap = pRecord.Mode == GameLoseCondition.NONE ? mOptions.NoneFrameCap : mOptions.FrameCap;
        var aHelpFor = 0;
        var aIdle = 0;
        // A bot with nothing left to do on an undecided board is given 10 s more (a last animation), then it is a fault.
        while (pRecord.Frames < aCap && aIdle < BotIdleFrames && aHost.mState is GameplayHandler.PlayHandlerState.PlaySetup or GameplayHandler.PlayHandlerState.Play
            or GameplayHandler.PlayHandlerState.Ending)
        {
            aHelpFor = BoardGameRun.CloseHelp(mRuntime, aHelpFor);
            if (aBot is not null && !aBot.Step()) aIdle++;
            mRun.Step();
            pRecord.Frames++;
        }
        if (aHost.mState is GameplayHandler.PlayHandlerState.PlaySetup or GameplayHandler.PlayHandlerState.Play or GameplayHandler.PlayHandlerState.Ending)
        {
            if (pRecord.Mode != GameLoseCondition.NONE)
            {
                var aHelp = mRuntime.FindComponent<MiniGameHelp>();
                Fault($"{pName}: the board game was not decided {(aIdle >= BotIdleFrames ? $"{BotIdleFrames} frames after its bot had nothing left to do" : $"within {aCap} frames")}"
                    + $"{(aBot is null ? " (the board has no bot)" : string.Empty)}{(aBot is PipeBot aPipe ? $" (pipe bot: {aPipe.Placements} placements, {aPipe.WrongDrops} wrong drops)" : string.Empty)}: host {aHost.mState}, "
                    + $"game paused {GameManagerNx.IsGamePaused()}, help {aHelp?.mHelpShowing.ToString() ?? "none"}, moves {GameManagerNx.GetPlayStats()?.mMoves}");
                return false;
            }
            pRecord.Result = "stopped";
            return GiveUp(pName) && AfterLevel(pRecord, pName, aHost, pLastOfSet);
        }
        pRecord.Result = aHost.mState == GameplayHandler.PlayHandlerState.WinDialogShowing ? "won" : "lost";
        return AfterLevel(pRecord, pName, aHost, pLastOfSet);
    }

    /// <summary>
    /// A hidden-object scene: every object in play pressed at a point that finds it, the win dialog's OK pressed once
    /// it has counted, and the scene's leaving followed to the main menu.
    /// </summary>
    private bool PlayHiddenObjects(SoakLevel pRecord, string pName)
    {
        var aStart = mRuntime.Time.FrameCount;
        var aHandler = HOGPlayHandler.Instance?.mHOGHandler;
        var aInput = mRuntime.Input.Backend as Engine.Input.ScriptedInput;
        if (aHandler is null || aInput is null || mRuntime.FindObject(HiddenObjectScene.CanvasName)?.GetComponent<UIHandler>() is not { } aUi)
        {
            Fault($"{pName}: the hidden-object scene has no objects, canvas or scripted input to play with");
            return false;
        }
        StepFrames(60); // the slide-in
        while (aHandler.mObjectsInUse.Count > 0 && mRuntime.Time.FrameCount - aStart < mOptions.FrameCap)
        {
            var aTarget = aHandler.mObjectsInUse[0];
            if (HOGBot.ClickablePoint(mRuntime, aTarget) is not { } aPoint)
            {
                Fault($"{pName}: \"{aTarget.Name}\" has no point that finds it");
                return false;
            }
            Press(aInput, HOGBot.ToScreen(mRuntime, aPoint));
            StepFrames(20);
            if (aHandler.mObjectsInUse.Contains(aTarget))
            {
                Fault($"{pName}: a press on \"{aTarget.Name}\" did not find it");
                return false;
            }
        }
        if (!StepUntil(() => aUi.mWinDialog is { ActiveSelf: true } aDialog && aDialog.GetComponent<UIWinDialog>() is { mState: UIWinDialog.State.Idle }, 60 * 20))
        {
            Fault($"{pName}: the hidden-object win dialog did not finish counting");
            return false;
        }
        Press(aInput, HOGBot.ScreenOf(mRuntime, aUi.mWinDialog!.GetComponent<UIWinDialog>()!.mUIObjects[(int)UIWinDialog.UIIDs.ButtonOK]!));
        pRecord.Frames = (int)(mRuntime.Time.FrameCount - aStart);
        pRecord.Result = "won";
        return EndRoute(pRecord, pName, FollowRoute()) && Quiet(pRecord, "menu");
    }

    private void Press(Engine.Input.ScriptedInput pInput, System.Numerics.Vector2 pScreen)
    {
        pInput.MoveTo(pScreen).Click(pScreen);
        mRun.Step();
    }

    private bool Quiet(SoakLevel pRecord, string pPoint)
    {
        StepFrames(QuietFrames);
        pRecord.Scene = pPoint;
        return true;
    }

    /// <summary>When the board has come to rest: runes made = runes on squares + runes taken out, no hold left.</summary>
    private void CheckRest(SoakLevel pRecord, string pName)
    {
        var aRest = RuneSpawner.GetState() == RuneSpawner.State.Playing && LevelBot.Ready();
        if (aRest == mAtRest) return;
        mAtRest = aRest;
        if (!aRest) return;
        pRecord.Settles++;
        var aOnSquares = 0;
        if (BoardManager.GetBoardGrid() is { } aGrid)
        {
            for (var y = 0; y < BoardManager.Rows; y++)
            {
                for (var x = 0; x < BoardManager.Columns; x++)
                {
                    if (aGrid[y, x]?.mRune is not null) aOnSquares++;
                }
            }
        }
        var aLive = RuneSpawner.RunesMade - RuneSpawner.RunesTakenOut;
        if (aLive != aOnSquares)
        {
            pRecord.RunesLost += (int)Math.Abs(aLive - aOnSquares);
            Fault($"{pName}: settled board at frame {mRuntime.Time.FrameCount}: {aLive} runes made and not taken out, {aOnSquares} on squares");
        }
        // The bot's rest test already asks both hold counters for 0; said here so a change there cannot hide one.
        if (RuneSpawner.GetAutoGlyphDropHolds() != 0 || RuneSwapAndMatch.GetAutoMatchHolds() != 0)
        {
            pRecord.HoldsUnbalanced++;
            Fault($"{pName}: settled board with holds {RuneSpawner.GetAutoGlyphDropHolds()}/{RuneSwapAndMatch.GetAutoMatchHolds()}");
        }
    }

    /// <summary>
    /// From the board's leaving to the quiet point: the win dialog closes by itself and the host waits for the next
    /// board, or the lose dialog leads to the menu; after the set's last level the ending route leads to the menu.
    /// </summary>
    private bool AfterLevel(SoakLevel pRecord, string pName, GameplayHandler? pHost, bool pLastOfSet)
    {
        if (pRecord.Result == "won")
        {
            StepUntil(() => pHost is not { IsActiveAndEnabled: true }
                || pHost.mState is not (GameplayHandler.PlayHandlerState.Ending or GameplayHandler.PlayHandlerState.WinDialogShowing), DialogFrames);
            if (pHost is { IsActiveAndEnabled: true, mState: GameplayHandler.PlayHandlerState.WinDialogShowing })
            {
                Fault($"{pName}: the win dialog was still open after {DialogFrames / 60} s");
                return false;
            }
            if (pHost is { IsActiveAndEnabled: true, mState: GameplayHandler.PlayHandlerState.NextLevel })
            {
                // The next board's wait: the host asks for the next level, then waits 2 s before making the board.
                StepUntil(() => pHost.mState != GameplayHandler.PlayHandlerState.NextLevel, 120);
                StepFrames(QuietFrames);
                pRecord.Scene = "next-board-wait";
                return true;
            }
            if (pLastOfSet || pHost is { IsActiveAndEnabled: true, mState: GameplayHandler.PlayHandlerState.ExitToMenu })
            {
                var aRoute = FollowRoute();
                // The next level is a hidden-object one: the host has taken the game to its scene.
                if (HiddenObjectsInPlay()) return Quiet(pRecord, "next-scene");
                if (!EndRoute(pRecord, pName, aRoute)) return false;
            }
        }
        if (!ToMenu()) return false;
        StepFrames(QuietFrames);
        pRecord.Scene = "menu";
        return true;
    }

    /// <summary>The scenes the game goes through until the main menu (after at least one change) or a hidden-object scene in play: "A>B>MainMenu".</summary>
    private string FollowRoute()
    {
        var aRoute = new StringBuilder();
        var aScene = mRuntime.Scenes.ActiveSceneName;
        for (var aFrames = 0; aFrames < EndingFrames && !(aScene == GameScenes.MainMenu && aRoute.Length > 0) && !HiddenObjectsInPlay(); aFrames++)
        {
            mRun.Step();
            if (mRuntime.Scenes.ActiveSceneName == aScene) continue;
            aScene = mRuntime.Scenes.ActiveSceneName;
            aRoute.Append(aRoute.Length > 0 ? ">" : string.Empty).Append(aScene);
        }
        return aRoute.ToString();
    }

    /// <summary>A route that must end at the main menu; one through the ending's cutscene is the set's ending.</summary>
    private bool EndRoute(SoakLevel pRecord, string pName, string pRoute)
    {
        if (mRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu)
        {
            Fault($"{pName}: the flow did not come back to the main menu within {EndingFrames / 60} s (route {pRoute})");
            return false;
        }
        if (!pRoute.Contains(CutsceneScene.SceneName, StringComparison.Ordinal)) return true;
        pRecord.Ending = pRoute;
        mSummary.Endings++;
        return true;
    }

    /// <summary>
    /// Steps until the main menu shows (from the level scene the host leaves on its own) and has run its first frames
    /// (it sets the level to the save's furthest one as it starts); false, said, when it never does.
    /// </summary>
    private bool ToMenu()
    {
        if (mRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu) return true;
        if (mRuntime.Scenes.ActiveSceneName == GameScene.SceneName && mRuntime.FindComponent<GameplayHandler>() is { mState: not GameplayHandler.PlayHandlerState.ExitToMenu }
            && mRun.Current is null && GameManagerNx.GetPlayStats() is not null)
        {
            // Between boards in the level scene: the player leaves through the pause menu.
            mRuntime.FindComponent<UIHud>()?.OnButtonPress((int)UIHud.UIObjIDs.ButtonStopPlaying);
        }
        if (StepUntil(() => mRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, MenuFrames))
        {
            StepFrames(QuietFrames);
            return true;
        }
        Fault($"the main menu did not come within {MenuFrames / 60} s (scene \"{mRuntime.Scenes.ActiveSceneName}\")");
        return false;
    }

    // ---------------------------------------------------------------- the checks between levels

    /// <summary>The level's figures at the quiet point, compared with the first level's at the same point.</summary>
    private void Measure(SoakLevel pRecord, string pName)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        pRecord.Heap = GC.GetTotalMemory(forceFullCollection: true);
        mSummary.PeakMemory = Math.Max(mSummary.PeakMemory, Process.GetCurrentProcess().WorkingSet64);
        pRecord.Tweens = mRuntime.Tweens.ActiveCount;
        pRecord.Routines = mRuntime.Routines.RunningCount;
        (pRecord.PoolInUse, pRecord.PoolParked) = mRuntime.Pool.CountCopies();
        // The scene's own objects: the pool's holders of parked and made-ahead copies are counted by the pool.
        pRecord.Objects = 0;
        foreach (var aRoot in mRuntime.Roots)
        {
            if (!aRoot.Name.StartsWith(PoolHolderPrefix, StringComparison.Ordinal)) pRecord.Objects += CountBelow(aRoot);
        }
        if (!mBaseline.TryGetValue(pRecord.Scene, out var aBase))
        {
            mBaseline[pRecord.Scene] = pRecord;
            return;
        }
        var aGrown = new List<string>();
        if (pRecord.Tweens > aBase.Tweens + TweenBound) aGrown.Add($"tweens {aBase.Tweens} -> {pRecord.Tweens}");
        if (pRecord.Routines > aBase.Routines + RoutineBound) aGrown.Add($"routines {aBase.Routines} -> {pRecord.Routines}");
        if (pRecord.PoolInUse > aBase.PoolInUse + PoolInUseBound) aGrown.Add($"pooled copies in use {aBase.PoolInUse} -> {pRecord.PoolInUse}");
        if (pRecord.Objects > aBase.Objects + ObjectBound) aGrown.Add($"scene objects {aBase.Objects} -> {pRecord.Objects}");
        if (aGrown.Count == 0) return;
        mSummary.PoolGrowth++;
        Fault($"{pName}: at the {pRecord.Scene} point, above the first level's figures: {string.Join(", ", aGrown)}");
    }

    private static int CountBelow(SceneObject pObject)
    {
        var aCount = 1;
        foreach (var aChild in pObject.Children) aCount += CountBelow(aChild);
        return aCount;
    }

    /// <summary>The profile's save file read back and written out again equals the save store's copy in memory.</summary>
    private void CheckSave(SoakLevel pRecord, string pName)
    {
        mSummary.SavesChecked++;
        var aPlayer = PlrProfileManager.GetCurrentProfile();
        var aStored = LevelBotRun.ReadSave(mFolder, aPlayer);
        var aHeld = SaveGameManager.GetSaveData();
        var aHeldText = PlayerDataFiles.ToText(aHeld, PlayerDataJsonContext.Default.PlayerSaveDataNx);
        var aStoredText = aStored is null ? null : PlayerDataFiles.ToText(aStored, PlayerDataJsonContext.Default.PlayerSaveDataNx);
        pRecord.SaveEqual = aStoredText == aHeldText;
        if (pRecord.SaveEqual)
        {
            mSummary.SavesEqual++;
            return;
        }
        Fault(aStoredText is null
            ? $"{pName}: the save file of \"{aPlayer}\" is missing or unreadable"
            : $"{pName}: the save file differs from the copy in memory {FirstDifference(aStoredText, aHeldText)}");
    }

    private static string FirstDifference(string pStored, string pHeld)
    {
        var i = 0;
        while (i < pStored.Length && i < pHeld.Length && pStored[i] == pHeld[i]) i++;
        var aFrom = Math.Max(0, i - 40);
        return $"at character {i}: file \"...{pStored[aFrom..Math.Min(pStored.Length, i + 40)]}...\", memory \"...{pHeld[aFrom..Math.Min(pHeld.Length, i + 40)]}...\"";
    }

    private void Tally(SoakLevel pRecord)
    {
        mSummary.Levels.Add(pRecord);
        mSummary.RunesLost += pRecord.RunesLost;
        mSummary.HoldsUnbalanced += pRecord.HoldsUnbalanced;
        mSummary.MaxLogLines = Math.Max(mSummary.MaxLogLines, pRecord.LogLines);
        mSummary.Frames = mRuntime.Time.FrameCount;
        foreach (var aText in mErrorTexts) Fault($"error line: {aText}");
        mErrorTexts.Clear();
    }

    // ---------------------------------------------------------------- helpers

    private void OnLine(ConsoleLine pLine)
    {
        mLogLines++;
        if (pLine.Channel != ConsoleChannel.Error) return;
        mErrorLines++;
        if (mErrorTexts.Count < 5) mErrorTexts.Add(pLine.Text);
    }

    private bool StepUntil(Func<bool> pDone, int pFrames)
    {
        for (var i = 0; i < pFrames && !pDone(); i++) mRun.Step();
        return pDone();
    }

    private void StepFrames(int pFrames)
    {
        for (var i = 0; i < pFrames; i++) mRun.Step();
    }

    private void Fault(string pText)
    {
        if (mSummary.Faults.Count < 200) mSummary.Faults.Add(pText);
        mSay($"  fault: {pText}");
    }
}
