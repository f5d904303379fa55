using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The holder of the two power buttons: when the board first reaches Playing it moves beside the board's right
/// edge and fades both buttons in; when the referee starts removing the board it fades them out, shrinks, and
/// switches itself off.
/// </summary>
public sealed class RunePowersDisplay : Component
{
    public enum UIIDs
    {
        DisplayBase = 0,
        TridentBase = 1,
        ShuffleBase = 2,
    }

    /// <summary>World units between the board's right edge and the buttons.</summary>
    public const float BoardGap = 24f;

    /// <summary>The holder's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = [];

    public bool mIsShowing;
    public bool mIsFadingOut;
    public float mFadeTimer;

    // The buttons come once per board: a board still reported Playing while the referee removes it shows no second time.
    private bool mHasShown;

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        if (!mIsShowing && !mHasShown && PowerLinks.GetBoardState() == BoardManager.State.Playing)
        {
            mIsShowing = true;
            mHasShown = true;
            PlaceBesideBoard();
            Fade(true, 0.5f, 0.001f);
        }
        if (mIsShowing && PowerLinks.GetPlayState() == Match3Manager.PlayState.RemovingBoard)
        {
            mIsShowing = false;
            Fade(false, 0.5f, 0.001f);
        }
        if (mIsFadingOut)
        {
            mFadeTimer -= Time.DeltaTime;
            if (mFadeTimer <= 0f)
            {
                mIsFadingOut = false;
                Object.SetActive(false);
            }
        }
    }

    /// <summary>Right of the board, clear of its edge by <see cref="BoardGap"/>; the holder keeps its own height.</summary>
    private void PlaceBesideBoard()
    {
        var aCentre = PowerLinks.GetBoardCentrePos();
        var aSize = PowerLinks.GetBoardSize();
        var aShuffle = Shuffle;
        var aButtonWidth = aShuffle is null ? 0f : aShuffle.GetSize().X;
        var aPosition = Object.Position;
        Object.Position = aPosition with { X = aCentre.X + aSize.X * 0.5f + aButtonWidth * 0.5f + BoardGap };
    }

    /// <summary>In: the holder on, its body at full size, both buttons in over half the time. Out: the buttons out over 0.8 of it while the body shrinks.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aBody = Part(UIIDs.DisplayBase);
        if (pFadeIn)
        {
            Object.SetActive(true);
            mIsFadingOut = false;
            if (aBody is not null) aBody.LocalScale = Vector3.One;
            Trident?.Fade(true, pTimer * 0.5f, pDelay);
            Shuffle?.Fade(true, pTimer * 0.5f, pDelay);
            return;
        }
        Trident?.Fade(false, pTimer * 0.8f, pDelay);
        Shuffle?.Fade(false, pTimer * 0.8f, pDelay);
        aBody?.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetEase(Ease.OutQuad).SetDelay(pDelay);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        if (aIndex >= mUIObjects.Length) return null;
        var aPart = mUIObjects[aIndex];
        return aPart is not null && aPart.Alive ? aPart : null;
    }

    private RunePowerTrident? Trident => Part(UIIDs.TridentBase)?.GetComponent<RunePowerTrident>();

    private RunePowerShuffle? Shuffle => Part(UIIDs.ShuffleBase)?.GetComponent<RunePowerShuffle>();

    /// <summary>
    /// The cursor once a power is used or cancelled: that of the other power while it is still armed (it was armed
    /// while this one was, and this one's answer came after), else the pointer.
    /// </summary>
    internal static void CursorAfterPower()
    {
        var aCursor = MouseCursorManager.MouseCursorId.Pointer;
        if (RunePowerTrident._mInstance is { mPowerState: RunePowerTrident.PowerState.ReadyToFire }) aCursor = MouseCursorManager.MouseCursorId.Trident;
        else if (RunePowerShuffle._mInstance is { mPowerState: RunePowerShuffle.PowerState.ReadyToFire }) aCursor = MouseCursorManager.MouseCursorId.Shuffle;
        MouseCursorManager.SetMouseCursor(aCursor);
    }

    // ---------------------------------------------------------------- the holder and its buttons

    /// <summary>Where the holder waits (world) until the board is in play: on screen, right of the middle.</summary>
    public static readonly Vector3 StartPosition = new(590f, -10f, 0f);

    /// <summary>Height of each button's centre above (trident) or below (shuffle) the holder's.</summary>
    public const float ButtonOffset = 78f;

    /// <summary>Sorting orders of the buttons' parts, over the board and its hint arrow.</summary>
    public const int OrderBody = 70;
    public const int OrderFill = 71;
    public const int OrderIcon = 72;
    public const int OrderParticles = 73;

    /// <summary>Seconds per frame of the icons' animations.</summary>
    public const float IconFrameTime = 0.08f;

    /// <summary>
    /// Builds the holder on <paramref name="pHolder"/>: the body, the trident button above and the shuffle button
    /// below, each with its body, mana bar behind a mask, icons and particles, all clear until the holder fades
    /// them in. The art comes from the board art's "power/…" sets (missing art is logged there and leaves parts
    /// without pictures).
    /// </summary>
    internal static void Build(SceneObject pHolder)
    {
        pHolder.Position = StartPosition;
        var aDisplay = pHolder.AddComponent<RunePowersDisplay>();
        var aBody = new SceneObject("DisplayBase", pHolder);
        var aTridentObject = new SceneObject("TridentBase", aBody) { LocalPosition = new Vector3(0f, ButtonOffset, 0f) };
        var aShuffleObject = new SceneObject("ShuffleBase", aBody) { LocalPosition = new Vector3(0f, -ButtonOffset, 0f) };
        aDisplay.mUIObjects = [aBody, aTridentObject, aShuffleObject];

        var aTrident = BuildButton<RunePowerTrident>(aTridentObject, out var aTridentParts);
        var aGray = Icon(aTridentParts.Base, "TridentGray", "power/trident_gray", out _);
        var aColored = Icon(aTridentParts.Base, "TridentColored", "power/trident", out var aColoredAnim);
        aTrident.mColoredAnim = aColoredAnim;
        aTrident.mUIObjects = [aTridentParts.Base, aTridentParts.Fill, aGray, aColored, aTridentParts.Mask, aTridentParts.Burst];

        var aShuffle = BuildButton<RunePowerShuffle>(aShuffleObject, out var aShuffleParts);
        var aIcon = Icon(aShuffleParts.Base, "Shuffle", "power/shuffle", out var aShuffleAnim);
        aShuffle.mAnimScript = aShuffleAnim;
        aShuffle.mUIObjects = [aShuffleParts.Base, aShuffleParts.Fill, aIcon, aShuffleParts.Mask, aShuffleParts.Burst];
    }

    private readonly record struct ButtonParts(SceneObject Base, SceneObject Fill, SceneObject Mask, SceneObject Burst);

    private static TButton BuildButton<TButton>(SceneObject pButton, out ButtonParts pParts) where TButton : RunePowerButton<TButton>, new()
    {
        var aBodySprite = FirstFrame("power/base");
        var aBodySize = aBodySprite?.Size ?? new Vector2(128f, 128f);

        // The click area: the body at its resting size, never drawn.
        var aHit = pButton.AddComponent<SpriteRenderer>();
        aHit.Sprite = aBodySprite;
        aHit.Alpha = 0f;

        var aBase = new SceneObject("Base", pButton);
        Picture(aBase, aBodySprite, OrderBody);

        // The bar: a well of light behind a mask whose height is the mana, growing from the well's bottom.
        var aFillSprite = FirstFrame("power/fill");
        var aFillSize = aFillSprite?.Size ?? aBodySize * 0.75f;
        var aMask = new SceneObject("ImageMask", aBase) { LocalPosition = new Vector3(0f, -aFillSize.Y * 0.5f, 0f) };
        var aWindow = aMask.AddComponent<SpriteMask>();
        aWindow.Size = aFillSize;
        aWindow.Pivot = new Vector2(0.5f, 0f);
        aMask.LocalScale = new Vector3(1f, 0f, 1f);
        var aFill = new SceneObject("ManaFill", aBase);
        Picture(aFill, aFillSprite, OrderFill).Mask = aWindow;

        var aBurst = new SceneObject("ParticleSystem", aBase);
        var aBurstParticles = Particles(aBurst, FirstFrame("power/burst"));
        aBurstParticles.Looping = false;
        aBurstParticles.Duration = 0.5f;
        aBurstParticles.EmissionRate = 0f;
        aBurstParticles.AddBurst(0f, 24);
        aBurstParticles.StartSpeed = new FloatRange(90f, 170f);
        aBurstParticles.StartLifetime = new FloatRange(0.35f, 0.55f);
        aBurstParticles.StartSize = new FloatRange(14f, 22f);

        var aHover = new SceneObject("Hover", pButton);
        var aHoverParticles = Particles(aHover, FirstFrame("power/spark"));
        aHoverParticles.EmissionRate = 14f;
        aHoverParticles.ShapeRadius = aBodySize.X * 0.3f;
        aHoverParticles.StartSpeed = new FloatRange(20f, 45f);
        aHoverParticles.StartLifetime = new FloatRange(0.5f, 0.8f);
        aHoverParticles.StartSize = new FloatRange(8f, 14f);

        var aButton = pButton.AddComponent<TButton>();
        aButton.mSpriteRenderer = aHit;
        aButton.mPsysHover = aHoverParticles;
        aHit.DrawSize = aBodySize * aButton.mBaseScale;
        aBase.LocalScale = new Vector3(aButton.mBaseScale, aButton.mBaseScale, 1f);
        pParts = new ButtonParts(aBase, aFill, aMask, aBurst);
        return aButton;
    }

    private static SceneObject Icon(SceneObject pBase, string pName, string pSet, out SpriteAnimSimpleNx pAnimation)
    {
        var aIcon = new SceneObject(pName, pBase);
        Picture(aIcon, null, OrderIcon);
        pAnimation = aIcon.AddComponent<SpriteAnimSimpleNx>();
        pAnimation.AnimMode = SpriteAnimSimpleNx.SpriteAnimModeNx.Loop;
        pAnimation.SpriteDisplayTime = IconFrameTime;
        pAnimation.SetupSprites(BoardArt.Frames(pSet));
        return aIcon;
    }

    private static SpriteRenderer Picture(SceneObject pObject, Sprite? pSprite, int pOrder)
    {
        var aRenderer = pObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = pSprite;
        aRenderer.SortingOrder = pOrder;
        aRenderer.Alpha = 0f;
        return aRenderer;
    }

    private static ParticleSystem Particles(SceneObject pObject, Sprite? pSprite)
    {
        var aParticles = pObject.AddComponent<ParticleSystem>();
        aParticles.PlayOnAwake = false;
        aParticles.Sprite = pSprite;
        aParticles.SortingOrder = OrderParticles;
        aParticles.Blend = BlendMode.Additive;
        aParticles.EndAlpha = 0f;
        aParticles.EndSize = 0.4f;
        aParticles.MaxParticles = 40;
        return aParticles;
    }

    private static Sprite? FirstFrame(string pSet)
    {
        var aFrames = BoardArt.Frames(pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }
}

/// <summary>
/// The power buttons' calls into the referee and the board. Each goes to that service's static operation unless a
/// test has set a hook in its place.
/// </summary>
internal static class PowerLinks
{
    internal static Func<bool>? IsPausedHook;
    internal static Func<Match3Manager.PlayState>? PlayStateHook;
    internal static Func<BoardManager.State>? BoardStateHook;
    internal static Func<Vector3>? BoardCentreHook;
    internal static Func<Vector3>? BoardSizeHook;

    static PowerLinks() => StaticState.Register(static () =>
    {
        IsPausedHook = null;
        PlayStateHook = null;
        BoardStateHook = null;
        BoardCentreHook = null;
        BoardSizeHook = null;
    });

    internal static bool IsPaused() => IsPausedHook?.Invoke() ?? Match3Manager.IsPaused();

    internal static Match3Manager.PlayState GetPlayState() => PlayStateHook?.Invoke() ?? Match3Manager.GetPlayState();

    internal static BoardManager.State GetBoardState() => BoardStateHook?.Invoke() ?? BoardManager.GetBoardState();

    internal static Vector3 GetBoardCentrePos() => BoardCentreHook?.Invoke() ?? BoardManager.GetBoardCentrePos();

    internal static Vector3 GetBoardSize() => BoardSizeHook?.Invoke() ?? BoardManager.GetBoardSize();
}
