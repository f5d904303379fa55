using Engine;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// An alpha pulse of an interface image (the mini-game help panel): the alpha rises from 0 by <see cref="MaxAlpha"/>
/// over <see cref="FlashTime"/>, falls back over the same time, and so on, and stops at alpha 0 as soon as
/// <see cref="MaxFlashCount"/> rises and falls are done (0 or less: after the first rise). Every toggle acts: starting
/// again restarts the pulse from alpha 0.
/// </summary>
public sealed class ImageFlash : Component
{
    /// <summary>Set in the scene: the image that pulses.</summary>
    public Image? ImageToFlash;

    /// <summary>Set in the scene: the alpha reached by a rise.</summary>
    public float MaxAlpha = 1f;

    /// <summary>Set in the scene: seconds of one rise or one fall.</summary>
    public float FlashTime = 0.5f;

    /// <summary>Set in the scene: rises and falls before stopping.</summary>
    public int MaxFlashCount;

    internal bool mFlashing;
    internal Color mColorImg;
    internal float mTimer;

    /// <summary>Alpha change per second, signed.</summary>
    internal float mDAlpha;

    /// <summary>Rises and falls done.</summary>
    internal int mFlashCounts;

    private bool mHasColor;

    public void ToggleFlash(bool pStart)
    {
        var aTarget = ImageToFlash;
        if (!aTarget.IsAlive())
        {
            GenLog.LogError($"ImageFlash on {Name}: ImageToFlash is not set; nothing pulses.");
            mFlashing = false;
            return;
        }
        if (!pStart)
        {
            // Stopped before it ever ran: keep the image's own colour rather than an unset one.
            if (!mHasColor) mColorImg = aTarget!.Color;
            mHasColor = true;
            aTarget!.Color = mColorImg with { A = 0f };
            mFlashing = false;
            return;
        }
        if (!(FlashTime > 0f))
        {
            GenLog.LogError($"ImageFlash on {Name}: FlashTime {FlashTime} is not a positive number; nothing pulses.");
            return;
        }
        mColorImg = aTarget!.Color with { A = 0f };
        mHasColor = true;
        aTarget.Color = mColorImg;
        mTimer = 0f;
        mFlashCounts = 0;
        mDAlpha = MaxAlpha / FlashTime;
        mFlashing = true;
    }

    protected override void Step()
    {
        if (!mFlashing) return;
        var aTarget = ImageToFlash;
        if (!aTarget.IsAlive())
        {
            mFlashing = false;
            return;
        }
        var aDelta = Time.DeltaTime;
        mTimer += aDelta;
        mColorImg = mColorImg with { A = mColorImg.A + mDAlpha * aDelta };
        aTarget!.Color = mColorImg;
        if (!FrameTimers.Reached(mTimer, FlashTime)) return;
        mTimer = 0f;
        mDAlpha = -mDAlpha;
        mFlashCounts++;
        if (mFlashCounts >= MaxFlashCount)
        {
            mColorImg = mColorImg with { A = 0f };
            aTarget.Color = mColorImg;
            mFlashing = false;
        }
    }
}
