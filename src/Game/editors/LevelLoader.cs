/*
 * Runs one level at a time through a show, edit and store cycle. PushLevelDataToEditorUI fills the
 * widgets from mCurLevelData and lowers the change flags, the listeners added by Bind raise a flag
 * when the author edits a widget, and FetchDataFromEditorUI copies the flagged widgets back into
 * the record. StoreShownLevel then puts that record into the set held by
 * GameEditorLevelDataHandler at mCurLevelNumber and mCurDifficulty, so those three fields have to
 * change together, and after the store of the old level. Moving, switching difficulty and saving
 * store first, while loading, removing, pasting, clearing and starting new data show another
 * record without storing. A test play goes through Save, whose level check decides whether the
 * shown level may be handed to the game.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Editors;

/// <summary>
/// The match-3 level editor's main screen: loading and saving the set, moving between levels and difficulties, adding
/// and removing levels, copy, paste and clear, the level's mode, win and lose settings, limits and modifier settings,
/// and the test play that hands the shown level to the real game.
/// <para>
/// "Show" puts a level record into the widgets; "store" writes back into the record only what the author changed
/// since it was shown (a changed widget writes its field), so showing and storing an untouched level gives back the
/// same record, including what the widgets cannot show. Every number field is read before anything is written, so a
/// field that holds no number refuses the whole store.
/// </para>
/// </summary>
public sealed class LevelLoader : Component
{
    public const string ClassName = nameof(LevelLoader);

    /// <summary>The game modes of the five options of the game-mode list.</summary>
    public static readonly GameTypes[] ModeOptions = [GameTypes.MATCH3, GameTypes.SIMPLEPIPE, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.MEMORY];

    /// <summary>The win conditions of the five options of the win-condition list.</summary>
    public static readonly GameWinningCondition[] WinOptions =
    [
        GameWinningCondition.CLEAR_ALL_TILES, GameWinningCondition.MATCH_RUNES, GameWinningCondition.REACH_SCORE,
        GameWinningCondition.MAKE_RUNE_FALL, GameWinningCondition.NONE,
    ];

    /// <summary>Where the test play keeps the profile that was current before it, to make it current again afterwards.</summary>
    public const string PreviousProfilePref = "EditorPlayPreviousProfile";

    public const string NoData = "No Data";
    public const string NoFileName = "NO FILENAME";

    /// <summary>
    /// Set when the component is created and cleared when it is destroyed. While it is null,
    /// UpdateRuneSpawnInfo changes nothing and GetRuneSpawnInfo answers -1 for both values.
    /// </summary>
    public static LevelLoader? _mInstance { get; private set; }

    /// <summary>The spawn tables of the shown level: rune id to percentage, rune id to maximum count (-1: not set).</summary>
    public static Dictionary<int, float> mAllowedRunePercent = [];
    /// <summary>
    /// Gains and loses the same rune ids as mAllowedRunePercent. Both dictionaries are replaced by
    /// new ones whenever a level is shown, so a reference kept across a show would point at the old
    /// level's table.
    /// </summary>
    public static Dictionary<int, int> mAllowedRuneMaxCount = [];

    /// <summary>
    /// These statics outlive a single screen, so the registered action puts them back to their
    /// starting values. A new static field that holds state needs its own line here.
    /// </summary>
    static LevelLoader() => StaticState.Register(static () =>
    {
        _mInstance = null;
        mAllowedRunePercent = [];
        mAllowedRuneMaxCount = [];
    });

    /// <summary>
    /// Null until a first level is shown. After a paste or a clear it is a record that is not yet
    /// in the set; the next store puts it there.
    /// </summary>
    public LevelData? mCurLevelData;
    /// <summary>
    /// Starts as a blank level, so a paste before any copy gives an empty board instead of the "No
    /// data to paste." dialog.
    /// </summary>
    public LevelData? mLevelToBeCopied = NewLevel();
    /// <summary>
    /// Counted from 0, with -1 while no level of the set is shown. The widgets may still hold a
    /// blank record at -1, as after OnClickCreateNewData.
    /// </summary>
    public int mCurLevelNumber = -1;
    /// <summary>
    /// 0 is the casual list and 1 the expert list; the same number is the index into
    /// TogglesDifficulty.
    /// </summary>
    public int mCurDifficulty;
    public string mCurFileName = "LevelData";

    // Set in the scene.
    public Dropdown? GameModeDropdown;
    public Dropdown? WinningConditionsDropdown;
    public Dropdown? LosingConditionsDropdown;
    public Toggle?[] TogglesDifficulty = new Toggle?[2];
    public Label? CurrentDataFileText;
    public Label? CurrentLevel;
    public InputField? LevelDataFileName;
    public InputField? CampaignName;
    public InputField? LoseValueTextMoves;
    public InputField? LoseValueTextTime;
    public InputField? ModifiersPercentText;
    public InputField? ModifiersMaxCountText;
    public Dropdown? LevelBGDropdown;
    public Dropdown? BorderDropdown;
    public Button? ImportButton;

    /// <summary>The last dialog the screen showed (text and button), for the headless host and the tests.</summary>
    public (string Text, string Button) LastDialog { get; private set; }

    // What the author changed since the level was shown.
    private bool mModeChanged, mWinChanged, mLoseChanged, mMovesChanged, mTimeChanged, mModPercentChanged, mModMaxChanged, mBgChanged, mBorderChanged;

    /// <summary>
    /// Starts at a value no level number takes, not even -1, so the first UpdateCaption writes the
    /// text.
    /// </summary>
    private int mShownCaptionNumber = int.MinValue;

    /// <summary>A fresh level record as the editor makes it: the record's defaults and 266 BLOCKED squares, as showing it gives it.</summary>
    public static LevelData NewLevel() => new() { mSquareData = LevelDataSpawner.BlockedSquares() };

    protected override void OnCreated() => _mInstance = this;

    protected override void OnDestroyed()
    {
        // Another screen may already have made itself the instance by the time this one is
        // destroyed, and its reference must stay.
        if (_mInstance == this) _mInstance = null;
        // Delegates compare equal when target and method match, so this takes away just this
        // screen's own hook. It works because OnStarted hands over the named method and not a
        // lambda.
        if (EditorFiles.ImportButtonAt == ImportButtonAtPoint) EditorFiles.ImportButtonAt = null;
    }

    /// <summary>
    /// Fills the name fields but shows no level: mCurLevelNumber is left alone, so the caption
    /// reads "No Data" until a load, a move, or an add to an empty set brings a level up.
    /// </summary>
    protected override void OnStarted()
    {
        Bind();
        var aPrefs = Runtime.Preferences;
        ClearStaleTestPlay(aPrefs);
        mCurFileName = GameEditorLevelDataHandler.StoredFileName(aPrefs.GetString(GameEditorLevelDataHandler.LastFileNamePref, string.Empty));
        LevelDataFileName?.SetTextWithoutNotify(mCurFileName);
        if (CurrentDataFileText is not null) CurrentDataFileText.Text = mCurFileName.Length > 0 ? mCurFileName : NoFileName;
        CampaignName?.SetTextWithoutNotify(GameEditorLevelDataHandler.mLevelData.mLevelSetName ?? string.Empty);
        SetDifficultyToggles(0);
        FadeOutMusic();
        UpdateCaption();
        EditorFiles.ImportButtonAt = ImportButtonAtPoint;
    }

    protected override void Step()
    {
        // Checked on each step, so methods that change mCurLevelNumber need not touch the caption
        // themselves.
        UpdateCaption();
        if (EditorFiles.TakeImported(out var aFile, out var aText, out var aError)) Import(aFile, aText, aError);
    }

    /// <summary>
    /// The listeners for the level's widgets just raise flags; the values are read later by
    /// FetchDataFromEditorUI. Code that fills a widget must use the WithoutNotify setters, or
    /// showing a level would count as an edit by the author.
    /// </summary>
    private void Bind()
    {
        GameModeDropdown?.OnValueChanged.AddListener(_ => mModeChanged = true);
        WinningConditionsDropdown?.OnValueChanged.AddListener(_ => mWinChanged = true);
        LosingConditionsDropdown?.OnValueChanged.AddListener(_ => mLoseChanged = true);
        LoseValueTextMoves?.OnValueChanged.AddListener(_ => mMovesChanged = true);
        LoseValueTextTime?.OnValueChanged.AddListener(_ => mTimeChanged = true);
        ModifiersPercentText?.OnValueChanged.AddListener(_ => mModPercentChanged = true);
        ModifiersMaxCountText?.OnValueChanged.AddListener(_ => mModMaxChanged = true);
        LevelBGDropdown?.OnValueChanged.AddListener(_ => mBgChanged = true);
        BorderDropdown?.OnValueChanged.AddListener(_ => mBorderChanged = true);
        foreach (var aToggle in TogglesDifficulty) aToggle?.OnValueChanged.AddListener(OnDifficultyToggleSelect);
    }

    /// <summary>
    /// Ends what a test play left behind: a pending test play (the page was closed or reloaded during it) is cleared, and
    /// the profile that was current before the test play is current again.
    /// </summary>
    private static void ClearStaleTestPlay(Engine.Storage.IPreferenceStore pPrefs)
    {
        var aChanged = false;
        if (EditorTestPlay.IsPending(pPrefs))
        {
            GenLog.LogWarning($"{ClassName}: a test play was still pending when the editor started; it is cleared.");
            pPrefs.DeleteKey(GameManagerNx.EditorPlayFilePref);
            aChanged = true;
        }
        if (pPrefs.HasKey(PreviousProfilePref))
        {
            var aPrevious = pPrefs.GetString(PreviousProfilePref, string.Empty);
            // The key is removed before the name is checked, so the kept name is used once, even
            // when that profile no longer exists and the current one stays.
            pPrefs.DeleteKey(PreviousProfilePref);
            aChanged = true;
            if (aPrevious.Length > 0 && PlrProfileManager.ExistsProfile(aPrevious))
            {
                PlrProfileManager.SetCurrentProfile(aPrevious);
                PlrProfileManager.SavePlrProfiles();
            }
        }
        // The preferences are saved just when a key was removed, so an ordinary start writes
        // nothing.
        if (aChanged) pPrefs.Save();
    }

    private void FadeOutMusic()
    {
        // Any missing link in this chain gives null, and then the three fixed names below are the
        // ones faded.
        var aLast = GameManagerNx.GetPlayStats()?.mPlrSaveData?.mPlayerStats?.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aLast)) AudioManager.Fade(aLast, 0.5f, true);
        AudioManager.Fade("menu", 0.5f, true);
        AudioManager.Fade("map", 0.5f, true);
        AudioManager.Fade("VictoryMusic", 0.5f, true);
    }

    /// <summary>"No Data" while no level is shown, else "Level " and the level's number as players see it (1-based).</summary>
    private void UpdateCaption()
    {
        // Step calls this continually; comparing with the number last written keeps the same text
        // from being built and set again.
        if (CurrentLevel is null || mShownCaptionNumber == mCurLevelNumber) return;
        mShownCaptionNumber = mCurLevelNumber;
        CurrentLevel.Text = Caption(mCurLevelNumber);
    }

    public static string Caption(int pLevelNumber) =>
        pLevelNumber < 0 ? NoData : "Level " + (pLevelNumber + 1).ToString(CultureInfo.InvariantCulture);

    private void Dialog(string pText, string pButton)
    {
        // Holds the latest dialog alone. In BeginTestPlay, for example, a refusal replaces the
        // "Hmm" message that the save before it may have shown.
        LastDialog = (pText, pButton);
        GenLog.Log($"{ClassName}: dialog \"{pText}\" [{pButton}]");
        DialogSpawner.SpawnDialogInfo(pText, pButton);
    }

    // ---------------------------------------------------------------- spawn tables

    public static void UpdateRuneSpawnInfo(bool pAdd, int pRuneId, float pPercent, int pMax)
    {
        if (_mInstance is null) return;
        if (pAdd)
        {
            // The indexer adds or overwrites, so calling this again for a rune already in the
            // tables updates its values.
            mAllowedRunePercent[pRuneId] = pPercent;
            mAllowedRuneMaxCount[pRuneId] = pMax;
            return;
        }
        mAllowedRunePercent.Remove(pRuneId);
        mAllowedRuneMaxCount.Remove(pRuneId);
    }

    /// <summary>
    /// Both results start at -1 and the tables are asked separately, so a rune chosen in the
    /// palette without a spawn entry is stored by FetchDataFromEditorUI as -1 and -1.
    /// </summary>
    public static void GetRuneSpawnInfo(int pRuneID, out float pPercent, out int pMax)
    {
        pPercent = -1f;
        pMax = -1;
        if (_mInstance is null) return;
        if (mAllowedRunePercent.TryGetValue(pRuneID, out var aPercent)) pPercent = aPercent;
        if (mAllowedRuneMaxCount.TryGetValue(pRuneID, out var aMax)) pMax = aMax;
    }

    // ---------------------------------------------------------------- show

    public static int ModeOption(GameTypes pMode)
    {
        var aIx = Array.IndexOf(ModeOptions, pMode);
        // A mode without an option of its own still needs something to show: HOG shows option 1
        // (the SIMPLEPIPE entry) and others show option 0. The record keeps its real mode, because
        // the store writes the mode just when the author changed the list.
        return aIx >= 0 ? aIx : pMode == GameTypes.HOG ? 1 : 0;
    }

    /// <summary>
    /// Shows a record and thereby drops edits not yet stored, so callers that want to keep them
    /// call StoreShownLevel first. With null, the palette and spawn tables are emptied and an error
    /// is logged, while the other widgets keep their former contents.
    /// </summary>
    public void PushLevelDataToEditorUI(LevelData? pLevelData)
    {
        // The palette and the tables are emptied before PushLevelDataToRunes fills them; otherwise
        // runes of the previous level would stay selected and be stored with this one.
        GameEditorUIHandler.ResetButtonRunes();
        GameEditorUIHandler.ResetButtonRuneModifiers();
        mAllowedRunePercent = [];
        mAllowedRuneMaxCount = [];
        GameEditorUIHandler.SetRuneSpawnData(-1f, -1, 0);
        PushLevelDataToRunes(pLevelData);
        if (pLevelData is not null)
        {
            GameModeDropdown?.SetValueWithoutNotify(ModeOption(pLevelData.mGamePlayMode));
            var aWin = Array.IndexOf(WinOptions, pLevelData.mWinningCond);
            // A condition outside WinOptions leaves the list at its former option. That does not
            // reach the record, since mWinChanged stays down until the author picks something.
            if (aWin >= 0) WinningConditionsDropdown?.SetValueWithoutNotify(aWin);
            // This list has no mapping table: the option index is the enum's number, here and when
            // it is stored, so the order of the three options must follow the enum.
            if ((int)pLevelData.mLoseCond is >= 0 and <= 2) LosingConditionsDropdown?.SetValueWithoutNotify((int)pLevelData.mLoseCond);
            LoseValueTextMoves?.SetTextWithoutNotify(LoseValueText(pLevelData, 0));
            LoseValueTextTime?.SetTextWithoutNotify(LoseValueText(pLevelData, 1));
            ModifiersPercentText?.SetTextWithoutNotify(EditorNumbers.Show(pLevelData.mPercentChanceOfSpawningModifedRunes));
            ModifiersMaxCountText?.SetTextWithoutNotify(EditorNumbers.Show(pLevelData.mMaxModifiedRunesInPlay));
            LevelDataSpawner.SetBackground(pLevelData);
            LevelDataSpawner.ResetOnLevelLoad();
            // Showing can write to the record: when its square array is null or empty, the grid
            // gives it a full array of BLOCKED squares.
            LevelDataSpawner.LoadSquareGrid(pLevelData);
        }
        // Lowered last, so a flag raised while the widgets were being filled does not pass for an
        // edit. The grid lowers its own CellsChanged in LoadSquareGrid.
        mModeChanged = mWinChanged = mLoseChanged = mMovesChanged = mTimeChanged = false;
        mModPercentChanged = mModMaxChanged = mBgChanged = mBorderChanged = false;
        GameEditorUIHandler._mInstance?.ClearChanges();
    }

    /// <summary>
    /// Entry 0 of mLoseVals is the moves and entry 1 the time. A missing entry shows as an empty
    /// field, so a record with a single value leaves the time blank.
    /// </summary>
    private static string LoseValueText(LevelData pLevel, int pIx) =>
        pLevel.mLoseVals is { } aValues && pIx < aValues.Length ? EditorNumbers.Show(aValues[pIx]) : string.Empty;

    public void PushLevelDataToRunes(LevelData? pLevelData)
    {
        if (pLevelData is null)
        {
            // The stack trace goes into the log because several methods can lead here with a
            // record the set did not have.
            GenLog.LogError(string.Format(CultureInfo.InvariantCulture, "PushLevelDataToRunes(): pLevelData is null! {0}", new StackTrace()));
            return;
        }
        var aRunes = pLevelData.mAllowedNormalRunes ?? [];
        var aPercents = pLevelData.mAllowedNormalRunePercentages ?? [];
        var aMaxima = pLevelData.mAllowedNormalMaxCount ?? [];
        for (var i = 0; i < aRunes.Length; i++)
        {
            // Maximum counts are used just when there are percentages too. Runes [3, 5] with
            // percentages [40] and maxima [2, 6] give 40 and 2 for rune 3, and -1 and 6 for rune
            // 5; with no percentages both runes get -1 and -1.
            var aHasTable = aPercents.Length > 0;
            var aPercent = aHasTable && i < aPercents.Length ? aPercents[i] : -1f;
            var aMax = aHasTable && i < aMaxima.Length ? aMaxima[i] : -1;
            // Entries are keyed by rune id, so if an id occurs twice in the record the later
            // position wins.
            mAllowedRunePercent[aRunes[i]] = aPercent;
            mAllowedRuneMaxCount[aRunes[i]] = aMax;
            GameEditorUIHandler.SetRuneSelected(true, aRunes[i]);
        }
        foreach (var aValue in pLevelData.mAllowedRuneModifiers ?? [])
        {
            // Zero has no bit set and its logarithm is negative infinity, so it cannot be turned
            // into a button index.
            if (aValue == 0) continue;
            // Turns a bit value into its button index: 1 gives 0 and 8 gives 3. A value with
            // several bits selects just the highest, so 12 also gives 3. FetchDataFromEditorUI
            // goes the other way with 1u << k.
            GameEditorUIHandler.SetRuneModifierBtnSelected(true, (int)Math.Floor(Math.Log2(aValue)));
        }
    }

    // ---------------------------------------------------------------- store

    /// <summary>
    /// Writes what the author changed into the shown record, then puts it at the shown number and difficulty. False,
    /// with a dialog naming the field and nothing written, when a changed number field holds no number.
    /// </summary>
    public bool StoreShownLevel()
    {
        if (!FetchDataFromEditorUI()) return false;
        // Puts in the whole record, not just the changed fields. This is how a pasted or cleared
        // level, which is a separate object until now, gets into the set.
        GameEditorLevelDataHandler.AddUpdateLevelData(mCurLevelNumber, mCurDifficulty, mCurLevelData);
        return true;
    }

    public bool FetchDataFromEditorUI()
    {
        var aLevel = mCurLevelData;
        // Having no record is not a refusal: true lets a first move or a difficulty switch go on
        // before any level has been shown.
        if (aLevel is null) return true;
        // Read every changed number first, so a refused field leaves the record as it was.
        float aMoves = 0f, aTime = 0f, aModPercent = 0f;
        int aModMax = 0;
        // A field without its flag is not parsed, so text the author did not touch cannot block a
        // store. The chain stops at the first refused field, which means one dialog at a time.
        if ((mMovesChanged && !ReadFloat(LoseValueTextMoves, "Moves", out aMoves))
            || (mTimeChanged && !ReadFloat(LoseValueTextTime, "Time", out aTime))
            || (mModPercentChanged && !ReadFloat(ModifiersPercentText, "Modifier percent", out aModPercent))
            || (mModMaxChanged && !ReadInt(ModifiersMaxCountText, "Modifier maximum", out aModMax)))
            return false;

        if (mModeChanged && GameModeDropdown is { } aMode && aMode.Value >= 0 && aMode.Value < ModeOptions.Length)
            aLevel.mGamePlayMode = ModeOptions[aMode.Value];
        if (mWinChanged && WinningConditionsDropdown is { } aWin && aWin.Value >= 0 && aWin.Value < WinOptions.Length)
            aLevel.mWinningCond = WinOptions[aWin.Value];
        if (mLoseChanged && LosingConditionsDropdown is { } aLose && aLose.Value is >= 0 and <= 2)
            aLevel.mLoseCond = (GameLoseCondition)aLose.Value;

        var aPalette = GameEditorUIHandler._mInstance;
        if (aPalette?.RunesChanged == true)
        {
            // The three arrays belong together by index, so they are rebuilt as a group from the
            // selected ids, with -1 where a rune has no spawn entry.
            var aIds = GameEditorUIHandler.GetRunesSelectedIx();
            var aPercents = new float[aIds.Length];
            var aMaxima = new int[aIds.Length];
            for (var i = 0; i < aIds.Length; i++) GetRuneSpawnInfo(aIds[i], out aPercents[i], out aMaxima[i]);
            aLevel.mAllowedNormalRunes = aIds;
            aLevel.mAllowedNormalRunePercentages = aPercents;
            aLevel.mAllowedNormalMaxCount = aMaxima;
            // Fills in a list just where the record has none; an existing one is kept, even if it
            // is empty.
            aLevel.mAllowedSpecialRunes ??= [0];
        }
        if (aPalette?.ModifiersChanged == true)
        {
            // Each selected button index becomes its bit value: buttons 0 and 3 are stored as [1,
            // 8].
            aLevel.mAllowedRuneModifiers = [.. GameEditorUIHandler.GetRuneModifiersSelected().Select(static k => 1u << k)];
        }
        if (LevelDataSpawner._mInstance?.CellsChanged == true) LevelDataSpawner.GetSquareGridData(aLevel);
        if (mMovesChanged || mTimeChanged)
        {
            // Works on a new array, so another record that refers to the old one is not changed.
            // Entries that were not edited are carried over: [20] with a typed time of 60 becomes
            // [20, 60], and no array with typed moves of 15 becomes [15, 0]. Entries past the
            // second survive through the clone.
            var aValues = aLevel.mLoseVals is { Length: >= 2 } ? (float[])aLevel.mLoseVals.Clone() : new float[2];
            if (aLevel.mLoseVals is { Length: 1 }) aValues[0] = aLevel.mLoseVals[0];
            if (mMovesChanged) aValues[0] = aMoves;
            if (mTimeChanged) aValues[1] = aTime;
            aLevel.mLoseVals = aValues;
        }
        if (mModPercentChanged) aLevel.mPercentChanceOfSpawningModifedRunes = aModPercent;
        if (mModMaxChanged) aLevel.mMaxModifiedRunesInPlay = aModMax;
        // The option's text is stored, not its index, so the list's order can change without
        // altering saved levels.
        if (mBgChanged && LevelBGDropdown is { } aBg && aBg.Value >= 0 && aBg.Value < aBg.Options.Count) aLevel.mBackGroundImg = aBg.Options[aBg.Value];
        if (mBorderChanged && BorderDropdown is { } aBorder && aBorder.Value >= 0 && aBorder.Value < aBorder.Options.Count) aLevel.mBorderImgSet = aBorder.Options[aBorder.Value];
        // The screen's flags stay up after a store and fall at the next show. A second save of the
        // same level therefore writes the widgets' present values again.
        return true;
    }

    private bool ReadFloat(InputField? pField, string pName, out float pValue)
    {
        if (EditorNumbers.TryFloat(pField?.Text, out pValue)) return true;
        RefuseField(pName, pField?.Text);
        return false;
    }

    private bool ReadInt(InputField? pField, string pName, out int pValue)
    {
        if (EditorNumbers.TryInt(pField?.Text, out pValue)) return true;
        RefuseField(pName, pField?.Text);
        return false;
    }

    private void RefuseField(string pName, string? pText) =>
        Dialog($"The field \"{pName}\" does not hold a number (\"{pText}\"). Nothing was stored.", "Oops");

    // ---------------------------------------------------------------- navigation

    private static int Count => GameEditorLevelDataHandler.GetNumLevels();

    public void GoToNextLevel()
    {
        // With no level shown the number is -1, so in a set that has levels this moves to the
        // first one, and in an empty set -1 >= -1 gives the dialog.
        if (mCurLevelNumber >= Count - 1) { Dialog("This is the last level!", "Oh!"); return; }
        MoveTo(mCurLevelNumber + 1);
    }

    public void GoToPreviousLevel()
    {
        if (mCurLevelNumber <= 0) { Dialog("This is the first level.", "Oh!"); return; }
        MoveTo(mCurLevelNumber - 1);
    }

    public void GoToFirstLevel()
    {
        if (mCurLevelNumber <= 0) { Dialog("This is the first level.", "Oh!"); return; }
        MoveTo(0);
    }

    public void GoToLastLevel()
    {
        if (mCurLevelNumber >= Count) { Dialog("This is the last level!", "Oh!"); return; }
        MoveTo(Count - 1);
    }

    public void LoadNextLevel(int pJump)
    {
        var aCount = Count;
        if (mCurLevelNumber >= aCount - 1) { Dialog("This is the last level!", "Oh!"); return; }
        var aTarget = mCurLevelNumber + pJump;
        // Wraps round once. With 10 levels, a jump of 5 from index 7 gives 12 and then 2, and a
        // jump of -5 from index 2 gives -3 and then 7. One wrap is enough for jumps no larger than
        // the level count; MoveTo refuses a target that has no level.
        if (aTarget > aCount - 1) aTarget -= aCount;
        else if (aTarget < 0) aTarget += aCount;
        MoveTo(aTarget);
    }

    /// <summary>Stores the shown level and shows level <paramref name="pTarget"/>; a level that does not exist is refused first.</summary>
    private void MoveTo(int pTarget)
    {
        // Asked before the store, so a refused move leaves the set, the shown level and its
        // unsaved edits as they were.
        if (GameEditorLevelDataHandler.GetLevelData(pTarget, mCurDifficulty) is null)
        {
            RefuseMissing(pTarget, mCurDifficulty);
            return;
        }
        if (!StoreShownLevel()) return;
        mCurLevelNumber = pTarget;
        // Fetched after the store, because when the target is the level already shown the store
        // may have just put another record there, for example after a paste.
        mCurLevelData = GameEditorLevelDataHandler.GetLevelData(pTarget, mCurDifficulty);
        PushLevelDataToEditorUI(mCurLevelData);
    }

    private void RefuseMissing(int pTarget, int pDifficulty) =>
        Dialog(string.Format(CultureInfo.InvariantCulture, "There is no level {0} in the {1} list!", pTarget + 1, pDifficulty == 0 ? "casual" : "expert"), "Oh!");

    /// <summary>
    /// Both toggles call this, so the argument does not tell which one is meant; the first toggle
    /// that is on decides. Calls that find none on, or the present difficulty, end without effect,
    /// which makes repeated calls for one switch harmless.
    /// </summary>
    public void OnDifficultyToggleSelect(bool pEnabled)
    {
        _ = pEnabled;
        var aNew = -1;
        for (var i = 0; i < TogglesDifficulty.Length; i++)
        {
            if (TogglesDifficulty[i]?.IsOn == true) { aNew = i; break; }
        }
        if (aNew < 0 || aNew == mCurDifficulty) return;
        if (mCurLevelNumber >= 0 && GameEditorLevelDataHandler.GetLevelData(mCurLevelNumber, aNew) is null)
        {
            // The toggles have already changed when their listener runs, so a refusal has to put
            // them back. Setting them without notification keeps this method from being called
            // again.
            SetDifficultyToggles(mCurDifficulty);
            RefuseMissing(mCurLevelNumber, aNew);
            return;
        }
        // Stored while mCurDifficulty still names the old list; after the change the record would
        // go into the other difficulty's list.
        if (!StoreShownLevel())
        {
            SetDifficultyToggles(mCurDifficulty);
            return;
        }
        mCurDifficulty = aNew;
        if (mCurLevelNumber < 0) return;
        mCurLevelData = GameEditorLevelDataHandler.GetLevelData(mCurLevelNumber, mCurDifficulty);
        PushLevelDataToEditorUI(mCurLevelData);
    }

    private void SetDifficultyToggles(int pDifficulty)
    {
        for (var i = 0; i < TogglesDifficulty.Length; i++) TogglesDifficulty[i]?.SetIsOnWithoutNotify(i == pDifficulty);
    }

    // ---------------------------------------------------------------- add, remove, copy, paste, clear

    public void AddNewLevel()
    {
        if (mCurDifficulty != 0 && mCurLevelNumber >= 0)
        {
            // Store the expert level shown, then show its casual version, so the next store goes where it belongs.
            if (!StoreShownLevel()) return;
            mCurDifficulty = 0;
            mCurLevelData = GameEditorLevelDataHandler.GetLevelData(mCurLevelNumber, 0);
            PushLevelDataToEditorUI(mCurLevelData);
        }
        mCurDifficulty = 0;
        SetDifficultyToggles(0);
        // Read before the add, because the count is no longer 0 afterwards.
        var aWasEmpty = Count == 0;
        var aLevel = NewLevel();
        // The count is the first free index, so the level goes to the end: in a set of 3 it gets
        // index 3 and is captioned "Level 4".
        GameEditorLevelDataHandler.AddUpdateLevelData(Count, 0, aLevel);
        // In a set that had levels, the screen stays on the level it shows, and the author moves
        // to the new one by navigation.
        if (!aWasEmpty) return;
        mCurLevelNumber = 0;
        mCurLevelData = aLevel;
        PushLevelDataToEditorUI(mCurLevelData);
    }

    /// <summary>
    /// Does not store first: edits to the removed level are dropped, and the show at the end lowers
    /// their flags so that they cannot reach the level that takes its place.
    /// </summary>
    public void RemoveLevel()
    {
        var aCount = Count;
        if (aCount == 0) { Dialog("No data to remove!", "Whoopsey!"); return; }
        if (mCurLevelNumber < 0) { Dialog("No level is shown, so there is nothing to remove.", "Whoopsey!"); return; }
        if (mCurLevelNumber >= aCount)
        {
            Dialog(string.Format(CultureInfo.InvariantCulture,
                "RemoveLevel(): Error: mCurLevelNumber {0} is greater than  GameEditorLevelDataHandler.GetNumLevels() {1}!", mCurLevelNumber, aCount), "Oh no!");
            return;
        }
        GameEditorLevelDataHandler.RemoveAt(mCurLevelNumber);
        // The next level moves into the freed index, so the number changes just when the last one
        // was removed: index 4 of 5 becomes 3. Removing the sole level gives -1, which the branch
        // below turns into a blank record at index 0.
        if (mCurLevelNumber > Count - 1) mCurLevelNumber = Count - 1;
        mCurDifficulty = 0;
        SetDifficultyToggles(0);
        if (mCurLevelNumber < 0)
        {
            mCurLevelNumber = 0;
            mCurLevelData = NewLevel();
        }
        else mCurLevelData = GameEditorLevelDataHandler.GetLevelData(mCurLevelNumber, 0);
        PushLevelDataToEditorUI(mCurLevelData);
    }

    public void CopyTheCurrentLevel()
    {
        if (mCurLevelData is null) { Dialog("No data to copy.", "Oh!"); return; }
        // Copies the record, so edits still waiting in the widgets are not part of it until they
        // have been stored.
        mLevelToBeCopied = mCurLevelData.Clone();
    }

    public void PasteTheCurrentLevel()
    {
        if (mLevelToBeCopied is null) { Dialog("No data to paste.", "Oh!"); return; }
        // Cloned again on each paste, so two levels pasted from one copy are separate records. The
        // set receives the pasted one at the next store.
        mCurLevelData = mLevelToBeCopied.Clone();
        PushLevelDataToEditorUI(mCurLevelData);
    }

    public void ClearTheLevel()
    {
        // The set still holds the former record at this place until the next store replaces it.
        mCurLevelData = NewLevel();
        PushLevelDataToEditorUI(mCurLevelData);
    }

    // ---------------------------------------------------------------- load, new, save

    public void OnClickLoadLevelButton()
    {
        var aName = LevelDataFileName?.Text ?? string.Empty;
        var aError = GameEditorLevelDataHandler.LoadLevelData(aName);
        // An empty text means success. On an error the method leaves before touching the screen's
        // name, number, difficulty or shown record.
        if (aError.Length > 0) { Dialog(aError, "Dammit"); return; }
        mCurFileName = aName;
        if (CurrentDataFileText is not null) CurrentDataFileText.Text = aName;
        CampaignName?.SetTextWithoutNotify(GameEditorLevelDataHandler.mLevelData.mLevelSetName ?? string.Empty);
        mCurDifficulty = 0;
        SetDifficultyToggles(0);
        if (Count == 0)
        {
            // An empty set shows a blank record under "No Data"; a level has to be added before
            // Save will accept the set.
            mCurLevelNumber = -1;
            mCurLevelData = NewLevel();
        }
        else
        {
            mCurLevelNumber = 0;
            mCurLevelData = GameEditorLevelDataHandler.GetLevelData(0, 0);
        }
        PushLevelDataToEditorUI(mCurLevelData);
    }

    public void OnClickCreateNewData()
    {
        Dialog("Old level data cleared. Created New Data!", "Cool");
        mCurFileName = string.Empty;
        GameEditorLevelDataHandler.UpdateCurFileName(string.Empty);
        if (CurrentDataFileText is not null) CurrentDataFileText.Text = NoFileName;
        LevelDataFileName?.SetTextWithoutNotify(string.Empty);
        CampaignName?.SetTextWithoutNotify(string.Empty);
        // The new list is in place before the blank level is shown, and nothing is stored in
        // between, so pending edits go with the old set.
        GameEditorLevelDataHandler.mLevelData = new GameEditorLevelDataHandler.LevelDataList(0);
        mCurLevelNumber = -1;
        mCurDifficulty = 0;
        SetDifficultyToggles(0);
        mCurLevelData = NewLevel();
        PushLevelDataToEditorUI(mCurLevelData);
    }

    public void OnClickSaveLevelButton() => Save();

    /// <summary>The save; true only when the file was written.</summary>
    public bool Save()
    {
        var aName = LevelDataFileName?.Text ?? string.Empty;
        if (aName.Length == 0)
        {
            mCurFileName = aName;
            GameEditorLevelDataHandler.UpdateCurFileName(aName);
            Dialog("Filename is empty!", "Dammit");
            return false;
        }
        // Checked before the name becomes the current one, so a refused name leaves mCurFileName
        // as it was. An empty name, handled above, does become current.
        if (!SaveLoadHelper.IsPlainName(aName))
        {
            GenLog.LogError($"{ClassName}.Save(): refused: {GameEditorLevelDataHandler.NotPlainText(aName)}");
            Dialog(GameEditorLevelDataHandler.NotPlainText(aName), "Dammit");
            return false;
        }
        mCurFileName = aName;
        GameEditorLevelDataHandler.UpdateCurFileName(aName);
        if (Count == 0) { Dialog("No data to save!", "Rats"); return false; }
        // A refused number field ends the save before the file is written; its own dialog has
        // already been shown.
        if (!StoreShownLevel()) return false;
        // An empty field leaves the set's stored name alone, so a name cannot be removed by
        // clearing the field.
        if (CampaignName is { Text.Length: > 0 } aCampaign) GameEditorLevelDataHandler.UpdateLevelsetName(aCampaign.Text);
        var aResult = GameEditorLevelDataHandler.SaveLevelData();
        if (!aResult.Succeeded)
        {
            Dialog("The level set was NOT saved: " + aResult.Error, "Dammit");
            return false;
        }
        // Changed after the write succeeded, so the label does not show a name whose save failed.
        if (CurrentDataFileText is not null) CurrentDataFileText.Text = aName;
        mLastCheckRefused = [];
        // The check runs on a set that is already written: problems bring up a dialog, but the
        // save still counts as successful. The refused levels are kept for BeginTestPlay.
        var aProblems = GameEditorLevelDataHandler.CheckLevels(GameEditorLevelDataHandler.mLevelData, out mLastCheckRefused);
        if (aProblems.Count > 0) Dialog("Saved. The game would not play every level as it stands:\n" + string.Join("\n", aProblems), "Hmm");
        return true;
    }

    /// <summary>
    /// Pairs of difficulty and level number counted from 0, as found by the check of the last
    /// successful save. BeginTestPlay looks up the shown level in that order.
    /// </summary>
    private HashSet<(int Difficulty, int Level)> mLastCheckRefused = [];

    // ---------------------------------------------------------------- export and import

    /// <summary>Offers the saved file of the set as a download "name.json" holding exactly the saved bytes.</summary>
    public void OnClickExport() => EditorFiles.Export(Runtime, mCurFileName, "set", Dialog);

    /// <summary>Pressed without the browser's file picker (the browser opens it in the press itself).</summary>
    public void OnClickImport() => EditorFiles.ImportWithoutPicker(Dialog);

    private bool ImportButtonAtPoint(System.Numerics.Vector2 pScreen) => EditorFiles.IsPressOn(ImportButton, pScreen);

    /// <summary>
    /// A file chosen in the picker: written to the data folder under its base name when that is a plain name (else
    /// under the file-name field's name), then loaded as a load would.
    /// </summary>
    public void Import(string pFileName, string? pText, string? pError)
    {
        if (EditorFiles.WriteImported(Runtime, pFileName, pText, pError, LevelDataFileName?.Text ?? string.Empty, Dialog) is not { } aName) return;
        // The load reads its name from this field, so the imported name has to be put there first.
        LevelDataFileName?.SetTextWithoutNotify(aName);
        OnClickLoadLevelButton();
    }

    // ---------------------------------------------------------------- test play

    public void OnClickButtonPlay() => BeginTestPlay();

    /// <summary>
    /// Saves, then hands the shown level to the game. A refused or failed save, or a level the game would not play,
    /// stops the test play with its dialog. False when the game was not started.
    /// </summary>
    public bool BeginTestPlay()
    {
        // Besides writing the file, this sets mCurFileName and renews mLastCheckRefused, both of
        // which are used below.
        if (!Save()) return false;
        if (mLastCheckRefused.Contains((mCurDifficulty, mCurLevelNumber)))
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "Level {0} cannot be test-played: the game would not play it (see the save's message and the log).", mCurLevelNumber + 1), "Oh!");
            return false;
        }
        var aPrefs = Runtime.Preferences;
        var aCurrent = PlrProfileManager.GetCurrentProfile();
        // The test profile itself is not kept, and a name already kept is not overwritten; either
        // would lose the player's own profile as the one to return to.
        if (aCurrent != EditorTestPlay.TestPlayProfile && !aPrefs.HasKey(PreviousProfilePref)) aPrefs.SetString(PreviousProfilePref, aCurrent);
        if (EditorTestPlay.Begin(Runtime, mCurFileName, mCurLevelNumber, mCurDifficulty)) return true;
        // No test play started, so there is nothing to come back from; a key left behind would
        // make the next start of the editor switch profiles.
        aPrefs.DeleteKey(PreviousProfilePref);
        aPrefs.Save();
        Dialog(string.Format(CultureInfo.InvariantCulture, "The game refused to test-play level {0} of \"{1}\" (see the log).", mCurLevelNumber + 1, mCurFileName), "Oh!");
        return false;
    }
}
