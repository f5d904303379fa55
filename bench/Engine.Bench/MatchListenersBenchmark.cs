using BenchmarkDotNet.Attributes;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Engine.Bench;

/// <summary>
/// The statistics' and the achievements' part of a frame that resolves a cascade, in a level begun as the main menu
/// begins one (a profile's play, not a test play, so the achievements are tested): two automatic matches and the 24
/// runes they clear (two of them bombs) delivered by a bus that only the statistics hear, then the general bus
/// delivering the 26 achievement requests they raised. The profile has earned what these counts reach, as a player
/// some way into the campaign has; the counts and the score are set back after each frame, so that nothing new is
/// earned. <see cref="EveryRequest"/> tests every request, as before a run of requests shared one test.
/// </summary>
[MemoryDiagnoser]
public class MatchListenersBenchmark
{
    private const int Runes = 24, Matches = 2;

    [Params(false, true)]
    public bool EveryRequest { get; set; }

    private Runtime mRuntime = null!;
    private EventBus mBoardBus = null!;
    private GameEventManagerNx mGeneral = null!;
    private PlayStatsNx mStats = null!;
    private readonly PayloadBoxes<Rune.RuneData> mRuneBoxes = new();
    private readonly PayloadBoxes<RuneMatchResult> mMatchBoxes = new();
    private readonly Rune.RuneData[] mRunes = new Rune.RuneData[Runes];
    private int mBombs, mAutoMatches, mScore;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MenuBenchmark.MainMenu();
        LevelBotRun.PrepareProfile();
        LevelBotRun.BeginGame(BoardBenchmark.BusiestLevel);
        for (var i = 0; i < 3000 && !(RuneSpawner.GetState() == RuneSpawner.State.Playing && InputHandlerNx._mInstance is { mPauseInput: false }); i++)
        {
            mRuntime.Step();
            LevelBotRun.SkipHelp();
        }
        if (RuneSpawner.GetState() != RuneSpawner.State.Playing) throw new InvalidOperationException("The busiest level did not come into play.");
        mRuntime.StepFrames(120);

        var aManager = PlrAchievementsManager._mInstance ?? throw new InvalidOperationException("There is no achievements service.");
        aManager.TestsEveryRequest = EveryRequest;
        mGeneral = GameEventManagerNx._mInstance ?? throw new InvalidOperationException("There is no general bus.");
        mStats = PlayStatsManagerNx.GetPlayStats() ?? throw new InvalidOperationException("There is no statistics record.");
        var aStatsManager = PlayStatsManagerNx._mInstance!;
        mBoardBus = new EventBus("Bench");
        foreach (var aName in new[] { "MatchMadeAuto", "RuneRemoved" }) mBoardBus.AddHandler(aName, aStatsManager.PlayStatsEventHandler);

        var aIds = Match3Manager.GetLevelData()?.mAllowedNormalRunes is { Length: > 0 } aAllowed ? aAllowed : [18, 21, 24, 27];
        for (var i = 0; i < Runes; i++)
        {
            mRunes[i] = new Rune.RuneData { mRuneID = aIds[i % aIds.Length], mX = i % 8, mY = i / 8, mFlags = i % 12 == 5 ? RuneModifiers.RUNEMODIF_BOMB : 0u };
        }
        // A profile some way in: the bombs' and the matches' achievements earned, the levels' not.
        var aPlayer = mStats.mPlrSaveData.mPlayerStats;
        aPlayer.mCountBombBlasted = PlrAchievementsManager.MasterBlasterBombs;
        aPlayer.mCountAutoMatches = PlrAchievementsManager.GrandmasterMatcherMatches;
        aPlayer.mCountMaxRunesInaSingleMatch = PlrAchievementsManager.SevenInOneRunes;
        mStats.mScore = PlrAchievementsManager.ScoricidalScore;
        for (var i = 0; i < 4; i++) Frame();
        mRuntime.StepFrames(30);
        mBombs = aPlayer.mCountBombBlasted;
        mAutoMatches = aPlayer.mCountAutoMatches;
        mScore = mStats.mScore;
        for (var i = 0; i < 64; i++) Frame();
        var aTests = aManager.TestsRun;
        Frame();
        if (aManager.TestsRun == aTests || Runtime.Current?.Preferences.HasKey(GameManagerNx.EditorPlayFilePref) != false)
            throw new InvalidOperationException("The achievements were not tested.");
        Console.WriteLine($"// A frame: {aManager.TestsRun - aTests} tests of the achievements for {Runes + Matches} requests.");
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>One frame's events through the statistics, then the achievement requests through the general bus.</summary>
    [Benchmark]
    public void Frame()
    {
        var aMatch = new RuneMatchResult { mMatchCount = Runes / Matches };
        for (var i = 0; i < Matches; i++) mBoardBus.Enqueue("MatchMadeAuto", mMatchBoxes.Box(aMatch, mBoardBus.PendingCount));
        for (var i = 0; i < Runes; i++) mBoardBus.Enqueue("RuneRemoved", mRuneBoxes.Box(mRunes[i], mBoardBus.PendingCount));
        mBoardBus.DispatchEvents();
        mGeneral.DispatchEvents();
        if (mBombs == 0) return;
        var aPlayer = mStats.mPlrSaveData.mPlayerStats;
        aPlayer.mCountBombBlasted = mBombs;
        aPlayer.mCountAutoMatches = mAutoMatches;
        mStats.mScore = mScore;
        mStats.mRunesMatchedCount.Clear();
    }
}
