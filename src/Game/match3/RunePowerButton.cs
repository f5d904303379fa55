using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// What the two power buttons beside the board share: the mana bar that fills over unpaused play, the glow and
/// pulse of a full button, the hover shrink, the click that arms the power, the answers to "…Used", "…NotUsed" and
/// "…FillImmediate", the fades and the smaller start of a button that begins off screen. The trident and the shuffle
/// buttons differ in their icons, their event names and their cursor.
/// </summary>
public abstract class RunePowerButton<T> : Singleton<T> where T : RunePowerButton<T>
{
    public enum PowerState
    {
        None = 0,
        Filling = 1,
        Filled = 2,
        ReadyToFire = 3,
        Unfilling = 4,
    }

    public enum MouseState
    {
        None = 0,
        MouseOver = 1,
        Click = 2,
        UnClick = 3,
    }

    /// <summary>Index of the button body in <see cref="mUIObjects"/> (the part that scales).</summary>
    public const int BaseIndex = 0;

    /// <summary>Seconds from a use until the bar fills again.</summary>
    public const float UnfillTime = 0.2f;

    /// <summary>A scale delay this short (or none) counts as none: the body's running scale tweens are cancelled first.</summary>
    public const float NoDelay = 0.0001f;

    /// <summary>The button's parts, indexed by the button's <c>UIIDs</c> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = [];

    /// <summary>Played while the pointer hovers over the full button (set in the scene).</summary>
    public ParticleSystem? mPsysHover;

    /// <summary>Mana per second of unpaused play.</summary>
    public float mManaFillRate = 0.1f;

    public float mBaseScale = 0.75f;

    /// <summary>1, or 0.6 for a button that starts off screen.</summary>
    public float mScaleMult = 1f;

    /// <summary>The mana, full at 1.</summary>
    public float mManaFill;

    public float mStateTimer;
    public PowerState mPowerState;
    public MouseState mMouseState;

    /// <summary>A fade-out is under way; the button object is switched off when <see cref="mFadeTimer"/> runs out.</summary>
    public bool mIsFadingOut;

    public float mFadeTimer;

    /// <summary>The button's own renderer: its bounds are the click area.</summary>
    public SpriteRenderer? mSpriteRenderer;

    // The body's scale tweens, so that a scale without delay can stop them (and only them: an alpha fade of the
    // body goes on, or a hover during the fade-in would leave the body half clear for the rest of the level).
    private readonly TweenHandle[] mScaleTweens = new TweenHandle[4];
    private int mNextScaleTween;
    private GameEventHandler? mEventHandler;

    protected RunePowerButton(float pStartMana) => mManaFill = pStartMana;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- what the twins differ in

    protected abstract string FilledEvent { get; }
    protected abstract string ClickedEvent { get; }
    protected abstract string UsedEvent { get; }
    protected abstract string NotUsedEvent { get; }
    protected abstract string FillImmediateEvent { get; }

    /// <summary>The cursor shown while the power is armed.</summary>
    protected abstract MouseCursorManager.MouseCursorId ArmedCursor { get; }

    protected abstract int ImageMaskIndex { get; }
    protected abstract int ParticleSystemIndex { get; }

    /// <summary>How the body moves when the button starts off screen.</summary>
    protected abstract Vector3 OffScreenShift { get; }

    /// <summary>Whether the hover shrink and particles wait for a full bar.</summary>
    protected abstract bool HoverNeedsFullMana { get; }

    /// <summary>The icons when the bar becomes full.</summary>
    protected abstract void ShowFullIcons();

    /// <summary>The icons when the power is armed.</summary>
    protected abstract void ShowArmedIcons();

    /// <summary>The icons when the power was used (the bar is empty again); also what else the twin does then.</summary>
    protected abstract void ShowUsedIcons(float pTimer);

    /// <summary>The icons when the power was not used (the bar stays full).</summary>
    protected abstract void ShowNotUsedIcons();

    /// <summary>False for a part the fade-in leaves as it is.</summary>
    protected virtual bool FadesIn(int pIndex) => true;

    // ---------------------------------------------------------------- interface

    /// <summary>The size of the click area in world units.</summary>
    public Vector3 GetSize()
    {
        if (mSpriteRenderer is null || !mSpriteRenderer.Alive) return Vector3.Zero;
        var aBounds = mSpriteRenderer.Bounds;
        return new Vector3(aBounds.Width, aBounds.Height, 0f);
    }

    /// <summary>
    /// Scales the body to (pScale, pScale, 1) over <paramref name="pTimer"/> after <paramref name="pDelay"/>, with a
    /// slight overshoot; without a delay the body's running scale tweens are cancelled first.
    /// </summary>
    public void DoScale(float pScale, float pTimer, float pDelay)
    {
        var aBase = UIObject(BaseIndex);
        if (aBase is null) return;
        if (pDelay <= NoDelay) CancelScaleTweens();
        var aTween = aBase.TweenScale(new Vector3(pScale, pScale, 1f), pTimer).SetEase(Ease.OutBack);
        if (pDelay > NoDelay) aTween.SetDelay(pDelay);
        KeepScaleTween(aTween);
    }

    /// <summary>A button whose position is off screen when it starts is drawn at 0.6 of its size and shifted inwards.</summary>
    public void UpdateBaseScaleBecauseOfVisibility()
    {
        var aBox = Runtime.Drawing.GetView(RenderPass.World).VisibleBox;
        if (aBox.IsEmpty) return;
        var aPosition = Object.Position;
        var aX = (aPosition.X - aBox.XMin) / aBox.Width;
        var aY = (aPosition.Y - aBox.YMin) / aBox.Height;
        if (aX > 0f && aX < 1f && aY > 0f && aY < 1f) return;
        mScaleMult = 0.6f;
        var aBase = UIObject(BaseIndex);
        if (aBase is not null) aBase.LocalPosition += OffScreenShift;
    }

    /// <summary>Fades the button in (switching it on, the body popping from a quarter of its size) or out.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (!pFadeIn)
        {
            for (var i = 0; i < mUIObjects.Length; i++) FadeAlpha(i, 0f, pTimer, pDelay);
            mIsFadingOut = true;
            mFadeTimer = pTimer + pDelay;
            // An armed power goes with its button: the pointer is a pointer again.
            if (mPowerState == PowerState.ReadyToFire) MouseCursorManager.SetMouseCursor(MouseCursorManager.MouseCursorId.Pointer);
            return;
        }
        Object.SetActive(true);
        mIsFadingOut = false;
        mFadeTimer = 0f;
        var aBase = UIObject(BaseIndex);
        if (aBase is not null)
        {
            CancelScaleTweens();
            aBase.LocalScale = new Vector3(0.25f, 0.25f, 1f);
            var aScale = mBaseScale * mScaleMult;
            KeepScaleTween(aBase.TweenScale(new Vector3(aScale, aScale, 1f), pTimer).SetEase(Ease.OutBack).SetDelay(pDelay));
        }
        for (var i = 0; i < mUIObjects.Length; i++)
        {
            var aPart = UIObject(i);
            if (aPart is null || !FadesIn(i)) continue;
            var aParticles = aPart.GetComponent<ParticleSystem>();
            if (aParticles is not null)
            {
                aParticles.Play();
                continue;
            }
            var aSprite = aPart.GetComponent<SpriteRenderer>();
            if (aSprite is not null) aSprite.Color = new Color(1f, 1f, 1f, 0f);
            FadeAlpha(i, 1f, pTimer, pDelay);
        }
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        if (mSpriteRenderer is null || !mSpriteRenderer.Alive) mSpriteRenderer = GetComponent<SpriteRenderer>();
        UpdateBaseScaleBecauseOfVisibility();
        mEventHandler = PowerEventHandler;
        Match3EventHandler.AddHandler(UsedEvent, mEventHandler);
        Match3EventHandler.AddHandler(NotUsedEvent, mEventHandler);
        Match3EventHandler.AddHandler(FillImmediateEvent, mEventHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mEventHandler is not null)
        {
            Match3EventHandler.RemoveHandler(UsedEvent, mEventHandler);
            Match3EventHandler.RemoveHandler(NotUsedEvent, mEventHandler);
            Match3EventHandler.RemoveHandler(FillImmediateEvent, mEventHandler);
        }
        // A board that goes while its power is armed leaves no power cursor behind.
        if (mPowerState == PowerState.ReadyToFire) MouseCursorManager.SetMouseCursor(MouseCursorManager.MouseCursorId.Pointer);
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        if (mIsFadingOut)
        {
            mFadeTimer -= aDelta;
            if (mFadeTimer <= 0f)
            {
                mIsFadingOut = false;
                Object.SetActive(false);
                return;
            }
        }
        var aPointer = InputHandlerNx.GetMousePos();
        if (PowerLinks.IsPaused()) return;

        switch (mPowerState)
        {
            case PowerState.None:
                mPowerState = PowerState.Filling;
                break;
            case PowerState.Filling:
                Fill(aDelta);
                break;
            case PowerState.Filled:
                FollowPointer(new Vector2(aPointer.X, aPointer.Y));
                break;
            case PowerState.ReadyToFire:
                break; // waits for "…Used" or "…NotUsed"
            case PowerState.Unfilling:
                mStateTimer -= aDelta;
                if (mStateTimer <= 0f)
                {
                    mStateTimer = 0f;
                    mPowerState = PowerState.Filling;
                }
                break;
        }
    }

    private void Fill(float pDelta)
    {
        mManaFill += pDelta * mManaFillRate;
        var aMask = UIObject(ImageMaskIndex);
        if (aMask is not null)
        {
            var aScale = aMask.LocalScale;
            aMask.TweenScale(new Vector3(aScale.X, mManaFill, aScale.Z), pDelta);
        }
        if (mManaFill < 1f) return;

        Match3EventHandler.EnqueueEvent(FilledEvent, string.Empty);
        ShowFullIcons();
        // A short pulse.
        DoScale(mScaleMult * 0.7f, 0.2f, 0f);
        DoScale(mBaseScale * mScaleMult, 0.1f, 0.2f);
        if (mMouseState == MouseState.MouseOver) mMouseState = MouseState.None;
        mPowerState = PowerState.Filled;
        StartFullAnimation();
    }

    /// <summary>Starts the frame animation of a full button's icon.</summary>
    protected abstract void StartFullAnimation();

    private void FollowPointer(Vector2 pPointer)
    {
        var aInside = mSpriteRenderer is not null && mSpriteRenderer.Alive && mSpriteRenderer.Bounds.Contains(pPointer);
        if (aInside)
        {
            if (Runtime.Input.GetButtonDown("Fire1"))
            {
                Activate();
            }
            else if (mMouseState == MouseState.None)
            {
                mMouseState = MouseState.MouseOver;
                if (!HoverNeedsFullMana || mManaFill >= 1f)
                {
                    DoScale(mScaleMult * 0.7f, 0.3f, 0f);
                    mPsysHover?.Play();
                }
            }
        }
        else if (mMouseState == MouseState.MouseOver)
        {
            DoScale(mBaseScale * mScaleMult, 0.1f, 0f);
            mPsysHover?.Stop();
            mMouseState = MouseState.None;
        }
    }

    /// <summary>The click on a full button (only while it is full and not clicked): the power is armed and the board input aims it.</summary>
    internal void Activate()
    {
        if (mPowerState != PowerState.Filled || mMouseState == MouseState.Click) return;
        mMouseState = MouseState.Click;
        mPowerState = PowerState.ReadyToFire;
        DoScale(mScaleMult * 0.5f, 0.25f, 0.01f);
        Match3EventHandler.EnqueueEvent(ClickedEvent, string.Empty);
        UIObject(ParticleSystemIndex)?.GetComponent<ParticleSystem>()?.Play();
        ShowArmedIcons();
        MouseCursorManager.SetMouseCursor(ArmedCursor);
    }

    // ---------------------------------------------------------------- events

    private void PowerEventHandler(GameEventNx pEvent)
    {
        var aName = pEvent.mEventType;
        if (aName == UsedEvent) OnUsed();
        else if (aName == NotUsedEvent) OnNotUsed();
        else if (aName == FillImmediateEvent && mPowerState == PowerState.Filling) mManaFill = 1f - Time.DeltaTime * mManaFillRate;
    }

    private void OnUsed()
    {
        mManaFill = 0f;
        mStateTimer = UnfillTime;
        mMouseState = MouseState.None;
        mPowerState = PowerState.Unfilling;
        ShowUsedIcons(mStateTimer * 0.9f);
        var aMask = UIObject(ImageMaskIndex);
        if (aMask is not null)
        {
            var aScale = aMask.LocalScale;
            aMask.TweenScale(new Vector3(aScale.X, 0.95f * mManaFill, aScale.Z), mStateTimer * 0.9f);
        }
        mPsysHover?.Stop();
        DoScale(mBaseScale * mScaleMult, 0.1f, 0f);
        RunePowersDisplay.CursorAfterPower();
    }

    private void OnNotUsed()
    {
        mPowerState = PowerState.Filled;
        mPsysHover?.Stop();
        mMouseState = MouseState.None;
        DoScale(mBaseScale * mScaleMult, 0.1f, 0f);
        ShowNotUsedIcons();
        RunePowersDisplay.CursorAfterPower();
    }

    // ---------------------------------------------------------------- parts

    /// <summary>The part at <paramref name="pIndex"/>, or null when the scene left it out.</summary>
    protected SceneObject? UIObject(int pIndex)
    {
        if ((uint)pIndex >= (uint)mUIObjects.Length) return null;
        var aPart = mUIObjects[pIndex];
        return aPart is not null && aPart.Alive ? aPart : null;
    }

    /// <summary>Fades the sprite of the part at <paramref name="pIndex"/> (a part without one is left alone).</summary>
    protected void FadeAlpha(int pIndex, float pTo, float pTimer, float pDelay = 0f)
    {
        var aSprite = UIObject(pIndex)?.GetComponent<SpriteRenderer>();
        if (aSprite is null) return;
        var aTween = aSprite.TweenAlphaTo(pTo, pTimer);
        if (pDelay > 0f) aTween.SetDelay(pDelay);
    }

    /// <summary>Stops the tweens of the mask part (its bar shrinks from where it is).</summary>
    protected void CancelMaskTweens()
    {
        var aMask = UIObject(ImageMaskIndex);
        if (aMask is not null) Runtime.Tweens.CancelAll(aMask);
    }

    private void KeepScaleTween(TweenHandle pTween)
    {
        mScaleTweens[mNextScaleTween] = pTween;
        mNextScaleTween = (mNextScaleTween + 1) % mScaleTweens.Length;
    }

    private void CancelScaleTweens()
    {
        for (var i = 0; i < mScaleTweens.Length; i++)
        {
            if (mScaleTweens[i].IsActive) mScaleTweens[i].Cancel();
            mScaleTweens[i] = default;
        }
    }
}
