using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// An alpha pulse of a sprite (the glow of a pipe piece): the alpha rises from 0 by <see cref="MaxAlpha"/> over
/// <see cref="FlashTime"/>, falls back over the same time, and so on, until <see cref="MaxFlashCount"/> rises and falls
/// are done (0 or less: until it is toggled off); then the sprite is left at alpha 0. A toggle to the state it is
/// already in does nothing.
/// </summary>
public sealed class SpriteFlashHelper : Component
{
    /// <summary>Set in the scene: the sprite that pulses.</summary>
    public SpriteRenderer? SpriteToFlash;

    /// <summary>Set in the scene: the alpha reached by a rise.</summary>
    public float MaxAlpha = 1f;

    /// <summary>Set in the scene: seconds of one rise or one fall.</summary>
    public float FlashTime = 0.5f;

    /// <summary>Set in the scene: rises and falls before stopping; 0 or less pulses until stopped.</summary>
    public int MaxFlashCount;

    internal bool mFlashing;
    internal Color mColorImg;
    internal float mTimer;

    /// <summary>Alpha change per second, signed.</summary>
    internal float mDAlpha;

    /// <summary>Rises and falls done.</summary>
    internal int mFlashCounts;

    public void ToggleFlash(bool pStart)
    {
        if (pStart == mFlashing) return;
        var aTarget = SpriteToFlash;
        if (!aTarget.IsAlive())
        {
            GenLog.LogError($"SpriteFlashHelper on {Name}: SpriteToFlash is not set; nothing pulses.");
            mFlashing = false;
            return;
        }
        if (!pStart)
        {
            aTarget!.Color = mColorImg with { A = 0f };
            mFlashing = false;
            return;
        }
        if (!(FlashTime > 0f))
        {
            GenLog.LogError($"SpriteFlashHelper on {Name}: FlashTime {FlashTime} is not a positive number; nothing pulses.");
            return;
        }
        mColorImg = aTarget!.Color with { A = 0f };
        aTarget.Color = mColorImg;
        mTimer = 0f;
        mFlashCounts = 0;
        mDAlpha = MaxAlpha / FlashTime;
        mFlashing = true;
    }

    protected override void Step()
    {
        if (!mFlashing) return;
        var aTarget = SpriteToFlash;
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
        if (MaxFlashCount >= 1 && mFlashCounts >= MaxFlashCount)
        {
            mColorImg = mColorImg with { A = 0f };
            aTarget.Color = mColorImg;
            mFlashing = false;
        }
    }
}
