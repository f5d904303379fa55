using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Frame animation of the interface image on the same object (the level map), by the rules of
/// <see cref="FrameAnimator"/>, except that <see cref="StartAnimating"/> always starts again and the mode is only
/// given there.
/// </summary>
public sealed class SimpleAnimImage : FrameAnimator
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

    internal Image? mImage;

    private bool mReportedNoImage;

    internal AnimModeImage Mode => (AnimModeImage)mMode;

    protected override void OnCreated()
    {
        mImage = GetComponent<Image>();
        base.OnCreated();
    }

    /// <summary>
    /// Starts (again) in <paramref name="pMode"/> with <paramref name="pTimeBetweenFrames"/> seconds per frame, from a
    /// random frame when <paramref name="pRandomize"/> is set, and returns the length of one pass. A single frame does
    /// not animate and returns the frame time.
    /// </summary>
    public float StartAnimating(AnimModeImage pMode, float pTimeBetweenFrames, bool pRandomize) =>
        Begin((int)pMode, pTimeBetweenFrames, pRandomize);

    public override void SetAlpha(float pAlpha)
    {
        var aImage = ImageOrNull;
        if (aImage is not null) aImage.Alpha = pAlpha;
    }

    protected override void ShowSprite(Sprite pSprite)
    {
        var aImage = ImageOrNull;
        if (aImage is not null) aImage.Sprite = pSprite;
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
