using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// Frame animation of the sprite renderer on the same object (runes, squares, power buttons, board effects), by the
/// rules of <see cref="FrameAnimator"/>; a start while it runs changes nothing.
/// </summary>
public sealed class SpriteAnimSimpleNx : FrameAnimator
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

    internal SpriteRenderer? mSpriteRenderer;

    private bool mReportedNoRenderer;

    /// <summary>The mode; may be set in the scene.</summary>
    public SpriteAnimModeNx AnimMode
    {
        get => (SpriteAnimModeNx)mMode;
        set => mMode = (int)value;
    }

    protected override void OnCreated()
    {
        mSpriteRenderer = GetComponent<SpriteRenderer>();
        base.OnCreated();
    }

    /// <summary>
    /// Starts the animation in <paramref name="pMode"/> with <paramref name="pTimeBetweenFrames"/> seconds per frame,
    /// from a random frame when <paramref name="pRandomize"/> is set, and returns the length of one pass. While it
    /// already runs nothing changes; a single frame does not animate and returns the frame time.
    /// </summary>
    public float StartAnimating(SpriteAnimModeNx pMode, float pTimeBetweenFrames, bool pRandomize)
    {
        if (mIsAnimating) return (mSprArray?.Length ?? 0) * pTimeBetweenFrames;
        return Begin((int)pMode, pTimeBetweenFrames, pRandomize);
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

    public bool IsAnimating() => mIsAnimating;

    public override void SetAlpha(float pAlpha)
    {
        var aRenderer = Renderer;
        if (aRenderer is not null) aRenderer.Alpha = pAlpha;
    }

    protected override void ShowSprite(Sprite pSprite)
    {
        var aRenderer = Renderer;
        if (aRenderer is not null) aRenderer.Sprite = pSprite;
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
