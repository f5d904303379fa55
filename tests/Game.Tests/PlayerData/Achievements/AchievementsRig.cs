using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Norvex;
using static Game.PlayerData.PlrAchievementsManager;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>
/// The achievements as a level meets them: the game's resources (terms, clips, the medal sheet), the general bus, the
/// sound service, the level-data manager, a game manager held in GamePlay (its start-up step never runs) whose current
/// game is level 0 with a fresh working save, the achievements manager and one interface canvas. A recorder hears
/// "UpdateAchievementCompletion".
/// </summary>
internal sealed class AchievementsRig : IDisposable
{
    public const string SetPath = "Levels/AchievementFixture";
    public const string Sound = "sfx_achievement_appears";

    public readonly TestHost Host;
    public readonly PlrAchievementsManager Manager;
    public readonly Canvas LevelCanvas;
    public readonly BusRecorder Bus;

    public AchievementsRig()
    {
        Host = new TestHost();
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<GameEventManagerNx>("GameEventManagerNx");
        Host.Spawn<AudioManager>("AudioManager");
        Host.Spawn<LevelDataMananger>("LevelDataMananger");
        Host.Spawn<GameManagerNx>("GameManagerNx", static g => g.mState = GameManagerNx.GameState.GamePlay);
        Manager = Host.Spawn<PlrAchievementsManager>("PlrAchievementsManager");
        LevelCanvas = Host.Spawn<Canvas>("LevelCanvas");
        Host.Step();
        Bus = new BusRecorder(Host.Runtime, CompletionEvent);
    }

    public PlayStatsNx Live => GameManagerNx.GetPlayStats()!;

    public PlayerStatsToSave Player => Live.mPlrSaveData.mPlayerStats;

    public bool Earned(AchievementIDs pId) => (int)pId < Player.mTrophies.Count && Player.mTrophies[(int)pId];

    /// <summary>The id texts sent with "UpdateAchievementCompletion", in order.</summary>
    public List<string?> Completions => Bus.Events.Select(static e => e.Payload as string).ToList();

    /// <summary>Raises "UpdateAchievement" as the statistics do and lets the frame that delivers it run.</summary>
    public void Test()
    {
        GameEventManagerNx.EnqueueEvent(UpdateAchievementEvent, string.Empty);
        Host.Step();
    }

    /// <summary>Brings the profile to ten bombs and runs the test: BlastFinger is due.</summary>
    public void GrantBlastFinger()
    {
        Player.mCountBombBlasted = 10;
        Test();
    }

    /// <summary>Makes a set of <paramref name="pLevels"/> casual levels the current game's set.</summary>
    public void UseSetOf(int pLevels)
    {
        var aLevels = new LevelData[pLevels];
        for (var i = 0; i < pLevels; i++) aLevels[i] = new LevelData();
        LevelDataMananger._mInstance!.mLevelDataDic[SetPath] = new LevelsData { mLevelSetName = "Fixture", mLevels0 = aLevels, mLevels1 = [] };
        GameManagerNx.SetLevelFilePath(SetPath);
    }

    /// <summary>How many times the pop-up's sound has started.</summary>
    public int SoundStarts => ((HeadlessAudioBackend)Host.Runtime.Audio.Backend).CountStarts(Sound);

    /// <summary>The live pop-ups on the level's canvas (shown or switched off), oldest first.</summary>
    public List<PanelInGameAchievement> PopUps
    {
        get
        {
            var aFound = new List<PanelInGameAchievement>();
            LevelCanvas.Object.GetComponentsInChildren(aFound, pIncludeInactive: true);
            return [.. aFound.Where(static p => p.Alive)];
        }
    }

    public List<string> Problems() =>
        Host.Console.Lines.Where(static l => l.Channel is ConsoleChannel.Warning or ConsoleChannel.Error).Select(static l => l.Text).ToList();

    public void Dispose() => Host.Dispose();
}
