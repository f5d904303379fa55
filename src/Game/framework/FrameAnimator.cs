using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// What the frame animators of sprites and of interface images share: the frames of <see cref="mSprArray"/> shown one
/// after another, <see cref="SpriteDisplayTime"/> seconds each, in one of six modes (the values of both animators'
/// mode lists), at most one frame change per game frame. A random start frame comes from the cosmetic random stream,
/// so that animations never shift the draws play depends on. At rest an animator leaves the frame's step walk (a
/// board has hundreds of them); starting wakes it.
/// </summary>
public abstract class FrameAnimator : Component
{
    /// <summary>Seconds per frame; may be set in the scene.</summary>
    public float SpriteDisplayTime = 0.1f;

    /// <summary>The frames; none until set.</summary>
    public Sprite[]? mSprArray;

    /// <summary>The mode, as the value of the animator's own mode list.</summary>
    internal int mMode;

    /// <summary>Seconds left until the next frame.</summary>
    internal float mSpriteChangeTimer;

    /// <summary>The frame shown.</summary>
    internal int mCurIx;

    /// <summary>+1 or -1.</summary>
    internal int mCurIxIncr = 1;

    internal bool mIsAnimating;

    /// <summary>Make the picture invisible when the animation stops.</summary>
    internal bool mAutoSetAlphaToZero;

    /// <summary>Shows one frame on the animator's picture (when it has one).</summary>
    protected abstract void ShowSprite(Sprite pSprite);

    /// <summary>Sets the picture's alpha, keeping red, green and blue.</summary>
    public abstract void SetAlpha(float pAlpha);

    protected override void OnCreated()
    {
        mSpriteChangeTimer = SpriteDisplayTime;
        if (!mIsAnimating) SleepSteps();
    }

    protected override void Step()
    {
        var aFrames = mSprArray;
        if (!mIsAnimating || aFrames is null || aFrames.Length == 0)
        {
            SleepSteps();
            return;
        }
        mSpriteChangeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mSpriteChangeTimer)) return;
        if (FrameSequence.Advance(mMode, aFrames.Length, ref mCurIx, ref mCurIxIncr))
        {
            mIsAnimating = false;
            if (mAutoSetAlphaToZero) SetAlpha(0f);
        }
        mSpriteChangeTimer = SpriteDisplayTime;
        ShowFrame(mCurIx);
    }

    /// <summary>Stores the frames and shows frame 0 (the frame index is not changed).</summary>
    public void SetupSprites(Sprite[]? pSprites)
    {
        mSprArray = pSprites;
        ShowFrame(0);
    }

    /// <summary>
    /// Starts in mode <paramref name="pMode"/> with <paramref name="pTimeBetweenFrames"/> seconds per frame, from a
    /// random frame when <paramref name="pRandomize"/> is set, and returns the length of one pass. Without frames
    /// nothing is animated (a warning); a single frame does not animate and returns the frame time.
    /// </summary>
    protected float Begin(int pMode, float pTimeBetweenFrames, bool pRandomize)
    {
        var aCount = mSprArray?.Length ?? 0;
        if (aCount == 0)
        {
            GenLog.LogWarning($"{GetType().Name}.StartAnimating() on {Name}: there are no frames; nothing is animated.");
            return 0f;
        }
        if (aCount == 1) return pTimeBetweenFrames;
        SpriteDisplayTime = pTimeBetweenFrames;
        mMode = pMode;
        if (FrameSequence.IsReverse(pMode))
        {
            mCurIx = aCount - 1;
            mCurIxIncr = -1;
        }
        else
        {
            mCurIx = 0;
            mCurIxIncr = 1;
        }
        if (pRandomize) mCurIx = Runtime.CosmeticRandom.Range(0, aCount);
        ShowFrame(mCurIx);
        mIsAnimating = true;
        WakeSteps();
        return aCount * pTimeBetweenFrames;
    }

    public void StopAnimating()
    {
        mIsAnimating = false;
        if (mAutoSetAlphaToZero) SetAlpha(0f);
    }

    public void AutoSetAlphaToZero(bool pSet) => mAutoSetAlphaToZero = pSet;

    private void ShowFrame(int pIndex)
    {
        var aFrames = mSprArray;
        if (aFrames is null || aFrames.Length == 0) return;
        ShowSprite(aFrames[Math.Clamp(pIndex, 0, aFrames.Length - 1)]);
    }
}
