using System.Numerics;
using Engine;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The play controller of a hidden-object level: it chooses the scene's level record, has the objects and the list
/// set up, starts play, keeps the level music going, turns the last find (or the skip) into a win, waits for the win
/// dialog to close, saves and leaves the level.
/// <para>
/// The win is taken once, while playing, and the dialog's close once, while the dialog shows; a finished level
/// outside a test play leaves through "EndCurrentGame" (the scene loader then plays the ending once or goes to the
/// main menu).
/// </para>
/// </summary>
public sealed class HOGPlayHandler : Component
{
    /// <summary>The banner shown while the hint is still recharging.</summary>
    public const string TermPleaseWait = "UI_PleaseWaitHint";

    public enum State
    {
        None = 0,
        Playing = 1,
        PlayFinished = 2,
        EndDialogShowing = 3,
        FadingStart = 4,
        Ending = 5,
        Finished = 6,
    }

    /// <summary>Seconds from the win to the dialog.</summary>
    public const float WinDialogDelay = 2.9f;

    /// <summary>Seconds of the music keeper's wait after the track ends (after the first).</summary>
    public const float MusicReplayWait = 20f;

    /// <summary>Seconds between the exit step and the scene switch it asks for.</summary>
    public const float ExitDelay = 0.5f;

    private static HOGPlayHandler? sInstance;

    static HOGPlayHandler() => StaticState.Register(static () => sInstance = null);

    public HOGHandler? mHOGHandler;
    public HOGListHandler? mHOGListHandler;
    public State mState = State.None;
    public float mStateTimer;
    public float mPlayingCounterMusic = 1f;
    public bool mHintUsed;

    /// <summary>The level record chosen when the scene started.</summary>
    public int RecordIndex { get; private set; }

    private readonly GameEventHandler mHandler;
    private static readonly string[] sEvents = ["ObjectActivatedHOG", HOGListHandler.AllFoundEvent, "StartFadeOutMiniGame", "HintButtonNotFilled", HOGHintDisplay.HintEvent];

    public HOGPlayHandler() => mHandler = OnEvent;

    public static HOGPlayHandler? Instance => sInstance is not null && sInstance.Alive ? sInstance : null;

    /// <summary>The controller's state; None without a controller.</summary>
    public static State GetPlayState() => Instance?.mState ?? State.None;

    protected override void OnCreated()
    {
        if (Instance is not null) GenLog.LogError("HOGPlayHandler(): Error: Another Instance Exists!");
        sInstance = this;
    }

    protected override void OnDestroyed()
    {
        foreach (var aName in sEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    protected override void OnStarted()
    {
        foreach (var aName in sEvents) GameEventManagerNx.AddHandler(aName, mHandler);
        RecordIndex = ChooseRecord();
        mHOGHandler?.Init(RecordIndex);
        mHOGListHandler?.LoadHogListText(mHOGHandler?.mObjScripts);
        if (GameManagerNx.IsInstantiated())
        {
            GameManagerNx.ResetPlayStats();
            HOGPlayStatsManager.InitWinStats();
        }
        HOGInputHandler.ToggleInputHandling(false);
    }

    /// <summary>Element 1 of the current level's lose values, truncated toward zero; record 0 for one the scene does not have.</summary>
    private int ChooseRecord()
    {
        if (!GameManagerNx.IsInstantiated()) return 0;
        var aLevel = LevelDataMananger.GetLevelData(GameManagerNx.GetLevelFilePath(), GameManagerNx.GetCurDifficulty(), GameManagerNx.GetCurrentLevel());
        if (aLevel is null) return 0;
        if (aLevel.mGamePlayMode != GameTypes.HOG)
        {
            // A scene opened directly while the current level is no hidden-object level plays its first record.
            GenLog.Log($"HOGPlayHandler: the current level {GameManagerNx.GetCurrentLevel() + 1} is no hidden-object level; the scene plays its record 0.");
            return 0;
        }
        var aVals = aLevel.mLoseVals;
        var aIx = aVals is { Length: > 1 } && float.IsFinite(aVals[1]) ? (int)Math.Clamp(aVals[1], int.MinValue, int.MaxValue) : -1;
        var aCount = mHOGHandler?.GetNumHogData() ?? 0;
        if (aIx >= 0 && aIx < aCount) return aIx;
        GenLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ERROR: aLvlIx is {0}, Num Levels Are: {1}", aIx, aCount));
        return 0;
    }

    private void OnEvent(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "ObjectActivatedHOG":
                ActivateCopy(pEvent.mEventData);
                break;
            case HOGListHandler.AllFoundEvent:
                // Only while playing: a second skip, or a skip after the last find, is not a second win.
                if (mState != State.Playing) break;
                GameEventManagerNx.EnqueueEvent("PlayerWon", string.Empty);
                if (GameManagerNx.IsInstantiated() && GameManagerNx.GetPlayStats() is { } aStats) aStats.mLevelWon = true;
                HOGInputHandler.ToggleInputHandling(false);
                mState = State.PlayFinished;
                mStateTimer = WinDialogDelay;
                break;
            case "StartFadeOutMiniGame":
                // Only while the dialog shows: the level is merged into the save once.
                if (mState != State.EndDialogShowing) break;
                if (GameManagerNx.GetPlayStats() is { } aLive && !mHintUsed) aLive.mPlrSaveData.mPlayerStats.mCountHOGCompletedWithoutHint++;
                GameEventManagerNx.EnqueueEvent("SaveGame", string.Empty);
                mState = State.FadingStart;
                mStateTimer = (pEvent.mEventData is float aDelay && float.IsFinite(aDelay) ? aDelay : 0f) + 0.05f;
                break;
            case "HintButtonNotFilled":
                GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, TermPleaseWait);
                break;
            case HOGHintDisplay.HintEvent:
                mHintUsed = true;
                break;
        }
    }

    private static void ActivateCopy(object? pPayload)
    {
        if (pPayload is not object?[] { Length: >= 3 } aData || aData[2] is not SceneObject aCopy || aData[0] is not HOGSceneOBJI aFound) return;
        aCopy.SetActive(true);
        if (aCopy.GetComponent<HOGSceneOBJI>() is not { } aScript) return;
        aScript.Fade(true, 0.3f, 0f);
        aScript.ToggleCollider(false);
        aScript.StoreUserData(HOGSceneObjPicked.PickedIdKey, aFound.mObjData.mId);
    }

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        switch (mState)
        {
            case State.None:
                mState = State.Playing;
                HOGInputHandler.ToggleInputHandling(true);
                GameEventManagerNx.EnqueueEvent("HOGBeginPlay", 0);
                GameEventManagerNx.EnqueueEvent("PlayBegins", string.Empty);
                break;
            case State.Playing:
                KeepMusic(aDt);
                break;
            case State.PlayFinished:
                mStateTimer -= aDt;
                if (mStateTimer > 0f) break;
                GameEventManagerNx.EnqueueEvent("HOGShowWinDialog", string.Empty);
                mState = State.EndDialogShowing;
                break;
            case State.FadingStart:
                mStateTimer -= aDt;
                if (mStateTimer > 0f) break;
                mState = State.Ending;
                mStateTimer = 0.1f;
                break;
            case State.Ending:
                mStateTimer -= aDt;
                if (mStateTimer > 0f) break;
                ExitToMenu();
                mState = State.Finished;
                break;
        }
    }

    /// <summary>Starts the level's track again 1 s after it ends the first time and 20 s after each later end.</summary>
    private void KeepMusic(float pDt)
    {
        if (GameManagerNx.GetPlayStats() is not { } aStats) return;
        var aTrack = aStats.mPlrSaveData.mPlayerStats.mLastGameMusicStr ?? string.Empty;
        if (AudioManager.IsPlaying(aTrack)) return;
        mPlayingCounterMusic -= pDt;
        if (mPlayingCounterMusic > 0f) return;
        AudioManager.PlayMusic(aTrack, false, 0f);
        AudioManager.Fade(aTrack, 0.5f, false);
        mPlayingCounterMusic = MusicReplayWait;
    }

    /// <summary>
    /// The exit step: a test play from the level editor goes back to the editor; otherwise "EndCurrentGame" with
    /// 0.5 s, as the board games' scene leaves.
    /// </summary>
    public void ExitToMenu()
    {
        var aPrefs = Runtime.Preferences;
        if (aPrefs.HasKey(GameManagerNx.EditorPlayFilePref))
        {
            aPrefs.DeleteKey(GameManagerNx.EditorPlayFilePref);
            aPrefs.Save();
            GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { "GameEditor" });
            return;
        }
        GameEventManagerNx.EnqueueEvent("EndCurrentGame", ExitDelay);
    }
}
