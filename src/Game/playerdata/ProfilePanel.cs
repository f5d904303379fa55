using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// The profiles dialog of the main menu: the list of profiles as name buttons (the current one highlighted), a button
/// that adds a profile by name through a text-entry dialog (at most six profiles, names of at most 20 characters), one
/// that removes the current profile after a yes/no question, and Done, which closes the dialog and writes the profile
/// list. The list is also written after an add and after a removal.
/// <para>
/// Whenever the current profile changes here (a row chosen, a profile added, the current one removed) the game
/// manager's working save copy is loaded again from the new current profile's save file, so that nothing the game
/// writes later carries the old profile's record or brings a removed profile's save file back.
/// </para>
/// </summary>
public sealed class ProfilePanel : Component
{
    private const string ClassName = nameof(ProfilePanel);

    public enum UIIDs
    {
        AddPlayer = 0,
        RemovePlayer = 1,
        Done = 2,
        PlrList = 3,
        MainDialog = 4,
    }

    /// <summary>The most profiles the list holds: the add button is unusable once there are more than five.</summary>
    public const int MaxProfiles = 6;

    /// <summary>The most characters a typed name may have.</summary>
    public const int MaxNameChars = 20;

    /// <summary>The image alpha of the add button while it is unusable.</summary>
    public const float AddButtonDisabledAlpha = 0.4f;

    public const string TermEnterPlayerName = "UI_EnterPlayerName";
    public const string TermConfirmRemovePlayer = "UI_ConfirmRemovePlayer";
    public const string TermDone = "UI_DONE";
    public const string TermCancel = "UI_CANCEL";
    public const string TermPlayerRemoved = "UI_Player_Removed";
    public const string TermPlayerIsLast = "UI_PlayerIsLast";
    public const string TermPlayerRemoveFailed = "UI_Player_Remove_Failed";
    public const string TermOk = "Ok";

    /// <summary>The term shown in place of a profile name where there is no current profile.</summary>
    public const string TermUnnamedPlayer = "Unnamed Player";

    // Dialogs opened from here fade in over 0.3 s after 0.2 s; Done fades the dialog out over 0.2 s after 0.1 s.
    internal const float OpenTime = 0.3f;
    internal const float OpenDelay = 0.2f;
    internal const float CloseTime = 0.2f;
    internal const float CloseDelay = 0.1f;

    /// <summary>The dialog's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = [];

    /// <summary>One name button, carrying <see cref="ProfilePanelPlrNameButton"/>.</summary>
    public Prefab? PlayerDataTemplate;

    /// <summary>The templates of the text-entry, yes/no and information dialogs.</summary>
    public Prefab? TextEntryTemplate;
    public Prefab? DlgYesNoTemplate;
    public Prefab? DlgInfoTemplate;

    /// <summary>The names shown, in list order.</summary>
    internal string[] mPlrNames = [];

    /// <summary>The name buttons, in the same order.</summary>
    internal readonly List<SceneObject> mPlayerObjs = new();

    /// <summary>The row of the highlighted (current) profile; -1 when no row shows the current profile.</summary>
    internal int mSelectedPlayer = -1;

    internal DialogTextEntry? mDlgPlayerName;
    internal DialogYesNo? mDlgConfirm;
    internal DialogInfo? mDlgInfo;

    /// <summary>The name last selected or entered.</summary>
    public string aCurrentPlayerName = string.Empty;

    internal Button? mAddPlrButton;

    /// <summary>A name was already accepted from the open text-entry dialog.</summary>
    internal bool mAvoidDoubleClickFlag;

    private readonly PlayerDataPanelFade mFade = new(Ease.OutBack, Ease.Linear);

    internal bool mIsFadingOut => mFade.IsFadingOut;
    internal float mFadeTimer => mFade.Timer;

    /// <summary>Builds the dialog, switched off, under <paramref name="pCanvas"/>; see <see cref="PlayerDataPanels"/>.</summary>
    public static ProfilePanel Build(SceneObject pCanvas) => PlayerDataPanels.BuildProfilePanel(pCanvas);

    protected override void OnStarted() => TakeAddButton();

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        mFade.Fade(this, Part(UIIDs.MainDialog), pFadeIn, pTimer, pDelay);
        if (pFadeIn) LoadPlrProfiles();
    }

    protected override void Step()
    {
        mFade.StepFadeOut(this);
        if (!Object.ActiveInHierarchy) return;
        UpdateAddButton();
    }

    /// <summary>The add button is usable while five profiles or fewer exist (so a sixth can be added, a seventh not).</summary>
    private void UpdateAddButton()
    {
        var aButton = TakeAddButton();
        if (aButton is null) return;
        var aFull = PlrProfileManager.GetPlayerCount() > MaxProfiles - 1;
        if (aFull == !aButton.Interactable) return;
        aButton.Interactable = !aFull;
        if (aButton.GetComponent<Image>() is { } aImage) aImage.Alpha = aFull ? AddButtonDisabledAlpha : 1f;
    }

    private Button? TakeAddButton()
    {
        if (mAddPlrButton is { Alive: true }) return mAddPlrButton;
        mAddPlrButton = Part(UIIDs.AddPlayer)?.GetComponent<Button>();
        return mAddPlrButton;
    }

    // ---------------------------------------------------------------- the list

    /// <summary>Rebuilds the name buttons from the profile list, highlighting the current profile's row.</summary>
    public void LoadPlrProfiles()
    {
        var aList = Part(UIIDs.PlrList);
        if (aList is null)
        {
            GenLog.LogError($"{ClassName}.LoadPlrProfiles(): the dialog has no PlrList; the profiles are not shown.");
            return;
        }
        for (var i = aList.ChildCount - 1; i >= 0; i--)
        {
            var aChild = aList.GetChild(i);
            // Taken out at once, so the list's layout and row count see only the new rows this frame.
            aChild.SetParent(null);
            aChild.SetActive(false);
            SceneObject.Destroy(aChild);
        }
        mPlayerObjs.Clear();
        mPlrNames = PlrProfileManager.GetPlayers();
        mSelectedPlayer = -1;
        var aTemplate = PlayerDataTemplate ?? PlayerDataPanels.NameButtonTemplate;
        var aCurrent = PlrProfileManager.GetCurrentProfile();
        for (var i = 0; i < mPlrNames.Length; i++)
        {
            var aRow = aTemplate.Instantiate(aList);
            aRow.LocalPosition = Vector3.Zero;
            mPlayerObjs.Add(aRow);
            var aName = mPlrNames[i];
            var aButton = aRow.GetComponent<ProfilePanelPlrNameButton>();
            if (aButton is null)
            {
                GenLog.LogError($"{ClassName}.LoadPlrProfiles(): the name button template has no {nameof(ProfilePanelPlrNameButton)}; \"{aName}\" cannot be chosen.");
                continue;
            }
            var aRowIndex = i;
            aButton.Button?.OnClick.AddListener(() =>
            {
                // A name button clicks as every button of the dialog does.
                AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
                OnPlayerSelected(aRowIndex);
            });
            aButton.SetName(aName);
            if (string.Equals(aName, aCurrent, StringComparison.Ordinal))
            {
                aButton.Highlight(true);
                mSelectedPlayer = i;
            }
        }
        if (aList.GetComponent<GridLayout>() is { } aLayout) aLayout.LayoutChildren();
    }

    /// <summary>Makes the profile of row <paramref name="pButtonIx"/> current (nothing when it already is).</summary>
    public void OnPlayerSelected(int pButtonIx)
    {
        if (pButtonIx == mSelectedPlayer) return;
        if (pButtonIx < 0 || pButtonIx >= mPlrNames.Length || pButtonIx >= mPlayerObjs.Count)
        {
            GenLog.LogError($"{ClassName}.OnPlayerSelected(): there is no row {pButtonIx}; nothing changes.");
            return;
        }
        HighlightRow(mSelectedPlayer, false);
        HighlightRow(pButtonIx, true);
        mSelectedPlayer = pButtonIx;
        aCurrentPlayerName = mPlrNames[pButtonIx];
        MakeCurrent(aCurrentPlayerName);
    }

    private void HighlightRow(int pRow, bool pOn)
    {
        if (pRow < 0 || pRow >= mPlayerObjs.Count || !mPlayerObjs[pRow].IsAlive()) return;
        mPlayerObjs[pRow].GetComponent<ProfilePanelPlrNameButton>()?.Highlight(pOn);
    }

    /// <summary>
    /// Makes <paramref name="pName"/> the current profile and loads its save into the working copy, when it is listed;
    /// the working copy never stays with a profile that is no longer current.
    /// </summary>
    private static void MakeCurrent(string pName)
    {
        PlrProfileManager.SetCurrentProfile(pName);
        if (!string.Equals(PlrProfileManager.GetCurrentProfile(), pName, StringComparison.Ordinal))
        {
            GenLog.LogError($"{ClassName}: \"{pName}\" is not a listed profile; the current profile stays \"{PlrProfileManager.GetCurrentProfile()}\".");
            return;
        }
        GameManagerNx.LoadSaveGame();
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The three buttons of the dialog, by their <see cref="UIIDs"/> value.</summary>
    public void OnButtonPressed(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.Done:
                Fade(false, CloseTime, CloseDelay);
                PlrProfileManager.SavePlrProfiles();
                break;
            case UIIDs.RemovePlayer:
                AskRemove();
                break;
            case UIIDs.AddPlayer:
                AskName();
                break;
        }
    }

    private void AskRemove()
    {
        if (mDlgConfirm is not { Alive: true })
        {
            mDlgConfirm = MakeDialog<DialogYesNo>(DlgYesNoTemplate, nameof(DlgYesNoTemplate));
            if (mDlgConfirm is null) return;
            mDlgConfirm.AddDelegate(OnPlayerConfirmRemove);
        }
        mDlgConfirm.SetInstructionText(GenMiscHelpers.GetTranslatedText(TermConfirmRemovePlayer));
        mDlgConfirm.SetButtonText(GenMiscHelpers.GetTranslatedText(TermDone), GenMiscHelpers.GetTranslatedText(TermCancel));
        mDlgConfirm.Fade(true, OpenTime, OpenDelay);
    }

    private void AskName()
    {
        if (mDlgPlayerName is not { Alive: true })
        {
            mDlgPlayerName = MakeDialog<DialogTextEntry>(TextEntryTemplate, nameof(TextEntryTemplate));
            if (mDlgPlayerName is null) return;
            mDlgPlayerName.AddDelegate(OnPlayerNameEntered);
        }
        mDlgPlayerName.ToggleCancelButton(true);
        mDlgPlayerName.SetInstructionText(GenMiscHelpers.GetTranslatedText(TermEnterPlayerName));
        mDlgPlayerName.SetMaxCharsInInput(MaxNameChars);
        mDlgPlayerName.SetButtonText(GenMiscHelpers.GetTranslatedText(TermDone), GenMiscHelpers.GetTranslatedText(TermCancel));
        // Each opening asks for a new name: the one typed last time is not offered again.
        if (mDlgPlayerName.Input is { } aInput) aInput.Text = string.Empty;
        mAvoidDoubleClickFlag = false;
        mDlgPlayerName.Fade(true, OpenTime, OpenDelay);
    }

    /// <summary>A dialog made from its template under this dialog at the origin, covering it; null (logged) without one.</summary>
    private T? MakeDialog<T>(Prefab? pTemplate, string pWhich) where T : Component
    {
        if (pTemplate is null)
        {
            GenLog.LogError($"{ClassName}: {pWhich} is not set; the dialog cannot be shown.");
            return null;
        }
        var aObject = pTemplate.Instantiate(Vector3.Zero, Object);
        aObject.LocalPosition = Vector3.Zero;
        var aRect = RectTransform.Of(aObject);
        aRect.AnchoredPosition = Vector2.Zero;
        aRect.SizeDelta = Vector2.Zero;
        var aDialog = aObject.GetComponent<T>();
        if (aDialog is null)
        {
            GenLog.LogError($"{ClassName}: {pWhich} has no {typeof(T).Name}; the dialog cannot be shown.");
            SceneObject.Destroy(aObject);
            return null;
        }
        return aDialog;
    }

    // ---------------------------------------------------------------- answers

    /// <summary>
    /// The text-entry dialog's answer: an empty text (Cancel) and a second name from the same opening are ignored;
    /// otherwise the profile is added when it is new, made current (its save loaded), the list rebuilt and written.
    /// </summary>
    public void OnPlayerNameEntered(string pPlayerName)
    {
        if (mAvoidDoubleClickFlag || string.IsNullOrEmpty(pPlayerName)) return;
        if (!PlrProfileManager.ExistsProfile(pPlayerName) && PlrProfileManager.GetPlayerCount() >= MaxProfiles)
        {
            // The add button is unusable at six profiles; a dialog left open from before still adds no seventh.
            GenLog.LogWarning($"{ClassName}.OnPlayerNameEntered(): there are {MaxProfiles} profiles already; \"{pPlayerName}\" is not added.");
            return;
        }
        aCurrentPlayerName = pPlayerName;
        mAvoidDoubleClickFlag = true;
        PlrProfileManager.AddPlrProfile(pPlayerName);
        MakeCurrent(pPlayerName);
        LoadPlrProfiles();
        PlrProfileManager.SavePlrProfiles();
    }

    /// <summary>The yes/no dialog's answer: yes removes the current profile.</summary>
    public void OnPlayerConfirmRemove(bool pYes)
    {
        if (pYes) RemovePlayer();
    }

    /// <summary>
    /// Removes the current profile unless it is the only one listed; the next row's profile (the previous row's when it
    /// was the last row) becomes current. The outcome is shown in the information dialog.
    /// </summary>
    public void RemovePlayer()
    {
        var aName = PlrProfileManager.GetCurrentProfile();
        string aMessage;
        if (mPlrNames.Length <= 1)
        {
            aMessage = Formatted(TermPlayerIsLast, aName);
        }
        else if (PlrProfileManager.RemovePlrProfile(aName))
        {
            aMessage = Formatted(TermPlayerRemoved, aName);
            var aRow = Array.IndexOf(mPlrNames, aName);
            if (aRow < 0) aRow = mSelectedPlayer;
            var aNext = aRow + 1 < mPlrNames.Length ? aRow + 1 : aRow - 1;
            mSelectedPlayer = aNext;
            aCurrentPlayerName = aNext >= 0 && aNext < mPlrNames.Length ? mPlrNames[aNext] : string.Empty;
            MakeCurrent(aCurrentPlayerName);
            LoadPlrProfiles();
            PlrProfileManager.SavePlrProfiles();
        }
        else
        {
            aMessage = Formatted(TermPlayerRemoveFailed, aName);
        }
        ShowInfo(aMessage);
    }

    private void ShowInfo(string pMessage)
    {
        if (mDlgInfo is not { Alive: true })
        {
            mDlgInfo = MakeDialog<DialogInfo>(DlgInfoTemplate, nameof(DlgInfoTemplate));
            if (mDlgInfo is null)
            {
                GenLog.Log($"{ClassName}: {pMessage}");
                return;
            }
        }
        mDlgInfo.SetInstructionText(pMessage);
        mDlgInfo.SetButtonText(GenMiscHelpers.GetTranslatedText(TermOk));
        mDlgInfo.Fade(true, OpenTime, OpenDelay);
    }

    /// <summary>The term's text with {0} replaced by the name; a text that is no valid format is shown as it stands.</summary>
    private static string Formatted(string pTerm, string pName)
    {
        var aText = GenMiscHelpers.GetTranslatedText(pTerm);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, aText, pName);
        }
        catch (FormatException)
        {
            GenLog.LogWarning($"{ClassName}: the text of \"{pTerm}\" is no valid format; it is shown unformatted.");
            return aText;
        }
    }

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        return aIndex < mUIObjects.Length && mUIObjects[aIndex].IsAlive() ? mUIObjects[aIndex] : null;
    }
}

/// <summary>
/// One name button of the profiles dialog: its label and button, and the highlight image on the button's own object
/// that marks the current profile (off in the template). The label shows the name as typed: it reads no colour or
/// size tags.
/// </summary>
public sealed class ProfilePanelPlrNameButton : Component
{
    public Label? ButtonText;
    public Button? Button;

    /// <summary>The highlight image on this object; the template shows it switched off.</summary>
    public Image? HighlightImage;

    /// <summary>Shows the name as plain text.</summary>
    public void SetName(string pName)
    {
        if (ButtonText is null) return;
        ButtonText.RichText = false;
        ButtonText.Text = pName;
    }

    public void Highlight(bool pHighlight)
    {
        var aImage = HighlightImage ?? GetComponent<Image>();
        if (aImage is not null) aImage.Enabled = pHighlight;
    }
}
