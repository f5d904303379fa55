/*
 * Runs one scene of the game on a test host, so that tests can drive it frame by frame. The
 * constructor writes the player and the save into the memory folder, builds the host on that
 * folder, starts the scene directly, runs until it is active and only then attaches the bus
 * recorder. Tests read results from the scene's components, from the recorded events and from the
 * save read back out of the folder. Disposing the rig disposes the host.
 */
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;

namespace Game.Tests.Meta;

/// <summary>
/// One story screen opened directly (as the page's ?scene= does) on a memory data folder with a planted save and a
/// fixture level set of <see cref="SetSize"/> levels; clicks go through scripted input at elements' centres.
/// </summary>
internal sealed class MetaRig : IDisposable
{
    public const int SetSize = 30;

    public readonly TestHost Host;
    public readonly MemoryDataFolder Folder = new();
    public readonly BusRecorder Bus;

    public MetaRig(string pScene, PlayerSaveDataNx pSave, int pLevels = SetSize, Func<int, LevelData>? pLevel = null, string pPlayer = FlowKit.Player)
    {
        // The folder is filled before the host exists, so the game finds the player and the save
        // when it starts.
        FlowKit.SeedReturningPlayer(Folder, pPlayer);
        // Changes the caller's object, so that the save carries the same name as the seeded
        // player.
        pSave.mPlayerName = pPlayer;
        FlowKit.WriteSave(Folder, pSave);
        var aLevels = Enumerable.Range(0, pLevels).Select(i => pLevel?.Invoke(i) ?? FlowKit.Level()).ToArray();
        Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: Folder, FlowKit.FixtureFile(aLevels));
        DirectStart.Begin(Host.Runtime, new DirectStartOptions { Scene = pScene, LevelSet = FlowKit.FixtureSet });
        Host.RunUntilScene(pScene, 60);
        // Attached after the scene is reached, so the first recorded switch is one the test caused
        // and not the opening of the scene.
        Bus = new BusRecorder(Host.Runtime, "EnqueueSceneSwitch", "BeginGame");
        Host.Step();
    }

    /// <summary>A save with levels 0 to <paramref name="pCompleted"/> won (2 stars, 3 on every third) and <paramref name="pCurLevel"/> next.</summary>
    public static PlayerSaveDataNx Save(int pCurLevel, int pCompleted, int pCutsceneIx = 0, params int[] pResources)
    {
        var aSave = new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = pCurLevel, mCutsceneIx = pCutsceneIx, mPlayerHasChosenLossCond = true };
        aSave.mPlayerStats.mCountLevelsCompleted = pCompleted;
        // The upper bound is inclusive: 12 adds 13 records, with 3 stars on levels 0, 3, 6, 9 and
        // 12. With 0 no record is added, which stands for nothing won.
        for (var i = 0; i <= pCompleted && pCompleted > 0; i++) aSave.mPlayerStats.mLevelStats.Add(new PlayerStatsPerLevel(1000) { mStars = i % 3 == 0 ? 3 : 2 });
        for (var r = 0; r < pResources.Length; r++) aSave.mResources[r] = pResources[r];
        return aSave;
    }

    public Runtime Runtime => Host.Runtime;

    public ScriptedInput Input => (ScriptedInput)Runtime.Input.Backend;

    public T Find<T>() where T : class => Runtime.FindComponent<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public void Click(SceneObject pElement)
    {
        var aView = Runtime.Drawing.GetView(RenderPass.Interface);
        Input.Click(aView.WorldToScreen(RectTransform.Of(pElement).WorldRect.Center));
        Host.Step();
    }

    public void MoveTo(SceneObject pElement)
    {
        var aView = Runtime.Drawing.GetView(RenderPass.Interface);
        Input.MoveTo(aView.WorldToScreen(RectTransform.Of(pElement).WorldRect.Center));
        Host.Step();
    }

    /// <summary>
    /// Read from the folder on each access, under the default player name.
    /// </summary>
    public PlayerSaveDataNx? SavedFile => FlowKit.ReadSave(Folder, FlowKit.Player);

    public void Dispose() => Host.Dispose();
}
