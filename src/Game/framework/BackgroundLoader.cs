using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Norvex;

/// <summary>
/// Cross-fades the level background on a ring of sprite renderers: the next background fades in over 0.3 s on the
/// next renderer, and the one shown before fades out over 0.1 s once it is covered. <see cref="SetColorMag"/> dims or
/// restores the shown one.
/// </summary>
public sealed class BackgroundLoader : Singleton<BackgroundLoader>
{
    /// <summary>The resource group of the level backgrounds.</summary>
    public const string BackgroundGroup = "Backgrounds";

    public const float FadeInTime = 0.3f;
    public const float FadeOutTime = 0.1f;
    public const float ColorMagTime = 0.5f;

    /// <summary>The ring of renderers (set in the scene).</summary>
    public SpriteRenderer[] mBgSprites = [];

    /// <summary>The renderer that shows the next background.</summary>
    public int mIxCur;

    /// <summary>The renderer that shows the current background; -1 for none.</summary>
    public int mIxPrev = -1;

    public static BackgroundLoader? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public void InitBG(string pBgName)
    {
        var aSprite = ResourceManagerNx.GetSprite(pBgName, BackgroundGroup);
        if (aSprite is null)
        {
            GenLog.LogError(string.Format("BackgroundLoader._InitBG(): ResourceManagerNx.GetSprite({0}, \"Backgrounds\") Failed.", pBgName));
            return;
        }
        if (mBgSprites.Length == 0 || mIxCur < 0 || mIxCur >= mBgSprites.Length || !mBgSprites[mIxCur].IsAlive())
        {
            GenLog.LogError($"BackgroundLoader._InitBG(): no background renderer {mIxCur} of {mBgSprites.Length} is set; \"{pBgName}\" is not shown.");
            return;
        }
        var aRenderer = mBgSprites[mIxCur];
        var aPrevIx = mIxPrev;
        var aCurIx = mIxCur;
        aRenderer.Color = new Color(1f, 1f, 1f, 0f);
        aRenderer.Sprite = aSprite;
        aRenderer.TweenAlphaTo(1f, FadeInTime).OnComplete(() =>
        {
            // A ring of one never fades out the background it has just shown.
            if (aPrevIx >= 0 && aPrevIx < mBgSprites.Length && mBgSprites[aPrevIx].IsAlive() && aPrevIx != aCurIx)
                mBgSprites[aPrevIx].TweenAlphaTo(0f, FadeOutTime);
        });
        mIxPrev = mIxCur;
        mIxCur = (mIxCur + 1) % mBgSprites.Length;
    }

    public void SetColorMag(float pColorMag)
    {
        if (mIxPrev < 0 || mIxPrev >= mBgSprites.Length || !mBgSprites[mIxPrev].IsAlive()) return;
        mBgSprites[mIxPrev].TweenColorTo(new Color(pColorMag, pColorMag, pColorMag, 1f), ColorMagTime);
    }
}
