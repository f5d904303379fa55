/*
 * Shows what the next repair of a building costs and whether the stock covers it, and animates its
 * dialog in and out. The village screen first calls Fade with pFadeIn true, which switches the
 * object on, and then LoadRepairData, whose result tells it whether to wire the repair button.
 * Fade and Step share mIsShowing, mIsFadingOut and the two timers: Fade starts the tweens and sets
 * the state, and Step counts down and switches the object off when a fade-out is over.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Village;

/// <summary>
/// The repair panel of one building: its name and repair level, the four costs coloured by whether the stock covers
/// them, and the repair button, interactive only when it does. A fade-in cancels a pending switch-off, so a panel
/// reopened while it fades out stays open.
/// </summary>
public sealed class TowerRepairPanel : Component
{
    public enum UIIDs { Close = 0, MainDialog = 1, TextRequiredResources = 2 }

    /// <summary>
    /// The values index mColors, so the colours must be set in this order. A cost the stock covers
    /// is drawn in NeedRepair.
    /// </summary>
    public enum ColorIDs { Repaired = 0, NeedRepair = 1, NotEnoughResources = 2, UIText = 3 }

    public const string TermNA = "Repair_NA";
    public const string TermRepair = "Repair_REPAIR";
    public const string TermResNeeded = "Repair_ResNeeded";
    public const string TermQuestion = "Repair_Question";
    public const string TermFullyRepaired = "Repair_FullyRepaired";
    public const string TermLevel = "Repair_Level";
    public const string TermNeedMore = "Repair_Need_More";

    public SceneObject?[] mUIObjects = new SceneObject?[3];
    public Label? BuildingNameText;
    public Label?[] ResourcesCountText = new Label?[4];
    public Button? RepairButton;
    public Color[] mColors = [Color.White, Color.White, Color.White, Color.White];

    public Label? mTextRequiredResources;
    public bool mIsShowing;
    /// <summary>
    /// Seconds left in which another fade-in is ignored. A fade-in sets it to timer plus delay, so
    /// 0.2 and 0.1 give 0.3.
    /// </summary>
    public float mMinLife;
    public bool mIsFadingOut;
    public float mFadeTimer;

    private TweenHandle mAlphaTween, mScaleTween;

    protected override void OnStarted() => mTextRequiredResources ??= mUIObjects[(int)UIIDs.TextRequiredResources]?.GetComponent<Label>();

    /// <summary>Fills the panel; true when the stock covers all four costs (the button is then interactive).</summary>
    public bool LoadRepairData(string pBuildingName, int pRepairLevel, long[] pResourcesNeeded, int[] pPlrResourcesCount)
    {
        // Looked up here as well, so filling the panel does not depend on OnStarted having run.
        mTextRequiredResources ??= mUIObjects[(int)UIIDs.TextRequiredResources]?.GetComponent<Label>();
        var aResult = true;
        if (pRepairLevel > 1)
        {
            aResult = false;
            for (var r = 0; r < ResourcesCountText.Length; r++) SetLabel(ResourcesCountText[r], Text(TermNA), Colour(ColorIDs.UIText));
        }
        else
        {
            for (var r = 0; r < ResourcesCountText.Length; r++)
            {
                // A cost or stock missing from a short array counts as 0. With a cost of 300, a
                // stock of 300 is enough and 299 is not, and a single short resource turns the
                // whole result false.
                var aCost = r < pResourcesNeeded.Length ? pResourcesNeeded[r] : 0;
                var aStock = r < pPlrResourcesCount.Length ? pPlrResourcesCount[r] : 0;
                var aEnough = aStock >= aCost;
                if (!aEnough) aResult = false;
                SetLabel(ResourcesCountText[r], aCost.ToString(CultureInfo.InvariantCulture), Colour(aEnough ? ColorIDs.NeedRepair : ColorIDs.NotEnoughResources));
            }
        }
        var aButtonLabel = RepairButton is not null && RepairButton.Object.ChildCount > 0 ? RepairButton.Object.GetChild(0).GetComponent<Label>() : null;
        if (RepairButton is not null) RepairButton.Interactable = aResult;
        if (aResult)
        {
            if (aButtonLabel is not null) aButtonLabel.Text = Text(TermRepair);
            SetLabel(mTextRequiredResources, Text(TermResNeeded), Colour(ColorIDs.UIText));
            SetLabel(BuildingNameText, Format(TermQuestion, pBuildingName, pRepairLevel), Colour(ColorIDs.UIText));
            return true;
        }
        if (aButtonLabel is not null) aButtonLabel.Text = string.Empty;
        if (pRepairLevel > 1)
        {
            SetLabel(BuildingNameText, Format(TermFullyRepaired, pBuildingName, pRepairLevel), Colour(ColorIDs.Repaired));
            SetLabel(mTextRequiredResources, string.Empty, Colour(ColorIDs.UIText));
        }
        else
        {
            SetLabel(BuildingNameText, Format(TermLevel, pBuildingName, pRepairLevel), Colour(ColorIDs.UIText));
            SetLabel(mTextRequiredResources, Text(TermNeedMore), Colour(ColorIDs.NotEnoughResources));
        }
        return false;
    }

    /// <summary>The translation of a term with every literal "\n" made a line break.</summary>
    private static string Text(string pTerm) => GenMiscHelpers.GetTranslatedText(pTerm).Replace("\\n", "\n", StringComparison.Ordinal);

    private static string Format(string pTerm, string pName, int pLevel)
    {
        var aText = Text(pTerm);
        try
        {
            // The name is {0} and the level {1}. A translation that asks for {2} or has a stray
            // brace throws here, and the raw text is then shown instead.
            return string.Format(CultureInfo.InvariantCulture, aText, pName, pLevel);
        }
        catch (FormatException)
        {
            GenLog.LogError($"{nameof(TowerRepairPanel)}: the text of \"{pTerm}\" does not take a name and a level: \"{aText}\".");
            return aText;
        }
    }

    private Color Colour(ColorIDs pId) => (int)pId < mColors.Length ? mColors[(int)pId] : Color.White;

    private static void SetLabel(Label? pLabel, string pText, Color pColour)
    {
        if (pLabel is null) return;
        pLabel.Text = pText;
        pLabel.Color = pColour;
    }

    /// <summary>The close button: 0 plays the small click and fades the panel out.</summary>
    public void OnButtonPressed(int pButtonID)
    {
        if (pButtonID != (int)UIIDs.Close) return;
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        Fade(false, 0.2f, 0.1f);
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aGroup = GetComponent<CanvasGroup>();
        var aDialog = mUIObjects[(int)UIIDs.MainDialog];
        if (pFadeIn)
        {
            // A second fade-in within mMinLife returns here, so the dialog does not jump back to
            // alpha 0. While the panel is fading out the test fails and it opens again.
            if (Object.ActiveSelf && mMinLife > 0f && !mIsFadingOut) return;
            mIsFadingOut = false;
            // Both old tweens go before new ones start, or a running fade-out would keep pulling
            // alpha and scale the other way.
            mAlphaTween.Cancel();
            mScaleTween.Cancel();
            AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
            Object.SetActive(true);
            if (aGroup is not null)
            {
                aGroup.Alpha = 0f;
                mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            }
            if (aDialog is not null)
            {
                aDialog.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                mScaleTween = aDialog.TweenScale(new Vector3(0.65f, 0.65f, 1f), pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            }
            mIsShowing = true;
            mMinLife = pTimer + pDelay;
            return;
        }
        // With nothing to close, or a close already under way, a repeated call must not restart
        // the tweens and the timer.
        if (!mIsShowing || mIsFadingOut) return;
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        if (aGroup is not null) mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (aDialog is not null) mScaleTween = aDialog.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetDelay(pDelay);
        mIsFadingOut = true;
        // The switch-off waits a fixed second whatever pTimer and pDelay are, so the tweens have
        // to end within it. The screen's longest fade-out, 0.3 + 0.2, takes half of it.
        mFadeTimer = 1f;
    }

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        if (mIsFadingOut)
        {
            mFadeTimer -= aDt;
            if (FrameTimers.RunOut(mFadeTimer))
            {
                mIsFadingOut = false;
                // mIsShowing stays true through the whole fade-out and drops only here, together
                // with the object being switched off.
                mIsShowing = false;
                Object.SetActive(false);
                return;
            }
        }
        if (mIsShowing && mMinLife > 0f) mMinLife -= aDt;
    }
}
