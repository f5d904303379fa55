using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// Frame animation of the sprite renderer on the same object (runes, squares, power buttons, board effects): shows
/// the frames of <see cref="mSprArray"/> one after another, <see cref="SpriteDisplayTime"/> seconds each, in one of six
/// modes, and at most one frame change per game frame. A random start frame comes from the cosmetic random stream,
/// so that animations never shift the draws play depends on.
/// </summary>
public sealed class SpriteAnimSimpleNx : Component
{
    public enum SpriteAnimModeNx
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

    /// <summary>The mode; may be set in the scene.</summary>
    public SpriteAnimModeNx AnimMode = SpriteAnimModeNx.Loop;

    internal SpriteRenderer? mSpriteRenderer;

    /// <summary>Seconds left until the next frame.</summary>
    internal float mSpriteChangeTimer;

    /// <summary>The frame shown.</summary>
    internal int mCurIx;

    /// <summary>+1 or -1.</summary>
    internal int mCurIxIncr = 1;

    internal bool mIsAnimating;

    /// <summary>Make the sprite invisible when the animation stops.</summary>
    internal bool mAutoSetAlphaToZero;

    private bool mReportedNoRenderer;

    protected override void OnCreated()
    {
        mSpriteRenderer = GetComponent<SpriteRenderer>();
        mSpriteChangeTimer = SpriteDisplayTime;
        // At rest an animator leaves the frame's step walk (a board has hundreds of them); starting wakes it.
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
        if (FrameSequence.Advance((int)AnimMode, aFrames.Length, ref mCurIx, ref mCurIxIncr))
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
    /// Starts the animation in <paramref name="pMode"/> with <paramref name="pTimeBetweenFrames"/> seconds per frame,
    /// from a random frame when <paramref name="pRandomize"/> is set, and returns the length of one pass. While it
    /// already runs nothing changes; a single frame does not animate and returns the frame time.
    /// </summary>
    public float StartAnimating(SpriteAnimModeNx pMode, float pTimeBetweenFrames, bool pRandomize)
    {
        var aCount = mSprArray?.Length ?? 0;
        if (mIsAnimating) return aCount * pTimeBetweenFrames;
        if (aCount == 0)
        {
            GenLog.LogWarning($"SpriteAnimSimpleNx.StartAnimating() on {Name}: there are no frames; nothing is animated.");
            return 0f;
        }
        if (aCount == 1) return pTimeBetweenFrames;
        SpriteDisplayTime = pTimeBetweenFrames;
        AnimMode = pMode;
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

    /// <summary>Starts with the component's own mode and frame time, from the mode's first frame.</summary>
    public float StartAnimating() => StartAnimating(AnimMode, SpriteDisplayTime, false);

    /// <summary>Lets a looping animation end by its rules: Loop and PingPong become Once, the reverse loops ReverseOnce.</summary>
    public void FinishAnimating()
    {
        if (!mIsAnimating) return;
        AnimMode = AnimMode switch
        {
            SpriteAnimModeNx.Loop or SpriteAnimModeNx.PingPong => SpriteAnimModeNx.Once,
            SpriteAnimModeNx.ReverseLoop or SpriteAnimModeNx.ReversePingPong => SpriteAnimModeNx.ReverseOnce,
            _ => AnimMode,
        };
    }

    public void StopAnimating()
    {
        mIsAnimating = false;
        if (mAutoSetAlphaToZero) SetAlpha(0f);
    }

    public void AutoSetAlphaToZero(bool pSet) => mAutoSetAlphaToZero = pSet;

    public bool IsAnimating() => mIsAnimating;

    /// <summary>Sets the sprite's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float pAlpha)
    {
        var aRenderer = Renderer;
        if (aRenderer is not null) aRenderer.Alpha = pAlpha;
    }

    private void ShowFrame(int pIndex)
    {
        var aFrames = mSprArray;
        if (aFrames is null || aFrames.Length == 0) return;
        var aRenderer = Renderer;
        if (aRenderer is not null) aRenderer.Sprite = aFrames[Math.Clamp(pIndex, 0, aFrames.Length - 1)];
    }

    private SpriteRenderer? Renderer
    {
        get
        {
            if (mSpriteRenderer.IsAlive()) return mSpriteRenderer;
            mSpriteRenderer = GetComponent<SpriteRenderer>();
            if (mSpriteRenderer is null && !mReportedNoRenderer)
            {
                mReportedNoRenderer = true;
                GenLog.LogError($"SpriteAnimSimpleNx on {Name}: the object has no sprite renderer; nothing is shown.");
            }
            return mSpriteRenderer;
        }
    }
}
