using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The pop-up of a granted achievement. Fading in slides its panel down from the hidden height <see cref="pStart"/> to
/// the shown height <see cref="pStop"/> while its alpha rises, then pops the name up from half size and spins the
/// picture once round. It leaves by itself when its life runs out: the panel slides back up while fading, then the
/// pop-up switches off (and, told so, destroys itself).
/// </summary>
public sealed class PanelInGameAchievement : Component
{
    public enum UIIDs
    {
        PanelBase = 0,
        ImgAchiev = 1,
        TextAchiev = 2,
        TextAchievName = 3,
    }

    /// <summary>Seconds the pop-up takes to leave when its life runs out.</summary>
    public const float LeaveTime = 0.2f;

    /// <summary>The picture's turn during the fade-in, in degrees about the view axis.</summary>
    public const float PictureTurn = 361f;

    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>Set in the template, indexed by <see cref="UIIDs"/>.</summary>
    public SceneObject?[] mUIObjects = [];

    /// <summary>The panel's hidden height (only the second coordinate is used).</summary>
    public Vector2 pStart;

    /// <summary>The panel's shown height (only the second coordinate is used).</summary>
    public Vector2 pStop;

    /// <summary>The name's largest font size; a name too wide for its label is set smaller so that it fits.</summary>
    public float NameFontSize = 36f;

    internal bool mIsFadingOut;
    internal bool mDieOnFadeout;
    internal float mFadeTimer;

    /// <summary>Seconds left before the pop-up leaves by itself.</summary>
    internal float mLife;

    /// <summary>Shows the picture and the name; <paramref name="pDieOnFadeOut"/> destroys the pop-up after it has left.</summary>
    public void Setup(Sprite? pAchievementSprite, string pAchieveName, bool pDieOnFadeOut)
    {
        if (Element(UIIDs.ImgAchiev)?.GetComponent<Image>() is { } aImage) aImage.Sprite = pAchievementSprite;
        if (Element(UIIDs.TextAchievName)?.GetComponent<Label>() is { } aName)
        {
            aName.Text = pAchieveName ?? string.Empty;
            FitName(aName);
        }
        mDieOnFadeout = pDieOnFadeOut;
    }

    public void ToggleDieOnFadeout(bool pDieOnFadeOut) => mDieOnFadeout = pDieOnFadeOut;

    /// <summary>
    /// Fades in (slide, alpha, name pop and picture spin over <paramref name="pTimer"/>, then a life of
    /// <paramref name="aLife"/> seconds) or out (slide up and alpha to 0 over <paramref name="pTimer"/>).
    /// </summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay, float aLife)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        if (pFadeIn) FadeIn(pTimer, pDelay, aLife);
        else FadeOut(pTimer, pDelay);
    }

    protected override void Step()
    {
        if (mIsFadingOut)
        {
            mFadeTimer -= Time.DeltaTime;
            if (FrameTimers.RunOut(mFadeTimer))
            {
                mFadeTimer = 0f;
                mIsFadingOut = false;
                Object.SetActive(false);
                if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
                return;
            }
        }
        if (mLife > 0f)
        {
            mLife -= Time.DeltaTime;
            if (FrameTimers.RunOut(mLife)) Fade(false, LeaveTime, 0f, 0f);
        }
    }

    private void FadeIn(float pTimer, float pDelay, float pLife)
    {
        Object.SetActive(true);
        mIsFadingOut = false;
        mLife = pLife;
        Group().TweenAlphaTo(1f, pTimer / 2f).SetDelay(pDelay);
        if (Element(UIIDs.PanelBase) is { } aBase)
        {
            var aRect = RectTransform.Of(aBase);
            aRect.AnchoredPosition = new Vector2(0f, pStart.Y);
            aRect.TweenAnchoredPositionTo(new Vector2(aRect.AnchoredPosition.X, pStop.Y), pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
        }
        var aPopDelay = pTimer / 2f + pDelay;
        if (Element(UIIDs.TextAchievName) is { } aName)
        {
            aName.LocalScale = sHalfSize;
            aName.TweenScale(Vector3.One, pTimer).SetDelay(aPopDelay).SetEase(Ease.OutBack);
        }
        Element(UIIDs.ImgAchiev)?.TweenRotate(new Vector3(0f, 0f, PictureTurn), pTimer).SetDelay(aPopDelay);
    }

    private void FadeOut(float pTimer, float pDelay)
    {
        Group().TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (Element(UIIDs.PanelBase) is { } aBase)
        {
            var aRect = RectTransform.Of(aBase);
            aRect.TweenAnchoredPositionTo(new Vector2(aRect.AnchoredPosition.X, pStart.Y), pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
        }
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
        // Leaving ends the life: a life running out during a push-out must not start the leave again.
        mLife = 0f;
    }

    private SceneObject? Element(UIIDs pId)
    {
        var aIx = (int)pId;
        return aIx < mUIObjects.Length && mUIObjects[aIx].IsAlive() ? mUIObjects[aIx] : null;
    }

    private CanvasGroup Group() => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>Sets the name's font size so that the name fits its label's width.</summary>
    private void FitName(Label pName)
    {
        pName.FontSize = NameFontSize;
        var aRoom = pName.Rect.SizeDelta.X;
        var aWidth = pName.TextBounds.Width;
        if (aWidth > aRoom && aRoom > 0f) pName.FontSize = MathF.Floor(NameFontSize * aRoom / aWidth);
    }
}
