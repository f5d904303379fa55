using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Game.Minigames;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Match3;

/// <summary>What a proof plays: the set, the limits, the seeds, the levels, the player's pace and the targets.</summary>
public sealed class LevelProofOptions
{
    /// <summary>The level set's resource path, e.g. "Levels/LevelSet1".</summary>
    public required string Set { get; init; }

    /// <summary>The limits each level is played under: MOVES (its move limit) and TIMED (its time limit).</summary>
    public IReadOnlyList<GameLoseCondition> Modes { get; init; } = [GameLoseCondition.MOVES, GameLoseCondition.TIMED];

    /// <summary>Seeds 1 to this number are played for every level and mode.</summary>
    public int Seeds { get; init; } = 3;

    /// <summary>
    /// The runs of those this proof plays, each a list (0 casual, 1 expert), a limit and a seed (a share of the work of
    /// a proof run in several processes); all unless set.
    /// </summary>
    public IReadOnlyCollection<(int Difficulty, GameLoseCondition Mode, int Seed)>? OnlyRuns { get; init; }

    /// <summary>The first and last level (0-based, both lists) played; all of them unless set.</summary>
    public int First { get; init; }

    public int Last { get; init; } = int.MaxValue;

    /// <summary>Seconds the bot waits on a board at rest before each swap: a player's reaction, so time limits mean something.</summary>
    public float ReactionSeconds { get; init; } = 1.2f;

    /// <summary>The share of seeds a casual level must be won on, and an expert level.</summary>
    public double CasualTarget { get; init; } = 0.95;

    public double ExpertTarget { get; init; } = 0.80;

    /// <summary>
    /// Frames one match-3 board may take at least before it counts as not decided; a level with a longer time limit
    /// is given twice its time limit (see <see cref="LevelProof.FrameCapOf"/>).
    /// </summary>
    public int FrameCap { get; init; } = 40_000;

    /// <summary>A provider added to the game's resources (tests put a set of their own there); none unless set.</summary>
    public IResourceProvider? ExtraResources { get; init; }

    /// <summary>Where one line per level played goes (nothing unless set).</summary>
    public Action<string>? Say { get; init; }
}

/// <summary>One level played once: on one seed under one limit.</summary>
public sealed record LevelProofPlay(int Difficulty, int Level, GameTypes Type, GameLoseCondition Mode, int Seed, bool Won, bool Decided,
    int Moves, float Seconds, float Limit, int Powers, int[] Earned, int Errors);

/// <summary>
/// The proof that the levels of a set can be won within their limits: each level of both lists is played by the
/// game's bots under each limit asked for, over seeds 1 to N, in a game without a window at the fixed frame time at
/// full speed. The match-3 levels are played by <see cref="LevelBot"/> through the level host, waiting a player's
/// reaction time on a settled board before each swap; the board games (memory, jigsaw, sliding blocks, pipes) by their
/// own bots in the level scene (<see cref="BoardGameRun"/>); the hidden-object levels by a bot that presses each
/// object of the list in its scene (<see cref="HiddenObjectProof"/>). What the village's repairs are paid with (gold,
/// iron, wood, stone) is read from the profile's save after each level.
/// </summary>
public static class LevelProof
{
    /// <summary>The village resources a won level pays, in the order of the save's slots.</summary>
    public static readonly int[] EarnedSlots = [PlayStatsManagerNx.ResGold, PlayStatsManagerNx.ResIron, PlayStatsManagerNx.ResWood, PlayStatsManagerNx.ResStone];

    private static readonly HashSet<GameTypes> sBoardGames = [GameTypes.MEMORY, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.SIMPLEPIPE];

    /// <summary>Frames the main menu is given to start before the next level is asked for.</summary>
    private const int MenuStartFrames = 30;

    /// <summary>Plays every level asked for; null when the set cannot be read.</summary>
    public static LevelProofReport? Run(LevelProofOptions pOptions)
    {
        var aSet = ReadSet(pOptions);
        if (aSet is null) return null;
        var aPlays = new List<LevelProofPlay>();
        for (var aDifficulty = 0; aDifficulty < 2; aDifficulty++)
        {
            var aRecords = (aDifficulty == 0 ? aSet.mLevels0 : aSet.mLevels1) ?? [];
            var aMatch3 = new List<int>();
            var aBoard = new List<int>();
            var aHidden = new List<int>();
            for (var i = Math.Max(0, pOptions.First); i <= Math.Min(pOptions.Last, aRecords.Length - 1); i++)
            {
                var aType = aRecords[i].mGamePlayMode;
                if (sBoardGames.Contains(aType)) aBoard.Add(i);
                else if (aType == GameTypes.HOG) aHidden.Add(i);
                else aMatch3.Add(i);
            }
            foreach (var aMode in pOptions.Modes)
            {
                for (var aSeed = 1; aSeed <= pOptions.Seeds; aSeed++)
                {
                    if (pOptions.OnlyRuns is { } aOnly && !aOnly.Contains((aDifficulty, aMode, aSeed))) continue;
                    if (aMatch3.Count > 0) aPlays.AddRange(PlayMatch3(pOptions, aRecords, aDifficulty, aMode, aSeed, aMatch3));
                    if (aBoard.Count > 0) aPlays.AddRange(PlayBoardGames(pOptions, aRecords, aDifficulty, aMode, aSeed, aBoard));
                    if (aHidden.Count > 0) aPlays.AddRange(HiddenObjectProof.Play(pOptions, aRecords, aDifficulty, aMode, aSeed, aHidden));
                }
            }
        }
        return new LevelProofReport(pOptions, aSet, aPlays, RepairCosts(pOptions));
    }

    /// <summary>The set as the game's reader reads it, from the game's resources and the options' extra ones.</summary>
    public static LevelsData? ReadSet(LevelProofOptions pOptions)
    {
        var aText = Store(pOptions, null).LoadText(pOptions.Set);
        return aText is null ? null : LevelSetFile.Read(aText, pOptions.Set);
    }

    internal static ResourceStore Store(LevelProofOptions pOptions, DiagnosticConsole? pConsole)
    {
        var aStore = GameResources.CreateStore(pConsole);
        if (pOptions.ExtraResources is { } aExtra) aStore.Add(aExtra);
        return aStore;
    }

    /// <summary>
    /// What all the village's repairs cost together (both repairs of every building), by resource in the order of
    /// <see cref="EarnedSlots"/>; null when the repair table cannot be read.
    /// </summary>
    public static long[]? RepairCosts(LevelProofOptions pOptions)
    {
        var aText = Store(pOptions, null).LoadText(new Game.Meta.Village.TowerRepairManager().PlayerAchievementsFileName);
        if (aText is null || !Engine.Json.JsonRecords.TryRead(aText, Game.Meta.Village.VillageJsonContext.Default.TowerRepairInfo, out var aInfo, out _) || aInfo is null)
            return null;
        var aTable = aInfo.mTowerRepairInfo ?? [];
        Game.Meta.Village.TowerRepairManager.Validate(aTable);
        static long Sum(long[]? pCosts) => pCosts?.Sum() ?? 0;
        return [aTable.Sum(r => Sum(r.mGoldRequired)), aTable.Sum(r => Sum(r.mIronRequired)), aTable.Sum(r => Sum(r.mWoodRequired)), aTable.Sum(r => Sum(r.mStoneRequired))];
    }

    /// <summary>The limit of a level under a mode: its move limit (MOVES) or its time limit in seconds (TIMED).</summary>
    public static float LimitOf(LevelData pLevel, GameLoseCondition pMode) =>
        pLevel.TryGetLoseValue(pMode == GameLoseCondition.TIMED ? 1 : 0, out var aLimit) ? aLimit : 0f;

    /// <summary>
    /// Frames a match-3 board may take before it counts as not decided: the options' cap, or twice the level's time
    /// limit when that is longer, so that a long level is never cut before its own limit ends it (under MOVES the
    /// board plays on past its time limit, and a slow run must still be decided by its moves).
    /// </summary>
    public static int FrameCapOf(LevelProofOptions pOptions, LevelData pLevel)
    {
        var aSeconds = pLevel.TryGetLoseValue(1, out var aLimit) ? aLimit : 0f;
        var aFrames = Math.Ceiling(2.0 * aSeconds / FrameTime.FixedStep);
        return aFrames > pOptions.FrameCap ? (int)Math.Min(aFrames, int.MaxValue) : pOptions.FrameCap;
    }

    /// <summary>A game without a window on a fresh profile that skips all help; the error lines it logs are counted.</summary>
    internal sealed class ProofGame : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly MemoryDataFolder Folder = new();
        public int Errors;

        public ProofGame(LevelProofOptions pOptions, int pSeed, bool pStartCutsceneSeen)
        {
            var aConsole = new DiagnosticConsole();
            aConsole.LineWritten += pLine =>
            {
                if (pLine.Channel != ConsoleChannel.Error) return;
                Errors++;
                pOptions.Say?.Invoke($"  [Error] {pLine.Text}");
            };
            LevelBotRun.SeedPlayer(Folder, pStartCutsceneSeen: pStartCutsceneSeen);
            Runtime = new Runtime(new RuntimeOptions
            {
                Console = aConsole,
                Seed = (ulong)pSeed,
                DataFolder = Folder,
                Resources = Store(pOptions, aConsole),
            });
            GameScenes.RegisterAll(Runtime);
        }

        /// <summary>The village resources the profile's save holds now.</summary>
        public int[] Resources()
        {
            var aSave = LevelBotRun.ReadSave(Folder, LevelBotRun.Player);
            return [.. EarnedSlots.Select(s => aSave?.mResources is { } r && s < r.Count ? r[s] : 0)];
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>The reaction time in frames of the fixed step (at least one).</summary>
    internal static int ReactionFrames(LevelProofOptions pOptions) => Math.Max(1, (int)MathF.Round(pOptions.ReactionSeconds / FrameTime.FixedStep));

    internal static int[] Minus(int[] pAfter, int[] pBefore) => [.. pAfter.Select((v, i) => v - pBefore[i])];

    /// <summary>The listed match-3 levels of one list under one limit on one seed, in one run of the game.</summary>
    private static List<LevelProofPlay> PlayMatch3(LevelProofOptions pOptions, LevelData[] pRecords, int pDifficulty, GameLoseCondition pMode, int pSeed, List<int> pLevels)
    {
        var aPlays = new List<LevelProofPlay>();
        using var aGame = new ProofGame(pOptions, pSeed, pStartCutsceneSeen: false);
        var aRuntime = aGame.Runtime;
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        aRuntime.Step();
        aRuntime.Step();
        var aRun = new LevelBotRun(aRuntime) { ReactionFrames = ReactionFrames(pOptions) };
        var aHeld = aGame.Resources();
        foreach (var aLevel in pLevels)
        {
            var aErrorsBefore = aGame.Errors;
            if (aRun.Current is null || aRun.Current.Level != aLevel || aRun.Current.Difficulty != pDifficulty)
            {
                aRun.Finish(pBoardLeft: false);
                // After a lost level the game goes back to the main menu, which makes the save's level current as it
                // starts: the next level is asked for once the menu has started.
                for (var i = 0; i < 1200 && aRuntime.Scenes.ActiveSceneName == GameScene.SceneName; i++) aRun.Step();
                for (var i = 0; i < MenuStartFrames; i++) aRun.Step();
                LevelBotRun.Enter(pOptions.Set, pDifficulty, aLevel);
                GameManagerNx.SetLoseCondition(pMode);
                // The game type, as the menu's level choice sets it (the statistics merge a win by it).
                GameManagerNx.SetGameType(pRecords[aLevel].mGamePlayMode);
                aRun.WaitForBoard(1200);
            }
            var aSeconds = 0f;
            var aDecided = false;
            var aPlayed = aRun.Results.Count;
            var aCap = FrameCapOf(pOptions, pRecords[aLevel]);
            for (var i = 0; i < aCap && aRun.Current is not null && aRun.Results.Count == aPlayed; i++)
            {
                aRun.Step();
                if (aDecided) continue;
                if (Match3Manager._mInstance?.GetGameState() is { mIsGameOver: true }) aDecided = true;
                else if (GameManagerNx.GetPlayStats() is { } aStats) aSeconds = aStats.mPlayTimer;
            }
            if (aRun.Results.Count == aPlayed) aRun.Finish(pBoardLeft: false);
            if (aRun.Results.Count == aPlayed)
            {
                // No board came: the level was not played.
                var aNone = new LevelProofPlay(pDifficulty, aLevel, pRecords[aLevel].mGamePlayMode, pMode, pSeed, false, false, 0, 0f,
                    LimitOf(pRecords[aLevel], pMode), 0, new int[EarnedSlots.Length], aGame.Errors - aErrorsBefore);
                aPlays.Add(aNone);
                Say(pOptions, aNone);
                continue;
            }
            var aResult = aRun.Results[^1];
            // The board played must be the level asked for; another one proves nothing about it.
            if (aResult.Level != aLevel || aResult.Difficulty != pDifficulty)
            {
                pOptions.Say?.Invoke($"  the game played {aResult.Name} when {(pDifficulty == 0 ? "casual" : "expert")} {aLevel + 1} was asked for");
                aDecided = false;
            }
            // The save is written when the level ends; what it holds more is what the level paid.
            aRuntime.StepFrames(2);
            var aNow = aGame.Resources();
            // A won level goes on to the next one in the same scene; wait for that board (what goes wrong on the way
            // counts with the won level).
            if (aResult.Won) aRun.WaitForBoard(1200);
            var aPlay = new LevelProofPlay(pDifficulty, aLevel, pRecords[aLevel].mGamePlayMode, pMode, pSeed, aDecided && aResult.Won, aDecided,
                aResult.Moves, aSeconds, LimitOf(pRecords[aLevel], pMode), aResult.Tridents + aResult.Shuffles, Minus(aNow, aHeld), aGame.Errors - aErrorsBefore);
            aHeld = aNow;
            aPlays.Add(aPlay);
            Say(pOptions, aPlay);
        }
        return aPlays;
    }

    /// <summary>The listed board-game levels of one list under one limit on one seed, by their bots in the level scene.</summary>
    private static List<LevelProofPlay> PlayBoardGames(LevelProofOptions pOptions, LevelData[] pRecords, int pDifficulty, GameLoseCondition pMode, int pSeed, List<int> pLevels)
    {
        var aPlays = new List<LevelProofPlay>();
        using var aGame = new ProofGame(pOptions, pSeed, pStartCutsceneSeen: true);
        var aRun = new BoardGameRun(aGame.Runtime, aGame.Folder, _ => { }) { LoseCondition = pMode, ReactionFrames = ReactionFrames(pOptions) };
        if (aRun.LevelsOf(pOptions.Set, pDifficulty, sBoardGames, null) is null) return aPlays;
        var aHeld = aGame.Resources();
        foreach (var aLevel in pLevels)
        {
            var aErrorsBefore = aGame.Errors;
            var aPlayed = aRun.Results.Count;
            aRun.PlayInGameScene(pOptions.Set, pDifficulty, [aLevel], pSeed);
            var aDecided = aRun.Results.Count > aPlayed;
            var aResult = aDecided ? aRun.Results[^1] : default;
            var aNow = aGame.Resources();
            var aPlay = new LevelProofPlay(pDifficulty, aLevel, pRecords[aLevel].mGamePlayMode, pMode, pSeed, aDecided && aResult.Won, aDecided,
                aResult.Moves, aResult.Seconds, LimitOf(pRecords[aLevel], pMode), 0, Minus(aNow, aHeld), aGame.Errors - aErrorsBefore);
            aHeld = aNow;
            aPlays.Add(aPlay);
            Say(pOptions, aPlay);
        }
        return aPlays;
    }

    internal static void Say(LevelProofOptions pOptions, LevelProofPlay pPlay) => pOptions.Say?.Invoke(LineOf(pPlay));

    /// <summary>One play as one line: what the proof says of each level played, and what <see cref="Parse"/> reads back.</summary>
    public static string LineOf(LevelProofPlay pPlay) => string.Create(CultureInfo.InvariantCulture,
        $"level={(pPlay.Difficulty == 0 ? "casual" : "expert")}/{pPlay.Level + 1} type={pPlay.Type} mode={pPlay.Mode} seed={pPlay.Seed} result={(pPlay.Won ? "won" : pPlay.Decided ? "lost" : "none")} moves={pPlay.Moves} seconds={pPlay.Seconds:0.0##} limit={pPlay.Limit:0.###} powers={pPlay.Powers} earned={string.Join('/', pPlay.Earned)} errors={pPlay.Errors}");

    /// <summary>The play a line of <see cref="LineOf"/> gives; null for any other line.</summary>
    public static LevelProofPlay? Parse(string pLine)
    {
        var aFields = new Dictionary<string, string>();
        foreach (var aPart in pLine.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var aEquals = aPart.IndexOf('=');
            if (aEquals > 0) aFields[aPart[..aEquals]] = aPart[(aEquals + 1)..];
        }
        string[] aNeeded = ["level", "type", "mode", "seed", "result", "moves", "seconds", "limit", "powers", "earned", "errors"];
        if (aNeeded.Any(n => !aFields.ContainsKey(n))) return null;
        var aLevel = aFields["level"].Split('/');
        var aEarned = aFields["earned"].Split('/');
        const NumberStyles Whole = NumberStyles.AllowLeadingSign;
        if (aLevel.Length != 2 || aLevel[0] is not ("casual" or "expert") || !int.TryParse(aLevel[1], Whole, CultureInfo.InvariantCulture, out var aNumber)
            || !Enum.TryParse<GameTypes>(aFields["type"], out var aType) || !Enum.TryParse<GameLoseCondition>(aFields["mode"], out var aMode)
            || !int.TryParse(aFields["seed"], Whole, CultureInfo.InvariantCulture, out var aSeed) || aFields["result"] is not ("won" or "lost" or "none")
            || !int.TryParse(aFields["moves"], Whole, CultureInfo.InvariantCulture, out var aMoves)
            || !float.TryParse(aFields["seconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var aSeconds)
            || !float.TryParse(aFields["limit"], NumberStyles.Float, CultureInfo.InvariantCulture, out var aLimit)
            || !int.TryParse(aFields["powers"], Whole, CultureInfo.InvariantCulture, out var aPowers)
            || !int.TryParse(aFields["errors"], Whole, CultureInfo.InvariantCulture, out var aErrors) || aEarned.Length != EarnedSlots.Length)
        {
            return null;
        }
        var aPaid = new int[EarnedSlots.Length];
        for (var i = 0; i < aPaid.Length; i++)
        {
            if (!int.TryParse(aEarned[i], Whole, CultureInfo.InvariantCulture, out aPaid[i])) return null;
        }
        return new LevelProofPlay(aLevel[0] == "casual" ? 0 : 1, aNumber - 1, aType, aMode, aSeed, aFields["result"] == "won", aFields["result"] != "none",
            aMoves, aSeconds, aLimit, aPowers, aPaid, aErrors);
    }
}
