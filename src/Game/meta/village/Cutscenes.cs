using Engine;
using Game.Framework;
using Game.Meta.Map;
using Game.PlayerData;
using Norvex;

namespace Game.Meta.Village;

/// <summary>
/// The village dialogues: the table and its driver on the story panel. A dialogue runs line by line; a click
/// completes a line being typed, the next click shows the next line; "shakescreen" shakes the interface and
/// "startgameonend" ends the dialogue at the click after its line, closing the panel and opening the level
/// information dialog. Every ending is reported to <see cref="DialogueEnded"/>, which gives the village back.
/// </summary>
public sealed class Cutscenes : Component
{
    private const string ClassName = nameof(Cutscenes);

    public enum UIIDs
    {
        PanelDlg = 0,
        ImgSpeaker = 1,
        TextSpeakerName = 2,
        TextConversation = 3,
        TextPressToContinue = 4,
        TextBig = 5,
        PanelStory = 6,
    }

    public const string ActionShakeScreen = "shakescreen";
    public const string ActionStartGameOnEnd = "startgameonend";

    public SceneObject?[] mUIObjects = new SceneObject?[7];
    public CutsceneDataKv[] mCutsceneData = Array.Empty<CutsceneDataKv>();

    /// <summary>The level information dialog a "startgameonend" dialogue opens.</summary>
    public SceneObject? LevelInfoDialog;

    public int mCurrentLevel;
    public int mDialogIndex;
    public string mAction = string.Empty;
    public bool mSceneEnd;
    public bool mCutsceneRunning;

    /// <summary>Told when a dialogue ends, with whether it ended by "startgameonend".</summary>
    public Action<bool>? DialogueEnded;

    private bool mStartTested;

    public bool CutsceneRunning() => mCutsceneRunning;

    /// <summary>
    /// The component's own start test, on its first frame (after the screen that activated the panel has finished its
    /// own start, so it looks at the dialogue after the one the screen started).
    /// </summary>
    private void StartTest()
    {
        mStartTested = true;
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return;
        var aSave = aStats.mPlrSaveData;
        var aIx = aSave.mCutsceneIx;
        if (aIx < 0 || aIx >= mCutsceneData.Length) return;
        if (GameManagerNx.GetCurrentLevel() != mCutsceneData[aIx].mTriggerLevel && !aSave.mPlayerStats.mShowGameEndingCutscene) return;
        mUIObjects[(int)UIIDs.PanelStory]?.SetActive(true);
        VillageStoryPanel.FadeDialog(true, 0.3f, 0.1f);
        InitiateCutScene(aIx);
        aSave.mPlayerStats.mShowGameEndingCutscene = false;
        aSave.mCutsceneIx = aIx + 1;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
    }

    /// <summary>
    /// Starts dialogue <paramref name="pCurrentLevel"/> (an index into the table) from its first line. An index past
    /// the table or a dialogue without lines is refused and logged: nothing runs and no music starts.
    /// </summary>
    public void InitiateCutScene(int pCurrentLevel)
    {
        if (pCurrentLevel < 0 || pCurrentLevel >= mCutsceneData.Length || mCutsceneData[pCurrentLevel].mDialogs.Length == 0)
        {
            GenLog.LogWarning($"{ClassName}.InitiateCutScene(): there is no dialogue {pCurrentLevel} with lines (the table has {mCutsceneData.Length}); none is started.");
            return;
        }
        mCurrentLevel = pCurrentLevel;
        mDialogIndex = 0;
        mSceneEnd = false;
        mAction = string.Empty;
        mCutsceneRunning = true;
        GenLog.Log($"{ClassName}: dialogue {pCurrentLevel} starts ({mCutsceneData[pCurrentLevel].mDialogs.Length} lines).");
        RunCutScene(0);
        AudioManager.PlayMusic(SoundIds.MusicConversation);
        AudioManager.Fade(SoundIds.MusicConversation, 0.5f, false);
    }

    protected override void Step()
    {
        if (!mStartTested) StartTest();
        if (!mCutsceneRunning || !Runtime.Input.GetPrimaryUp()) return;
        if (!DialogTextDisplay.GetDialogueEnd()) DialogTextDisplay.SetDialogueEnd(true);
        else if (mSceneEnd) EndCutScene();
        else RunCutScene(mDialogIndex);
    }

    public void RunCutScene(int pDialogueIndex)
    {
        if (pDialogueIndex > 0) DialogTextDisplay.FadeText(false, 0.1f, 0f);
        if (mCurrentLevel >= mCutsceneData.Length || pDialogueIndex >= mCutsceneData[mCurrentLevel].mDialogs.Length)
        {
            EndCutScene();
            return;
        }
        AudioManager.PlaySfx(SoundIds.UiDialogAdvance);
        var aLine = mCutsceneData[mCurrentLevel].mDialogs[pDialogueIndex];
        DialogTextDisplay.DisplayText(aLine, 0.4f, 0.12f);
        mAction = aLine.mAction ?? string.Empty;
        ExecuteAction();
        mDialogIndex++;
    }

    public void ExecuteAction()
    {
        switch (mAction)
        {
            case ActionStartGameOnEnd:
                mSceneEnd = true;
                break;
            case ActionShakeScreen:
                AudioManager.PlaySfx(SoundIds.VillageEarthquake);
                GetComponent<ScreenShakerUI>()?.StartShake();
                break;
        }
    }

    public void EndCutScene()
    {
        if (!mCutsceneRunning) return;
        var aStartGame = mAction == ActionStartGameOnEnd;
        mCutsceneRunning = false;
        // Every ending closes the story panel, so the village comes back whatever the dialogue's last line says.
        if (VillageStoryPanel._mInstance is { IsShown: true }) VillageStoryPanel.FadeDialog(false, 0.2f, 0f);
        if (aStartGame) LevelInfoPanel.Show(LevelInfoDialog);
        AudioManager.Fade(SoundIds.MusicConversation, 2f, true);
        GenLog.Log($"{ClassName}: dialogue {mCurrentLevel} ends{(aStartGame ? " and opens the level dialog" : string.Empty)}.");
        DialogueEnded?.Invoke(aStartGame);
    }
}
