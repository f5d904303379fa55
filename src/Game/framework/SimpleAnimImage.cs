using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Frame animation of the interface image on the same object (the level map), by the same rules as
/// <see cref="SpriteAnimSimpleNx"/>, except that <see cref="StartAnimating"/> always starts again and the mode is
/// only given there.
/// </summary>
public sealed class SimpleAnimImage : Component
{
    public enum AnimModeImage
    {
        Loop = 0,
        PingPong = 1,
        Once = 2,
        ReverseOnce = 3,
        ReverseLoop = 4,
        ReversePingPong = 5,
    }

    /// <summary>Seconds per frame; may be set in the scene.</summary>
    public float SpriteDisplayTime = 0.1f;

    /// <summary>The frames; none until set.</summary>
    public Sprite[]? mSprArray;

    private AnimModeImage mAnimMode = AnimModeImage.Loop;

    internal Image? mImage;

    /// <summary>Seconds left until the next frame.</summary>
    internal float mSpriteChangeTimer;

    internal int mCurIx;
    internal int mCurIxIncr = 1;
    internal bool mIsAnimating;
    internal bool mAutoSetAlphaToZero;

    private bool mReportedNoImage;

    internal AnimModeImage Mode => mAnimMode;

    protected override void OnCreated()
    {
        mImage = GetComponent<Image>();
        mSpriteChangeTimer = SpriteDisplayTime;
        // At rest the animator leaves the frame's step walk; starting wakes it.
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
        if (FrameSequence.Advance((int)mAnimMode, aFrames.Length, ref mCurIx, ref mCurIxIncr))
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
    /// Starts (again) in <paramref name="pMode"/> with <paramref name="pTimeBetweenFrames"/> seconds per frame, from a
    /// random frame when <paramref name="pRandomize"/> is set, and returns the length of one pass. A single frame does
    /// not animate and returns the frame time.
    /// </summary>
    public float StartAnimating(AnimModeImage pMode, float pTimeBetweenFrames, bool pRandomize)
    {
        var aCount = mSprArray?.Length ?? 0;
        if (aCount == 0)
        {
            GenLog.LogWarning($"SimpleAnimImage.StartAnimating() on {Name}: there are no frames; nothing is animated.");
            return 0f;
        }
        if (aCount == 1) return pTimeBetweenFrames;
        SpriteDisplayTime = pTimeBetweenFrames;
        mAnimMode = pMode;
        if (FrameSequence.IsReverse((int)pMode))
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

    /// <summary>Sets the image's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float pAlpha)
    {
        var aImage = ImageOrNull;
        if (aImage is not null) aImage.Alpha = pAlpha;
    }

    private void ShowFrame(int pIndex)
    {
        var aFrames = mSprArray;
        if (aFrames is null || aFrames.Length == 0) return;
        var aImage = ImageOrNull;
        if (aImage is not null) aImage.Sprite = aFrames[Math.Clamp(pIndex, 0, aFrames.Length - 1)];
    }

    private Image? ImageOrNull
    {
        get
        {
            if (mImage.IsAlive()) return mImage;
            mImage = GetComponent<Image>();
            if (mImage is null && !mReportedNoImage)
            {
                mReportedNoImage = true;
                GenLog.LogError($"SimpleAnimImage on {Name}: the object has no interface image; nothing is shown.");
            }
            return mImage;
        }
    }
}
