using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// The achievements dialog of the menu screens: one button per achievement (index = achievement id). At every opening
/// each button is set up again from the working save copy's trophy flags: an earned achievement's button is usable and
/// shows its unlocked picture, and a click opens the detail panel with its name, description and picture; a button of
/// an achievement the current profile has not earned is not usable and shows the locked picture, also when it showed
/// the unlocked one for a profile chosen before. Each button has one click listener however often the dialog opens.
/// </summary>
public sealed class PanelAchievements : Component
{
    private const string ClassName = nameof(PanelAchievements);

    public enum UIIDs
    {
        Close = 0,
        MainDialog = 1,
        IndividualPanel = 2,
    }

    /// <summary>The dialog's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = [];

    /// <summary>One button per achievement, index = achievement id.</summary>
    public SceneObject?[] mAchievements = [];

    /// <summary>The picture of an achievement not yet earned, by id.</summary>
    public Sprite?[] mAchievementSprites = [];

    /// <summary>The picture of an earned achievement, by id.</summary>
    public Sprite?[] mUnlockedAchievementSprites = [];

    private static readonly Color NoPictureColour = new(0.3f, 0.3f, 0.34f, 1f);

    private readonly PlayerDataPanelFade mFade = new(Ease.OutBack, Ease.Linear);

    /// <summary>The click listener of each button, made once (so a button never gathers a second one).</summary>
    private Action?[] mClickListeners = [];

    /// <summary>What each earned button opens: set at every <see cref="Init"/>; a button of an achievement not earned has none.</summary>
    private (string Name, string Desc, Sprite? Picture)?[] mOpens = [];

    internal bool mIsFadingOut => mFade.IsFadingOut;
    internal float mFadeTimer => mFade.Timer;

    /// <summary>Builds the dialog with its detail panel, switched off, under <paramref name="pCanvas"/>; see <see cref="PlayerDataPanels"/>.</summary>
    public static PanelAchievements Build(SceneObject pCanvas) => PlayerDataPanels.BuildAchievementsPanel(pCanvas);

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (pFadeIn) Init();
        mFade.Fade(this, Part(UIIDs.MainDialog), pFadeIn, pTimer, pDelay);
    }

    protected override void Step() => mFade.StepFadeOut(this);

    /// <summary>Sets up every button from the achievements list and the current profile's trophy flags.</summary>
    public void Init()
    {
        var aCount = mAchievements.Length;
        if (mClickListeners.Length != aCount)
        {
            Array.Resize(ref mClickListeners, aCount);
            Array.Resize(ref mOpens, aCount);
        }
        Array.Clear(mOpens);
        var aTrophies = GameManagerNx.GetPlayStats()?.mPlrSaveData?.mPlayerStats?.mTrophies;
        foreach (var aRecord in PlrAchievementsManager.GetPlrAchievements())
        {
            var aId = aRecord.mAchievementID;
            if (aId < 0 || aId >= aCount) continue;
            if (aTrophies is not null && aId < aTrophies.Count && aTrophies[aId])
                mOpens[aId] = (aRecord.mAchievementName, aRecord.mDescriptionText, SpriteOf(mUnlockedAchievementSprites, aId));
        }
        for (var aId = 0; aId < aCount; aId++) SetUpButton(aId);
    }

    private void SetUpButton(int pId)
    {
        var aObject = mAchievements[pId];
        if (!aObject.IsAlive()) return;
        var aOpens = mOpens[pId];
        var aEarned = aOpens is not null;
        if (aObject!.GetComponent<Image>() is { } aImage)
        {
            aImage.Sprite = aOpens is { } aEarnedOpens ? aEarnedOpens.Picture : SpriteOf(mAchievementSprites, pId);
            // Without its picture a button is a plain grey disc rather than nothing.
            aImage.Color = aImage.Sprite is null ? NoPictureColour : Color.White;
        }
        var aButton = aObject.GetComponent<Button>();
        if (aButton is null) return;
        aButton.Interactable = aEarned;
        if (mClickListeners[pId] is null)
        {
            var aId = pId;
            mClickListeners[pId] = () => OnButtonOfAchievement(aId);
            aButton.OnClick.AddListener(mClickListeners[pId]!);
        }
    }

    private void OnButtonOfAchievement(int pId)
    {
        if (pId < 0 || pId >= mOpens.Length || mOpens[pId] is not { } aOpens) return;
        OnClickAcheievemntButton(aOpens.Name, aOpens.Desc, aOpens.Picture);
    }

    /// <summary>An earned achievement's button: the click sound, then the detail panel with its texts and picture.</summary>
    public void OnClickAcheievemntButton(string pTextName, string pTextDesc, Sprite? pImage)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        var aDetail = Part(UIIDs.IndividualPanel)?.GetComponent<PanelIndividualAchievements>();
        if (aDetail is null)
        {
            GenLog.LogError($"{ClassName}.OnClickAcheievemntButton(): the dialog has no {nameof(PanelIndividualAchievements)}; \"{pTextName}\" is not shown.");
            return;
        }
        aDetail.Setup(pTextName, pTextDesc, pImage);
        aDetail.Fade(true, ProfilePanel.OpenTime, ProfilePanel.OpenDelay);
    }

    /// <summary>Close (0) plays the click and fades the dialog out; other ids only play the click.</summary>
    public void OnButtonPressed(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        if (pButtonID == (int)UIIDs.Close) Fade(false, ProfilePanel.CloseTime, ProfilePanel.CloseDelay);
    }

    private static Sprite? SpriteOf(Sprite?[] pSprites, int pId) => pId < pSprites.Length ? pSprites[pId] : null;

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        return aIndex < mUIObjects.Length && mUIObjects[aIndex].IsAlive() ? mUIObjects[aIndex] : null;
    }
}
