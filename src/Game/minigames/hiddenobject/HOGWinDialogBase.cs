using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// What the two hidden-object win dialogs share: the fade in and out, the stars revealed one after another, the
/// score counted up, the turning background stars and pulsing title, and the pulse of the counting number's icon with
/// its looping count sound. Each dialog names its own objects by its own ids.
/// </summary>
public abstract class HOGWinDialogBase : Component, Fadeable
{
    public const string ScrollSound = "sfx_score_scroll";
    public const float StarTime = 0.35f;

    /// <summary>Set in the scene, indexed by the dialog's ids.</summary>
    public SceneObject?[] mUIObjects = [];

    public bool mIsFadingOut;
    public bool mDieOnFadeout;
    public float mFadeTimer;
    public float mStarAnimTimer;
    public bool mStarAnimActive;
    public int mAnimatingStar = 99;
    public float mStateChangeTimer;
    public float mStateChangeTimer2;
    public float mShownScore;
    public int mCurScore;
    public int mDiffScore;
    public float mCounterTime = 0.8f;
    public float mIconAnimTime;
    public float mIconAnimTimeAccu;
    public SceneObject? mIconTform;
    public SceneObject? mBgStar1Tform;
    public SceneObject? mBgStar2Tform;
    public SceneObject? mStarTform;
    public SceneObject? mTitleTform;
    public float mRotateScale = 1f;
    public float mTitleTime;
    public int mStarsTotal;
    public AudioSource? mScrollingSfx;

    /// <summary>The dialog was started (faded in, music begun) since it last became active.</summary>
    private bool mStarted;

    protected abstract int MainDialogId { get; }
    protected abstract int BgStar1Id { get; }
    protected abstract int BgStar2Id { get; }
    protected abstract int TitleId { get; }
    protected abstract int FirstStarId { get; }
    protected abstract int ScoreLabelId { get; }
    protected abstract int ScoreCaptionId { get; }

    /// <summary>The dialog's sounds play only with an initialised audio service (the simple dialog's rule).</summary>
    protected virtual bool SoundsNeedService => false;

    protected SceneObject? Ui(int pId) => pId >= 0 && pId < mUIObjects.Length ? mUIObjects[pId] : null;

    protected void Sound(string pId)
    {
        if (!SoundsNeedService || AudioManager.IsInitialized()) AudioManager.PlaySfx(pId);
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeOut) => mDieOnFadeout = pDieOnFadeOut;

    public abstract void Fade(bool pFadeIn, float pTimer, float pDelay);

    protected override void OnDisabled() => mStarted = false;

    /// <summary>
    /// Fades in, caches the turning objects and starts the victory music, once per activation: a second start (the
    /// activation and <c>Show</c> both start the dialog) only takes the new numbers.
    /// </summary>
    protected void StartDialog(int pStarsTotal, float pFadeTime)
    {
        mStarsTotal = Math.Clamp(pStarsTotal, 0, 3);
        if (mStarted) return;
        mStarted = true;
        Fade(true, pFadeTime, 0f);
        mBgStar1Tform = Ui(BgStar1Id);
        mBgStar2Tform = Ui(BgStar2Id);
        mTitleTform = Ui(TitleId);
        AudioManager.PlayMusic("VictoryMusic", false, 0f);
        AudioManager.Fade("VictoryMusic", 0.5f, false);
    }

    /// <summary>The fade in: alpha to 1, the main box popping from half size.</summary>
    protected void FadeInCommon(float pTimer, float pDelay)
    {
        Object.SetActive(true);
        mIsFadingOut = false;
        if (GetComponent<CanvasGroup>() is { } aGroup) aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
        if (Ui(MainDialogId) is { } aMain)
        {
            aMain.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            aMain.TweenScale(Vector3.One, 0.95f * pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
        }
        mFadeTimer = pTimer + pDelay;
    }

    /// <summary>Stops the looping count sound when it runs.</summary>
    protected void StopScrollSound()
    {
        if (mScrollingSfx is null) return;
        if (!SoundsNeedService || AudioManager.IsInitialized()) AudioManager.StopMusicSfx(ScrollSound);
        if (mScrollingSfx.Alive) mScrollingSfx.Stop();
        mScrollingSfx = null;
    }

    protected override void OnDestroyed() => AudioManager.StopMusicSfx(ScrollSound);

    /// <summary>Star <paramref name="aStarNum"/> spins back upright while it grows in, over <paramref name="pFadeTime"/>.</summary>
    public void AnimateStar(int aStarNum, float pFadeTime)
    {
        var aStar = Ui(FirstStarId + aStarNum);
        mStarTform = aStar;
        mStarAnimTimer = pFadeTime;
        mStarAnimActive = true;
        if (aStar is null) return;
        aStar.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        aStar.LocalEulerAngles = aStar.LocalEulerAngles with { Z = aStar.LocalEulerAngles.Z + 240f };
        mRotateScale = -240f / pFadeTime;
        aStar.GetComponent<CanvasGroup>()?.TweenAlphaTo(1f, 0.8f * pFadeTime);
        var aStarObject = aStar;
        aStar.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.96f * pFadeTime).SetEase(Ease.InQuad)
            .OnComplete(() => aStarObject.TweenScale(Vector3.One, pFadeTime / 1.1f * 0.2f).SetEase(Ease.OutQuad));
        Sound("sfx_star_appears");
    }

    /// <summary>The three stars fade out and drop to a tenth of their size.</summary>
    public void RemoveStars()
    {
        for (var i = 0; i < 3; i++)
        {
            if (Ui(FirstStarId + i) is not { } aStar) continue;
            aStar.GetComponent<CanvasGroup>()?.TweenAlphaTo(0f, 0.2f).SetDelay(0.1f);
            aStar.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        }
    }

    /// <summary>Begins a count from the shown value to <paramref name="pTarget"/> over <see cref="mCounterTime"/>.</summary>
    protected void BeginCount(ref int pCur, ref int pDiff, float pShown, int pTarget, SceneObject? pIcon)
    {
        pCur = pTarget;
        pDiff = (int)((pTarget - pShown) / mCounterTime);
        mIconAnimTime = mCounterTime;
        mIconTform = pIcon;
        mStateChangeTimer2 = mCounterTime;
        var aSource = !SoundsNeedService || AudioManager.IsInitialized() ? AudioManager.PlaySfxLooped(ScrollSound) : null;
        if (aSource is not null) mScrollingSfx = aSource;
    }

    public void BeginUpdateScore() => BeginCount(ref mCurScore, ref mDiffScore, mShownScore, ScoreTarget, Ui(ScoreCaptionId));

    /// <summary>The score the dialog counts to.</summary>
    protected abstract int ScoreTarget { get; }

    /// <summary>One frame of a count: up by its step while its time runs, the target exactly in the frame it runs out.</summary>
    protected void UpdateCount(ref float pShown, int pCur, int pDiff, int pLabelId, float pDt)
    {
        if (mStateChangeTimer > 0f)
        {
            pShown += pDiff * pDt;
            SetNumber(pLabelId, (int)pShown);
        }
        else
        {
            pShown = pCur;
            SetNumber(pLabelId, pCur);
        }
    }

    public void UpdateScore(float pDt) => UpdateCount(ref mShownScore, mCurScore, mDiffScore, ScoreLabelId, pDt);

    private readonly Dictionary<int, int> mShownNumbers = new();

    /// <summary>Writes a number into a label (invariant digits, no string made), only when it changed.</summary>
    protected void SetNumber(int pLabelId, int pValue)
    {
        if (mShownNumbers.TryGetValue(pLabelId, out var aOld) && aOld == pValue) return;
        mShownNumbers[pLabelId] = pValue;
        if (Ui(pLabelId)?.GetComponentInChildren<Label>(true) is { } aLabel) aLabel.SetNumber(pValue);
    }

    /// <summary>The last number written into a label, -1 before any.</summary>
    public int ShownNumber(int pLabelId) => mShownNumbers.TryGetValue(pLabelId, out var aValue) ? aValue : -1;

    /// <summary>Steps 1, 3 and 4 of the frame: the fade-out's end, the turning and pulsing objects, the icon pulse.</summary>
    protected bool StepFadeOut(float pDt)
    {
        if (!mIsFadingOut) return false;
        mFadeTimer -= pDt;
        if (mFadeTimer > 0f) return false;
        mIsFadingOut = false;
        Object.SetActive(false);
        if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
        return true;
    }

    protected void StepDecorations(float pDt)
    {
        if (mBgStar1Tform is { } aBg1) aBg1.LocalEulerAngles = aBg1.LocalEulerAngles with { Z = aBg1.LocalEulerAngles.Z + 4f * pDt };
        if (mBgStar2Tform is { } aBg2) aBg2.LocalEulerAngles = aBg2.LocalEulerAngles with { Z = aBg2.LocalEulerAngles.Z - 2f * pDt };
        mTitleTime += pDt;
        if (mTitleTform is { } aTitle)
        {
            var aScale = 1f + 0.1f * MathF.Sin(mTitleTime);
            aTitle.LocalScale = new Vector3(aScale, aScale, aTitle.LocalScale.Z);
        }
        if (mIconAnimTime <= 0f) return;
        mIconAnimTime -= pDt;
        if (mIconAnimTime > 0f)
        {
            mIconAnimTimeAccu += 16f * pDt;
            var aPulse = 0.9f + 0.1f * MathF.Sin(mIconAnimTimeAccu);
            if (mIconTform is { } aIcon) aIcon.LocalScale = new Vector3(aPulse, aPulse, aIcon.LocalScale.Z);
            return;
        }
        if (mIconTform is { } aDone) aDone.LocalScale = new Vector3(1f, 1f, aDone.LocalScale.Z);
        mIconAnimTimeAccu = 0f;
        StopScrollSound();
    }

    /// <summary>One frame of the star reveal; true when the last star is done.</summary>
    protected bool StepStars(float pDt)
    {
        if (mAnimatingStar >= mStarsTotal) return true;
        if (mStarAnimActive)
        {
            if (mStarTform is { } aStar) aStar.LocalEulerAngles = aStar.LocalEulerAngles with { Z = aStar.LocalEulerAngles.Z + pDt * mRotateScale };
            mStarAnimTimer -= pDt;
            if (mStarAnimTimer > 0f) return false;
            mStarAnimActive = false;
            if (mStarTform is { } aUpright) aUpright.LocalEulerAngles = aUpright.LocalEulerAngles with { Z = 0f };
            return false;
        }
        mAnimatingStar++;
        if (mAnimatingStar >= mStarsTotal) return true;
        AnimateStar(mAnimatingStar, StarTime);
        return false;
    }
}
