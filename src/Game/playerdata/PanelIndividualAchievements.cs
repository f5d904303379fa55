using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The detail panel of one achievement: its picture with a glow, its name and description, over a turning star
/// background and a rainbow turning the other way. Once its fade-in is over the picture and the rainbow pulse and the
/// glow breathes. Its Close button or a click anywhere on the panel closes it.
/// </summary>
public sealed class PanelIndividualAchievements : Component, IPointerClickHandler
{
    public enum UIIDs
    {
        Close = 0,
        MainDialog = 1,
        ImageBGStar = 2,
        ImageBGRainbow = 3,
        AchImage = 4,
        AchImageGlow = 5,
        AchTextTitle = 6,
        AchTextDesc = 7,
    }

    /// <summary>Degrees per second the star background turns (the rainbow turns as fast the other way).</summary>
    public const float TurnSpeed = 3f;

    /// <summary>Radians per second the pulse's angle runs.</summary>
    public const float PulseSpeed = 0.5f;

    /// <summary>The panel's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = [];

    internal bool mIsShowing;
    internal float mSizeAngleAccu;

    internal SceneObject? BgImgStarTform;
    internal SceneObject? BgImgRainbowTform;
    internal SceneObject? ImgAchTform;
    internal Image? ImgAchGlow;
    internal Color ImgAchGlowColor = Color.White;

    private readonly PlayerDataPanelFade mFade = new(Ease.OutQuad, Ease.InQuad);
    private bool mTaken;

    internal bool mIsFadingOut => mFade.IsFadingOut;
    internal float mFadeTimer => mFade.Timer;

    protected override void OnStarted() => TakeParts();

    private void TakeParts()
    {
        if (mTaken) return;
        mTaken = true;
        BgImgStarTform = Part(UIIDs.ImageBGStar);
        BgImgRainbowTform = Part(UIIDs.ImageBGRainbow);
        ImgAchTform = Part(UIIDs.AchImage);
        ImgAchGlow = Part(UIIDs.AchImageGlow)?.GetComponent<Image>();
        if (ImgAchGlow is not null) ImgAchGlowColor = ImgAchGlow.Color;
    }

    /// <summary>The picture goes to the image and its glow, the name to the title, the description below it.</summary>
    public void Setup(string pTextName, string pTextDesc, Sprite? pImage)
    {
        if (Part(UIIDs.AchImage)?.GetComponent<Image>() is { } aImage) aImage.Sprite = pImage;
        if (Part(UIIDs.AchImageGlow)?.GetComponent<Image>() is { } aGlow) aGlow.Sprite = pImage;
        if (Part(UIIDs.AchTextTitle)?.GetComponent<Label>() is { } aTitle) aTitle.Text = pTextName ?? string.Empty;
        if (Part(UIIDs.AchTextDesc)?.GetComponent<Label>() is { } aDesc) aDesc.Text = pTextDesc ?? string.Empty;
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        // The glow's own colour is taken before the first pulse, also when the panel opens in the frame it was made.
        TakeParts();
        mFade.Fade(this, Part(UIIDs.MainDialog), pFadeIn, pTimer, pDelay);
        if (pFadeIn) mIsShowing = true;
    }

    /// <summary>Close (0) plays the click and closes the panel; other ids do nothing.</summary>
    public void OnButtonPressed(int pButtonID)
    {
        if (pButtonID == (int)UIIDs.Close) Close();
    }

    /// <summary>Any click on the panel closes it.</summary>
    public void OnPointerClick(PointerEventData pEvent) => Close();

    private void Close()
    {
        if (mFade.IsFadingOut) return;
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        Fade(false, ProfilePanel.CloseTime, ProfilePanel.CloseDelay);
    }

    protected override void Step()
    {
        if (mFade.IsFadingOut)
        {
            mFade.StepFadeOut(this);
            return;
        }
        if (!mIsShowing) return;
        var aDelta = Time.DeltaTime;
        mFade.Timer -= aDelta;
        if (!FrameTimers.RunOut(mFade.Timer)) return;
        Animate(aDelta);
    }

    private void Animate(float pDelta)
    {
        var aTurn = TurnSpeed * pDelta;
        if (BgImgStarTform.IsAlive()) BgImgStarTform!.LocalEulerAngles += new Vector3(0f, 0f, aTurn);
        if (BgImgRainbowTform.IsAlive()) BgImgRainbowTform!.LocalEulerAngles -= new Vector3(0f, 0f, aTurn);
        mSizeAngleAccu += PulseSpeed * pDelta;
        var aCos = 0.9f + 0.1f * MathF.Cos(mSizeAngleAccu);
        var aSin = 0.9f + 0.1f * MathF.Sin(mSizeAngleAccu);
        if (ImgAchTform.IsAlive()) ImgAchTform!.LocalScale = new Vector3(aCos, aCos, 1f);
        if (BgImgRainbowTform.IsAlive()) BgImgRainbowTform!.LocalScale = new Vector3(aSin, aSin, 1f);
        if (ImgAchGlow is { Alive: true }) ImgAchGlow.Color = ImgAchGlowColor with { A = ImgAchGlowColor.A + 0.1f * MathF.Sin(mSizeAngleAccu) };
    }

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        return aIndex < mUIObjects.Length && mUIObjects[aIndex].IsAlive() ? mUIObjects[aIndex] : null;
    }
}
