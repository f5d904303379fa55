using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Norvex;

namespace Game.Presentation;

/// <summary>
/// The paged help that explains the match-3 game the first time a profile plays it. It sits on a child of the panel
/// "Panel_HelpMatch3"; the tutorial service switches the panel on when a board's runes have appeared. Opening fades
/// the panel in, starts the first page's animation and pauses the game. The help advances by itself 8 s after opening
/// and then 7 s after each page change until the last page. Closing resumes the game, records in the save that the
/// help was finished, saves and hands over to the make-a-match balloon.
/// </summary>
public sealed class StartHelp : Component
{
    /// <summary>The seconds between automatic page changes.</summary>
    public const float AutoAdvanceSeconds = 7f;

    /// <summary>The integer parameter of a page's animator that starts its animation (1) .</summary>
    public const string StateParameter = "mState";

    /// <summary>Where a page's instruction text waits, below its resting place, until it moves in.</summary>
    public static readonly Vector2 InstructionStart = new(0f, -150f);

    // ---------------------------------------------------------------- set in the scene

    /// <summary>Its children are the pages, in order.</summary>
    public RectTransform? mContent;

    /// <summary>The instruction text of each page, by page index.</summary>
    public List<Label> mPanelInstructions = new();

    /// <summary>The paging scroll view.</summary>
    public ScrollSnapRect? mScrollSnap;

    // ---------------------------------------------------------------- state

    /// <summary>The first animator inside each page that has one, in page order; built when the help starts.</summary>
    public List<AnimationController> mAnimator = new();

    /// <summary>Seconds since the last page change; -1 until the first, so the first advance comes 8 s after opening.</summary>
    public float mTimer = -1f;

    /// <summary>Automatic advancing has stopped (the last page was reached).</summary>
    public bool mStopAutoNav;

    /// <summary>The ease of the instruction text's entry.</summary>
    public Ease mAnimationType = Ease.OutBack;

    public TutorialScript? mTutScript;

    /// <summary>The live statistics, whose save copy receives the help's flags.</summary>
    public PlayStatsNx? mPlayStats;

    private static readonly string sClassName = typeof(StartHelp).FullName!;

    // ---------------------------------------------------------------- opening

    protected override void OnStarted()
    {
        FadeForMainPanel(true, 0.4f, 1f);
        mTutScript = SceneObject.FindByName(TutorialScript.ObjectName)?.GetComponent<TutorialScript>();
        CollectAnimators();
        if (mAnimator.Count > 0) StartAnimator(mAnimator[0]);
        if (mPanelInstructions.Count > 0 && mPanelInstructions[0] is { Alive: true } aFirst)
        {
            aFirst.TweenAlphaTo(1f, 1f).SetDelay(2f);
            RectTransform.Of(aFirst.Object).TweenAnchoredPositionTo(Vector2.Zero, 1f).SetDelay(2f).SetEase(mAnimationType);
        }
        mPlayStats = GameManagerNx.GetPlayStats();
        GameManagerNx.GamePause(true);
    }

    private void CollectAnimators()
    {
        mAnimator.Clear();
        if (mContent is not { Alive: true } aContent) return;
        var aPages = aContent.Object.ChildCount;
        for (var i = 0; i < aPages; i++)
        {
            var aAnimator = aContent.Object.GetChild(i).GetComponentInChildren<AnimationController>(pIncludeInactive: true);
            if (aAnimator is not null) mAnimator.Add(aAnimator);
        }
    }

    private static void StartAnimator(AnimationController pAnimator)
    {
        if (!pAnimator.Alive) return;
        pAnimator.Object.SetActive(true);
        pAnimator.SetInteger(StateParameter, 1);
    }

    // ---------------------------------------------------------------- automatic advance

    protected override void Step()
    {
        if (mStopAutoNav) return;
        if (mTimer < AutoAdvanceSeconds) mTimer += Time.DeltaTime;
        if (mTimer < AutoAdvanceSeconds) return;
        mTimer = 0f;
        mScrollSnap?.NextScreen();
    }

    // ---------------------------------------------------------------- page changes

    /// <summary>
    /// The page <paramref name="pPageIndex"/> leaves: the tweens of its own objects (the page, its instruction text, its
    /// animator's object) stop, the text goes back below its place at full alpha, the animator's object is switched
    /// off (back to its default state) and the page fades out. Every other tween (the panel's, the board's) goes on.
    /// </summary>
    public void StopHelpAnimation(int pPageIndex)
    {
        var aPage = Page(pPageIndex);
        var aText = Instruction(pPageIndex);
        var aAnimator = pPageIndex >= 0 && pPageIndex < mAnimator.Count ? mAnimator[pPageIndex] : null;
        var aTweens = Runtime.Tweens;
        aTweens.CancelAllInTree(aPage);
        if (aText is not null) aTweens.CancelAllInTree(aText.Object);
        if (aAnimator is { Alive: true }) aTweens.CancelAllInTree(aAnimator.Object);
        if (aText is not null)
        {
            // A text whose entry was cut short would stay half transparent when its page comes back.
            aText.Color = aText.Color with { A = 1f };
            RectTransform.Of(aText.Object).AnchoredPosition = InstructionStart;
        }
        if (aAnimator is { Alive: true }) aAnimator.Object.SetActive(false);
        Fade(false, 0.2f, 0.2f, pPageIndex);
    }

    /// <summary>
    /// The page <paramref name="pPageIndex"/> comes in: the count to the next advance starts again, its animation
    /// starts, it fades in, automatic advancing stops on the last page, and its instruction text moves in after 2 s.
    /// </summary>
    public void StartHelpAnimation(int pPageIndex)
    {
        mTimer = 0f;
        // A page that left a moment ago may still be fading out: that fade stops for the new one.
        Runtime.Tweens.CancelAllInTree(Page(pPageIndex));
        if (pPageIndex >= 0 && pPageIndex < mAnimator.Count) StartAnimator(mAnimator[pPageIndex]);
        Fade(true, 0.3f, 0.2f, pPageIndex);
        if (pPageIndex + 1 == mAnimator.Count) mStopAutoNav = true;
        if (Instruction(pPageIndex) is { } aText)
            RectTransform.Of(aText.Object).TweenAnchoredPositionTo(Vector2.Zero, 0.5f).SetDelay(2f).SetEase(mAnimationType);
    }

    private SceneObject? Page(int pPageIndex) =>
        mContent is { Alive: true } aContent && pPageIndex >= 0 && pPageIndex < aContent.Object.ChildCount ? aContent.Object.GetChild(pPageIndex) : null;

    private Label? Instruction(int pPageIndex) =>
        pPageIndex >= 0 && pPageIndex < mPanelInstructions.Count && mPanelInstructions[pPageIndex] is { Alive: true } aText ? aText : null;

    // ---------------------------------------------------------------- fades

    /// <summary>
    /// Fades page <paramref name="pPageIndex"/> (a child of the content, with its canvas group). In: alpha from 0 to 1
    /// and scale from 0.9 to 1 (ease-out-back); out: alpha from 1 to 0 and scale to 0.5 (ease-in-back); each over
    /// <paramref name="pTimer"/> after <paramref name="pDelay"/>.
    /// </summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay, int pPageIndex)
    {
        var aPage = Page(pPageIndex);
        if (aPage is null) return;
        var aGroup = aPage.GetComponent<CanvasGroup>();
        if (pFadeIn)
        {
            if (aGroup is not null)
            {
                aGroup.Alpha = 0f;
                aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            }
            aPage.LocalScale = new Vector3(0.9f);
            aPage.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        if (aGroup is not null)
        {
            aGroup.Alpha = 1f;
            aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        }
        aPage.TweenScale(new Vector3(0.5f), pTimer).SetDelay(pDelay).SetEase(Ease.InBack);
    }

    /// <summary>
    /// Fades the whole panel (the help's parent object). In: alpha from 0 to 1 over 0.9 of <paramref name="pTimer"/>,
    /// scale from 0.7 to 1 over <paramref name="pTimer"/> (ease-out-back). Out: alpha from 1 to 0 over 0.9 of the time,
    /// scale to 0.5 (ease-in-back), and the panel is switched off when that ends. Both after <paramref name="pDelay"/>.
    /// </summary>
    public void FadeForMainPanel(bool pFadeIn, float pTimer, float pDelay)
    {
        var aPanel = Object.Parent;
        if (aPanel is null) return;
        var aGroup = aPanel.GetComponent<CanvasGroup>();
        if (pFadeIn)
        {
            if (aGroup is not null)
            {
                aGroup.Alpha = 0f;
                aGroup.TweenAlphaTo(1f, 0.9f * pTimer).SetDelay(pDelay);
            }
            aPanel.LocalScale = new Vector3(0.7f);
            aPanel.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        if (aGroup is not null)
        {
            aGroup.Alpha = 1f;
            aGroup.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
        }
        aPanel.TweenScale(new Vector3(0.5f), pTimer).SetDelay(pDelay).SetEase(Ease.InBack).OnComplete(() => aPanel.SetActive(false));
    }

    // ---------------------------------------------------------------- closing

    /// <summary>
    /// The close button: a click, the game resumed, the finished flag in the save copy, the whole record handed to the
    /// save manager and saved, then the make-a-match balloon. A failure skips what is left of those steps and is logged;
    /// the panel fades out in every case.
    /// </summary>
    public void CloseHelp()
    {
        try
        {
            AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
            GameManagerNx.GamePause(false);

            var aSave = (mPlayStats ?? throw new InvalidOperationException("the live statistics are missing")).mPlrSaveData;
            aSave.mStartHelpFinished = true;
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();

            if (mTutScript is { Alive: true } aTutorials) aTutorials.StartShowingMakeMatchTut();
            else GenLog.LogWarning($"{sClassName}: CloseHelp(): no tutorial service on \"{TutorialScript.ObjectName}\"; the make-a-match balloon is not shown.");
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"{sClassName}: CloseHelp(): Error: {aEx.Message}, Stacktrace: \n {aEx.StackTrace}");
        }
        FadeForMainPanel(false, 0.2f, 0.2f);
    }

    /// <summary>
    /// The skip-all toggle: a click and the save copy's skip-all flag set to the toggle's state; when it is on, the
    /// help closes (which saves the flag) and any tutorial balloon closes too.
    /// </summary>
    public void SkipAllHelpToggle(Toggle pIsSet)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        var aStats = mPlayStats ?? GameManagerNx.GetPlayStats();
        var aOn = pIsSet is { Alive: true } && pIsSet.IsOn;
        if (aStats is not null) aStats.mPlrSaveData.mHelpIsSkipped = aOn;
        if (!aOn) return;
        CloseHelp();
        TutorialScript.RemoveHelp();
    }
}
