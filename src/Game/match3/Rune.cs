using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;
using Game.PlayerData;

namespace Game.Match3;

/// <summary>
/// One piece on the match-3 board: a pooled object that knows its id, modifiers, what happened to it and its state.
/// It only animates and times: it steps its own small state machine, tweens its moves, fades, landing bounce and
/// disappearance, pulses slowly at rest, and raises "RuneRemoved" when it starts to disappear and "ApplyRuneEffect"
/// when it has finished, each with a copy of its <see cref="RuneData"/>. It never frees itself or touches the board.
/// </summary>
public sealed class Rune : Component
{
    /// <summary>The states of a rune; the timed ones advance in its own step.</summary>
    public enum State
    {
        None = 0,
        Normal = 1,
        Swapping = 2,
        UnSwapping = 3,
        Falling = 4,
        Matching = 5,
        Disappearing = 6,
        Animating = 7,
        AnimatingMove = 8,
        FallingToDisappear = 9,
        Dead = 10,
        CanRemove = 11,
    }

    /// <summary>What has happened to a rune on its way to removal (bits of <see cref="RuneData.mProps"/>).</summary>
    public static class RuneProps
    {
        public const uint None = 0;

        /// <summary>In a line made by the player's swap.</summary>
        public const uint WasSwapped = 1;

        /// <summary>A weight or holy-water rune that left the board from a bottom square.</summary>
        public const uint FellOutOfBottom = 2;

        public const uint DestroyedByBomb = 4;
        public const uint DestroyedByRowCol = 8;
        public const uint DestroyedByColDestroyer = 16;
        public const uint AutoMatched = 32;

        /// <summary>On its way out: it neither matches nor swaps.</summary>
        public const uint MarkedForDestruction = 64;
    }

    /// <summary>The rune as a value: copied whole into event payloads (boxes the match-3 bus uses in turn: see <see cref="PayloadBoxes{T}"/>).</summary>
    public struct RuneData
    {
        /// <summary>The <see cref="RuneIds"/> value; -1 when reset. Setting it counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
        public int mRuneID
        {
            readonly get => mRuneIDValue;
            set
            {
                mRuneIDValue = value;
                BoardMotion.sChanges++;
            }
        }

        private int mRuneIDValue;

        /// <summary>Column of the rune's square; -1 when reset.</summary>
        public int mX;

        /// <summary>Row of the rune's square (0 at the top); -1 when reset.</summary>
        public int mY;

        /// <summary><see cref="RuneModifiers"/> bits. Setting them counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
        public uint mFlags
        {
            readonly get => mFlagsValue;
            set
            {
                mFlagsValue = value;
                BoardMotion.sChanges++;
            }
        }

        private uint mFlagsValue;

        /// <summary>The state. Setting it counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
        public State mState
        {
            readonly get => mStateValue;
            set
            {
                mStateValue = value;
                BoardMotion.sChanges++;
            }
        }

        private State mStateValue;

        /// <summary>Seconds left in a timed state.</summary>
        public float mTimer;

        /// <summary>Whether the resting pulse may run.</summary>
        public bool mCanPulseSize;

        /// <summary>The local position the rune moves to; in the "RuneRemoved" payload its world position when it began to disappear.</summary>
        public Vector3 mPosTarget;

        /// <summary>The local position a spawned rune starts from.</summary>
        public Vector3 mPosStarting;

        /// <summary>For <see cref="RuneIds.RUNE_DESTRY_ALL_OFTYPE"/>: the id of the rune it was swapped with; else -1.</summary>
        public int mOtherRuneID;

        /// <summary><see cref="RuneProps"/> bits. Setting them counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
        public uint mProps
        {
            readonly get => mPropsValue;
            set
            {
                mPropsValue = value;
                BoardMotion.sChanges++;
            }
        }

        private uint mPropsValue;

        /// <summary>The points of a path move.</summary>
        public Vector3[]? mPath;

        /// <summary>The time of each segment of a path move.</summary>
        public float[]? mPathTimerVec;

        /// <summary>The time of the current segment.</summary>
        public float mPathTimer;

        /// <summary>The index of the point being moved to.</summary>
        public int mPathIx;

        /// <summary>A blank record: ids and position -1, everything else cleared.</summary>
        public static RuneData Blank => new() { mRuneID = -1, mX = -1, mY = -1, mOtherRuneID = -1 };

        /// <summary>True when every bit of <paramref name="pProp"/> is set.</summary>
        public readonly bool IsSetProperty(uint pProp) => (mProps & pProp) == pProp;

        /// <summary>Sets the bits of <paramref name="pProp"/>.</summary>
        public void SetProperty(uint pProp) => mProps |= pProp;

        public readonly override string ToString() => $"mRuneID {mRuneID}, mY {mY}, mX {mX}, mFlags {mFlags}, mState {mState}";
    }

    /// <summary>The landing bounce.</summary>
    public struct FxDisplay
    {
        /// <summary>A bounce is playing.</summary>
        public bool mFxEndFallDisplay;

        public int mFxEndFallCount;

        /// <summary>Seconds of one half of the bounce.</summary>
        public float mFxEndFallOneSideTime;

        public float mFxEndFallTimer;
    }

    /// <summary>Seconds a rune takes to disappear after a match or at the end of a swap.</summary>
    public const float DisappearTime = GenDefs.TIME_RUNE_DISAPPEAR;

    /// <summary>Seconds per frame of a looping rune or overlay animation.</summary>
    public const float FrameTime = 0.2f;

    /// <summary>The change of scale at which the resting pulse writes the rune's scale (a fifth of a pixel of a rune's image).</summary>
    public const float PulseStep = 0.002f;

    /// <summary>Height of the landing bounce, local to the rune.</summary>
    public const float BounceHeight = 10f;

    // Set in the object template.
    public Material RuneSelectedMaterial = BoardPrefabs.RuneSelected;
    public Material RuneUnSelectedMaterial = Material.Normal;
    public SceneObject? ObjShine;
    public SceneObject? ObjSmallSprite;
    public SceneObject? ObjBaseSprite;
    public float BaseScale = 0.5f;

    /// <summary>A particle effect attached at run time (the spawning highlight of a special rune), or null.</summary>
    public SceneObject? ParticleSystemChild;

    public RuneData mRuneData = RuneData.Blank;

    /// <summary>The renderers of the base and shine children.</summary>
    internal SpriteRenderer? mSpriteRenderer;
    internal SpriteRenderer? mSpriteRendererShine;

    /// <summary>Seconds until the rune's own animations have ended.</summary>
    public float mTweenTimer;

    /// <summary>The Dead time of a disappearance.</summary>
    public float mTimerAnim;

    /// <summary>Radians per second of the resting pulse.</summary>
    public float mSizeChangeTimeScaling = 0.1f;

    /// <summary>Phase of the resting pulse.</summary>
    public float mSizeAngle;

    /// <summary>The animator of the main image, of the shine, and of the modifier overlay.</summary>
    public SpriteAnimSimpleNx? mSprAnim;
    public SpriteAnimSimpleNx? mSprAnimShine;
    public SpriteAnimSimpleNx? mSprAnimSmallSprite;

    public int mGraphicsQuality;

    public FxDisplay mEndFall;

    // The animators of the three children and of the rune's own renderer (the overlay of the matcher modifiers).
    private SpriteAnimSimpleNx? mBaseAnim;
    private SpriteAnimSimpleNx? mSmallAnim;
    private SpriteAnimSimpleNx? mShineAnim;
    private SpriteAnimSimpleNx? mOwnAnim;
    private SpriteRenderer? mSmallRenderer;
    private SpriteRenderer? mOwnRenderer;
    private Vector3 mBaseHome;
    private MadeLooks mMadeLooks;
    private Action? mEndFallDone;

    /// <summary>The clip that hides the rune while it falls in above the board, or null.</summary>
    private SpriteMask? mClip;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated()
    {
        mRuneData = RuneData.Blank;
        // A blank record is a new state and id, as if each were set.
        BoardMotion.sChanges++;
        FetchAnimators();
        // A rune that joins the scene ahead of its first use draws its pulse phase at that use (TakePulsePhase), so
        // the cosmetic draws keep the order of the runes' first uses.
        if (sJoiningAhead) mPulsePhasePending = true;
        else mSizeAngle = Runtime.CosmeticRandom.Range(0f, 2f * MathF.PI);
        mEndFall = new FxDisplay { mFxEndFallOneSideTime = 0.1f };
        mEndFallDone = EndFallDone;
        if (ObjBaseSprite is not null) mBaseHome = ObjBaseSprite.LocalPosition;
        mMadeLooks = new MadeLooks(this);
    }

    protected override void OnStarted() => mGraphicsQuality = GraphicsQuality();

    /// <summary>Set while the board lets its runes join the scene ahead of their first use (see <see cref="TakePulsePhase"/>).</summary>
    internal static bool sJoiningAhead;

    private bool mPulsePhasePending;

    /// <summary>The first use of a rune that joined ahead: the pulse phase it would have drawn when made is drawn now.</summary>
    internal void TakePulsePhase()
    {
        if (!mPulsePhasePending) return;
        mPulsePhasePending = false;
        mSizeAngle = Runtime.CosmeticRandom.Range(0f, 2f * MathF.PI);
    }

    /// <summary>The player's graphics setting, which decides whether resting runes pulse.</summary>
    internal static int GraphicsQuality() => PlrGameSettingsManager._mInstance?.GetPlayerSettingsData().mGraphicsQuality ?? 0;

    /// <summary>Takes the animators from the base, shine and small children and switches them off.</summary>
    private void FetchAnimators()
    {
        // The pictures' components are looked up once for the children they belong to, and again only when a child
        // was replaced or one of them went: every reset of every use of the rune would otherwise search for all eight.
        if (!LookUpsHold()) LookUpPictures();
        mSprAnim = mBaseAnim;
        mSprAnimShine = mShineAnim;
        mSprAnimSmallSprite = mSmallAnim;
        SwitchOffAnimators();
    }

    private void LookUpPictures()
    {
        mBaseAnim = ObjBaseSprite?.GetComponent<SpriteAnimSimpleNx>();
        mSmallAnim = ObjSmallSprite?.GetComponent<SpriteAnimSimpleNx>();
        mShineAnim = ObjShine?.GetComponent<SpriteAnimSimpleNx>();
        mOwnAnim = GetComponent<SpriteAnimSimpleNx>();
        mSpriteRenderer = ObjBaseSprite?.GetComponent<SpriteRenderer>();
        mSpriteRendererShine = ObjShine?.GetComponent<SpriteRenderer>();
        mSmallRenderer = ObjSmallSprite?.GetComponent<SpriteRenderer>();
        mOwnRenderer = GetComponent<SpriteRenderer>();
        mLookedUpBase = ObjBaseSprite;
        mLookedUpSmall = ObjSmallSprite;
        mLookedUpShine = ObjShine;
        mLookedUp = true;
    }

    /// <summary>Whether the components found last are still the children's own: the same children, none of them gone.</summary>
    private bool LookUpsHold() =>
        mLookedUp
        && ReferenceEquals(mLookedUpBase, ObjBaseSprite) && ReferenceEquals(mLookedUpSmall, ObjSmallSprite) && ReferenceEquals(mLookedUpShine, ObjShine)
        && Holds(mBaseAnim) && Holds(mSmallAnim) && Holds(mShineAnim) && Holds(mOwnAnim)
        && Holds(mSpriteRenderer) && Holds(mSpriteRendererShine) && Holds(mSmallRenderer) && Holds(mOwnRenderer);

    private static bool Holds(Component? pComponent) => pComponent is null || pComponent.Alive;

    private bool mLookedUp;
    private SceneObject? mLookedUpBase;
    private SceneObject? mLookedUpSmall;
    private SceneObject? mLookedUpShine;

    private void SwitchOffAnimators()
    {
        SwitchOff(mBaseAnim);
        SwitchOff(mSmallAnim);
        SwitchOff(mShineAnim);
        SwitchOff(mOwnAnim);
    }

    private static void SwitchOff(SpriteAnimSimpleNx? pAnim)
    {
        if (pAnim is not null) pAnim.Enabled = false;
    }

    /// <summary>Back to a blank, invisible rune in state Dead; the spawner calls it right after taking the rune from the pool.</summary>
    public void Reset() => Reset(GraphicsQuality());

    private void Reset(int pGraphicsQuality)
    {
        mReadied = false;
        if (ParticleSystemChild is not null)
        {
            if (ParticleSystemChild.Alive) ParticleSystemChild.SetActive(false);
            ParticleSystemChild = null;
        }
        ResetPictures();
        ResetRecord(pGraphicsQuality);
    }

    /// <summary>
    /// The reset of a rune taken from the pool: the record and place alone when the rune was readied while it was
    /// parked (see <see cref="ReadyWhileParked"/>) and its pictures are still the ones it readied (no child replaced,
    /// none of their components gone, nothing hung under it), else the whole reset. <paramref name="pGraphicsQuality"/>
    /// is the player's graphics setting, read once by the spawner for all the runes it takes in one pass.
    /// </summary>
    internal void ResetTaken(int pGraphicsQuality)
    {
        if (!mReadied || ParticleSystemChild is not null || !LookUpsHold())
        {
            Reset(pGraphicsQuality);
            return;
        }
        mReadied = false;
        ResetRecord(pGraphicsQuality);
    }

    /// <summary>
    /// The part of the reset that no use decides, done on a rune given back and parked (switched off, out of every
    /// walk of the scene) in a quiet frame, so that the frame that takes it again only blanks its record and its place.
    /// False, with nothing done, for a rune in use, one made ahead and never used, one with a highlight hung under it
    /// (switching it off belongs to the reset after the spawn), or one readied already. A rune readied and switched on
    /// by any way but the spawner's take is no longer readied once it is switched off again.
    /// </summary>
    internal bool ReadyWhileParked()
    {
        if (mReadied || !mLookedUp || ParticleSystemChild is not null || !Alive || Object.ActiveSelf) return false;
        ResetPictures();
        mReadied = true;
        return true;
    }

    /// <summary>Whether the rune was readied while parked and not taken since (see <see cref="ReadyWhileParked"/>).</summary>
    internal bool Readied => mReadied;

    private bool mReadied;

    /// <summary>The look, clip, bounce and pictures of the reset: dark, animators off, sizes and plays as made.</summary>
    private void ResetPictures()
    {
        Deselect();
        CancelTweens();
        SetAlpha(0f);
        mTweenTimer = 0f;
        SetClip(null);
        mEndFall.mFxEndFallDisplay = false;
        if (ObjBaseSprite is not null) ObjBaseSprite.LocalPosition = mBaseHome;
        // Every image goes dark, not only the shine and the overlay: a holder the next use does not switch on must
        // not show this use's picture when the rune fades in.
        DarkenPictures();
        FetchAnimators();
        mMadeLooks.PutBack(this);
    }

    /// <summary>The record, state, size and turn of the reset, and the graphics setting read again.</summary>
    private void ResetRecord(int pGraphicsQuality)
    {
        Object.LocalScale = new Vector3(BaseScale, BaseScale, BaseScale);
        Object.LocalEulerAngles = Vector3.Zero;
        mRuneData = RuneData.Blank;
        mRuneData.mState = State.Dead;
        LeaveRest();
        mGraphicsQuality = pGraphicsQuality;
    }

    /// <summary>
    /// What a use changes on the rune's pictures that the next use does not set again for every modifier: the sizes
    /// of the small picture and the shine (a bomb's or an arrow's), the overlay's alpha, the shine's look and its
    /// once-and-dark play. Taken from the rune as it was made, and put back by the reset, so that a rune taken again
    /// looks as a new one.
    /// </summary>
    private readonly struct MadeLooks
    {
        private readonly Vector3 mSmallScale;
        private readonly Vector3 mShineScale;
        private readonly float mOwnAlpha;
        private readonly Material? mShineLook;
        private readonly SpriteAnimSimpleNx.SpriteAnimModeNx mShineMode;
        private readonly float mShineFrameTime;
        private readonly bool mShineDarkAtEnd;

        internal MadeLooks(Rune pRune)
        {
            mSmallScale = pRune.ObjSmallSprite?.LocalScale ?? Vector3.One;
            mShineScale = pRune.ObjShine?.LocalScale ?? Vector3.One;
            mOwnAlpha = pRune.mOwnRenderer?.Alpha ?? 1f;
            mShineLook = pRune.mSpriteRendererShine?.Material;
            var aShine = pRune.mShineAnim;
            mShineMode = aShine?.AnimMode ?? default;
            mShineFrameTime = aShine?.SpriteDisplayTime ?? 0f;
            mShineDarkAtEnd = aShine?.mAutoSetAlphaToZero ?? false;
        }

        internal void PutBack(Rune pRune)
        {
            // The reset's alpha went to the last use's main picture, shine and overlay; a new rune has only its
            // base, small picture and shine at 0 and its own overlay at the alpha it was made with.
            pRune.SetAlpha(0f);
            if (pRune.mOwnRenderer is { } aOwn) aOwn.Alpha = mOwnAlpha;
            if (pRune.ObjSmallSprite is { } aSmall) aSmall.LocalScale = mSmallScale;
            if (pRune.ObjShine is { } aShineObject) aShineObject.LocalScale = mShineScale;
            if (pRune.mSpriteRendererShine is { } aShineRenderer && mShineLook is not null) aShineRenderer.Material = mShineLook;
            if (pRune.mShineAnim is { } aShine)
            {
                aShine.AnimMode = mShineMode;
                aShine.SpriteDisplayTime = mShineFrameTime;
                aShine.AutoSetAlphaToZero(mShineDarkAtEnd);
            }
        }
    }

    private void DarkenPictures()
    {
        StopAnimating(mBaseAnim);
        StopAnimating(mSmallAnim);
        StopAnimating(mShineAnim);
        StopAnimating(mOwnAnim);
        SetRendererOn(mSpriteRendererShine, false);
        SetRendererOn(mSmallRenderer, false);
        SetRendererOn(mSpriteRenderer, false);
        SetRendererOn(mOwnRenderer, false);
    }

    /// <summary>
    /// What the reset right after a spawn switches off, done on the parked rune before the pool switches it on, so
    /// that its pictures are not switched on only to be switched off again (each a pass of the enabled and disabled
    /// hooks and of the drawing's books). The animators go off here only when the reset's look-ups will find them
    /// again (it switches off the ones it finds).
    /// </summary>
    internal static readonly Action<SceneObject> sDarkenParked = static o => o.GetComponent<Rune>()?.DarkenParked();

    private void DarkenParked()
    {
        if (mReadied) return;
        DarkenPictures();
        if (LookUpsHold()) SwitchOffAnimators();
    }

    private static void StopAnimating(SpriteAnimSimpleNx? pAnim) => pAnim?.StopAnimating();

    private static void SetRendererOn(SpriteRenderer? pRenderer, bool pOn)
    {
        if (pRenderer is not null) pRenderer.Enabled = pOn;
    }

    // ---------------------------------------------------------------- images

    /// <summary>
    /// Sets up the images for the current modifiers: where the main image and the overlay go depends on the bits
    /// (matchers shrink the main image into the small child and put the overlay on the rune itself; the others keep
    /// the main image and put the overlay on the small child). Several frames loop at 0.2 s from a random frame.
    /// The shine frames wait, dark, for <see cref="ShineOnce"/>.
    /// </summary>
    public void SetSprites(Sprite[]? pSpriteMain, Sprite[]? pSpriteShine, Sprite[]? pSpriteModifer)
    {
        var aFlags = mRuneData.mFlags;
        SpriteAnimSimpleNx? aMain = mBaseAnim;
        SpriteAnimSimpleNx? aOverlay = mSmallAnim;
        if (aFlags == 0)
        {
            aOverlay = null;
        }
        else if ((aFlags & (RuneModifiers.RUNEMODIF_VERT_MATCHER | RuneModifiers.RUNEMODIF_HORIZ_MATCHER)) != 0)
        {
            aMain = mSmallAnim;
            aOverlay = mOwnAnim;
            SetScale(ObjSmallSprite, 0.6f);
        }
        else if ((aFlags & (RuneModifiers.RUNEMODIF_CLEAR_COLUMN | RuneModifiers.RUNEMODIF_CLEAR_ROW)) != 0)
        {
            SetScale(ObjSmallSprite, 0.9f);
            SetScale(ObjShine, 1.11f);
        }
        else if ((aFlags & RuneModifiers.RUNEMODIF_BOMB) != 0)
        {
            SetScale(ObjSmallSprite, 0.6f);
            SetScale(ObjShine, 1.665f);
        }
        if (aOverlay is not null && pSpriteModifer is { Length: > 0 })
        {
            mSprAnimSmallSprite = aOverlay;
            ShowFrames(aOverlay, pSpriteModifer);
        }
        if (aMain is not null)
        {
            mSprAnim = aMain;
            ShowFrames(aMain, pSpriteMain);
        }
        mSprAnimShine = mShineAnim;
        if (mShineAnim is not null && pSpriteShine is not null)
        {
            mShineAnim.Enabled = true;
            mShineAnim.SetupSprites(pSpriteShine);
            SetRendererOn(mSpriteRendererShine, false);
            mShineAnim.SetAlpha(0f);
        }
    }

    private void ShowFrames(SpriteAnimSimpleNx pAnim, Sprite[]? pFrames)
    {
        pAnim.StopAnimating();
        pAnim.Enabled = true;
        pAnim.SetupSprites(pFrames);
        if (pFrames is { Length: > 1 }) pAnim.StartAnimating(SpriteAnimSimpleNx.SpriteAnimModeNx.Loop, FrameTime, true);
        SetRendererOn(RendererBeside(pAnim), true);
    }

    /// <summary>The renderer on the animator's own object, of those looked up with the animators.</summary>
    private SpriteRenderer? RendererBeside(SpriteAnimSimpleNx pAnim) =>
        ReferenceEquals(pAnim, mBaseAnim) ? mSpriteRenderer
        : ReferenceEquals(pAnim, mSmallAnim) ? mSmallRenderer
        : ReferenceEquals(pAnim, mOwnAnim) ? mOwnRenderer
        : ReferenceEquals(pAnim, mShineAnim) ? mSpriteRendererShine
        : pAnim.GetComponent<SpriteRenderer>();

    private static void SetScale(SceneObject? pObject, float pScale)
    {
        if (pObject is not null) pObject.LocalScale = new Vector3(pScale, pScale, 1f);
    }

    public void SetModifiers(uint pModifier) => mRuneData.mFlags = pModifier;

    /// <summary>Clips every image of the rune to <paramref name="pClip"/> (null: no clip) until it lands.</summary>
    public void SetClip(SpriteMask? pClip)
    {
        if (ReferenceEquals(mClip, pClip)) return;
        mClip = pClip;
        SetMask(mSpriteRenderer, pClip);
        SetMask(mSmallRenderer, pClip);
        SetMask(mSpriteRendererShine, pClip);
        SetMask(mOwnRenderer, pClip);
    }

    /// <summary>The clip the rune is drawn through, or null.</summary>
    public SpriteMask? Clip => mClip;

    private static void SetMask(SpriteRenderer? pRenderer, SpriteMask? pClip)
    {
        if (pRenderer is not null) pRenderer.Mask = pClip;
    }

    /// <summary>Puts the rune at a local position at once.</summary>
    public void SetPos(Vector3 pTarget) => Object.LocalPosition = pTarget;

    /// <summary>The alpha of the main image, the shine and the overlay, at once.</summary>
    public void SetAlpha(float pAlpha)
    {
        mSprAnim?.SetAlpha(pAlpha);
        mSprAnimShine?.SetAlpha(pAlpha);
        mSprAnimSmallSprite?.SetAlpha(pAlpha);
    }

    public void Select()
    {
        if (mSpriteRenderer is not null) mSpriteRenderer.Material = RuneSelectedMaterial;
    }

    public void Deselect()
    {
        if (mSpriteRenderer is not null) mSpriteRenderer.Material = RuneUnSelectedMaterial;
    }

    /// <summary>Plays the shine once, <paramref name="pFrameInterval"/> seconds per frame, going dark at its end.</summary>
    public void ShineOnce(float pFrameInterval)
    {
        var aShine = mSprAnimShine;
        if (aShine is null) return;
        SetRendererOn(mSpriteRendererShine, true);
        aShine.Enabled = true;
        aShine.SetAlpha(1f);
        aShine.AutoSetAlphaToZero(true);
        aShine.StartAnimating(SpriteAnimSimpleNx.SpriteAnimModeNx.Once, pFrameInterval, false);
    }

    // ---------------------------------------------------------------- moves and fades

    /// <summary>Tweens the alpha of the whole rune; a delay above 0.01 s is waited and counted.</summary>
    public void Fade(float pAlphaTarget, float pTimer, float pDelay)
    {
        var aTween = Object.TweenAlphaTo(pAlphaTarget, pTimer);
        if (pDelay > 0.01f)
        {
            aTween.SetDelay(pDelay);
            mTweenTimer = pTimer + pDelay;
        }
        else
        {
            mTweenTimer = pTimer;
        }
        LeaveRest();
    }

    /// <summary>A move to a local position (ease-in quad); the rune shrinks to 0.9 of its scale at once.</summary>
    public void Move(Vector3 pTarget, float pTimer, float pDelay)
    {
        var aTween = Object.TweenMoveLocal(pTarget, pTimer).SetEase(Ease.InQuad);
        if (pDelay > 0.0001f) aTween.SetDelay(pDelay);
        Object.LocalScale *= 0.9f;
        mTweenTimer = pTimer;
        LeaveRest();
    }

    /// <summary>
    /// The swap move (ease-in sine): the upper rune grows to 0.7, the other shrinks to 0.4, and both come back to the
    /// scale they rested at (a rune at rest is smaller than its base scale after a fall, so a swap that goes back
    /// leaves it as large as its neighbours).
    /// </summary>
    public void MoveSwapping(Vector3 pTarget, float pTimer, float pDelay, bool pIsUpper)
    {
        var aMove = Object.TweenMoveLocal(pTarget, pTimer).SetEase(Ease.InSine);
        if (pDelay > 0.0001f) aMove.SetDelay(pDelay);
        var aSize = pIsUpper ? 0.7f : 0.4f;
        // The scale at rest when the swap begins; the way back of a swap that made no line returns to it too.
        if (mRuneData.mState != State.UnSwapping) mSwapRestScale = Object.LocalScale;
        var aRest = mSwapRestScale;
        Object.TweenScale(new Vector3(aSize, aSize, 1f), 0.45f * pTimer).SetEase(Ease.InSine).SetDelay(pDelay);
        Object.TweenScale(new Vector3(aRest.X, aRest.Y, 1f), 0.45f * pTimer).SetEase(Ease.InSine).SetDelay(0.5f * pTimer + pDelay);
        mTweenTimer = pTimer;
        LeaveRest();
    }

    /// <summary>The scale the rune rested at when its last swap began.</summary>
    private Vector3 mSwapRestScale = new(0.5f, 0.5f, 1f);

    // The rune's own copies of its path moves' points and times, one array per length, so that a fall allocates nothing
    // once the rune has made one of that length (the callers' arrays are their working buffers).
    // Falls of one and two segments, nearly all of them, are made ready with the rune.
    private readonly List<Vector3[]> mPathArrays = new(4) { new Vector3[1], new Vector3[2] };
    private readonly List<float[]> mTimeArrays = new(4) { new float[1], new float[2] };

    private static T[] OwnCopy<T>(List<T[]> pArrays, ReadOnlySpan<T> pFrom)
    {
        while (pArrays.Count < pFrom.Length) pArrays.Add(new T[pArrays.Count + 1]);
        var aCopy = pArrays[pFrom.Length - 1];
        pFrom.CopyTo(aCopy);
        return aCopy;
    }

    /// <summary>Starts a path move in which every segment takes <paramref name="pTimer"/> / (number of points); the caller then sets <see cref="State.AnimatingMove"/>.</summary>
    public void MoveOnPath(Vector3[]? pPath, float pTimer, float pDelay)
    {
        if (pPath is not { Length: > 0 }) return;
        var aSegment = pTimer / pPath.Length;
        mRuneData.mPath = OwnCopy(mPathArrays, pPath);
        mRuneData.mPathIx = 0;
        mRuneData.mPathTimer = aSegment;
        mRuneData.mPathTimerVec = OwnCopy(mTimeArrays, new ReadOnlySpan<float>(in aSegment));
        var aTween = Object.TweenMoveLocal(mRuneData.mPath[0], aSegment);
        if (pDelay > 0.0001f) aTween.SetDelay(pDelay);
        mTweenTimer = pTimer;
        mRuneData.mTimer = aSegment;
        LeaveRest();
    }

    /// <summary>Starts a path move with one time per segment; the caller then sets <see cref="State.AnimatingMove"/>.</summary>
    public void MoveOnPathWithTime(Vector3[]? pPath, float[]? pTimers, float pDelay)
    {
        if (pPath is not { Length: > 0 } || pTimers is not { Length: > 0 }) return;
        mRuneData.mPath = OwnCopy(mPathArrays, pPath);
        mRuneData.mPathTimerVec = OwnCopy(mTimeArrays, pTimers);
        mRuneData.mPathIx = 0;
        mRuneData.mPathTimer = pTimers[0];
        var aTween = Object.TweenMoveLocal(mRuneData.mPath[0], 0.9f * pTimers[0]);
        if (pDelay > 0.0001f) aTween.SetDelay(pDelay);
        mTweenTimer = pTimers[0];
        mRuneData.mTimer = pTimers[0];
        LeaveRest();
    }

    /// <summary>The landing bounce: with <paramref name="pStartNow"/> the main image hops up 10 and settles back, <paramref name="pTimer"/> each way.</summary>
    public void InitFxEndFall(float pTimer, bool pStartNow)
    {
        mEndFall.mFxEndFallOneSideTime = pTimer;
        mEndFall.mFxEndFallTimer = 0f;
        mEndFall.mFxEndFallCount = 0;
        mEndFall.mFxEndFallDisplay = pStartNow;
        var aBase = ObjBaseSprite;
        if (!pStartNow || aBase is null) return;
        aBase.TweenMoveLocal(mBaseHome with { Y = BounceHeight }, 0.95f * pTimer).SetEase(Ease.OutQuad);
        aBase.TweenMoveLocal(mBaseHome with { Y = 0f }, pTimer).SetEase(Ease.InQuad).SetDelay(pTimer)
            .OnComplete(mEndFallDone);
    }

    private void EndFallDone() => mEndFall.mFxEndFallDisplay = false;

    /// <summary>
    /// Starts the disappearance over <paramref name="pTimer"/>: "RuneRemoved" now, a flash, a turn, a shrink and a
    /// fade, then Dead with "ApplyRuneEffect" after 0.2 s and CanRemove after pTimer - 0.1 s more. A time of 0.01 s or
    /// less resets the rune silently (CanRemove at its next frame).
    /// </summary>
    public void Disappear(float pTimer)
    {
        mRuneData.SetProperty(RuneProps.MarkedForDestruction);
        mRuneData.mPosTarget = Object.Position;
        if (pTimer <= 0.01f)
        {
            Reset();
            return;
        }
        Match3EventHandler.EnqueueRuneEvent("RuneRemoved", mRuneData);
        CancelTweens();
        var aShine = mSpriteRendererShine;
        if (aShine is not null)
        {
            mShineAnim?.StopAnimating();
            aShine.Sprite = mSpriteRenderer?.Sprite;
            aShine.Material = RuneSelectedMaterial;
            aShine.Color = Color.White.WithAlpha(0f);
            aShine.Enabled = true;
            aShine.TweenAlphaTo(0.8f, 0.05f);
            aShine.TweenAlphaTo(0f, 0.05f).SetDelay(0.05f);
        }
        Object.TweenRotateBy(new Vector3(0f, 0f, 359f), pTimer).SetDelay(0.1f);
        Object.TweenScale(new Vector3(0.6f, 0.6f, 1f), 0.25f).SetEase(Ease.OutQuad).SetDelay(pTimer - 0.15f);
        Object.TweenAlphaTo(0f, 0.25f).SetDelay(pTimer - 0.15f);
        mRuneData.mState = State.Disappearing;
        mRuneData.mTimer = 0.2f;
        mTweenTimer = pTimer + 0.1f;
        LeaveRest();
        mTimerAnim = pTimer - 0.1f;
        StopParticles();
    }

    private void StopParticles()
    {
        var aChild = ParticleSystemChild;
        if (aChild is null || !aChild.Alive) return;
        aChild.GetComponent<ParticleSystem>()?.Stop();
        aChild.GetComponentInChildren<ParticleSystem>()?.Stop();
    }

    /// <summary>True while the rune's own animations run or any tween runs on it.</summary>
    public bool IsTweening() => mTweenTimer > 0f || Runtime.Tweens.IsTweening(Object);

    /// <summary>Cancels every tween on the rune and its images.</summary>
    public void CancelTweens()
    {
        var aTweens = Runtime.Tweens;
        aTweens.CancelAll(Object);
        aTweens.CancelAll(ObjBaseSprite);
        aTweens.CancelAll(ObjSmallSprite);
        aTweens.CancelAll(ObjShine);
    }

    // ---------------------------------------------------------------- state and rules

    /// <summary>A finished swap: Swapping becomes Normal; other states stay.</summary>
    public void SwapEnd()
    {
        if (mRuneData.mState == State.Swapping) mRuneData.mState = State.Normal;
    }

    /// <summary>Adds <see cref="RuneProps"/> bits.</summary>
    public void SetProps(uint pProps) => mRuneData.mProps |= pProps;

    /// <summary>In a line made by the player's swap.</summary>
    public void SetMatched()
    {
        mRuneData.mState = State.Matching;
        mRuneData.SetProperty(RuneProps.WasSwapped);
        LeaveRest();
    }

    public bool HasProps(uint pProps) => mRuneData.IsSetProperty(pProps);

    /// <summary>Whether the rune may stand in a vertical (or horizontal) line at all.</summary>
    public bool CanMatch(bool pMatchVertical)
    {
        if (mRuneData.IsSetProperty(RuneProps.MarkedForDestruction)) return false;
        var aForbidden = pMatchVertical ? RuneModifiers.RUNEMODIF_HORIZ_MATCHER : RuneModifiers.RUNEMODIF_VERT_MATCHER;
        return (mRuneData.mFlags & aForbidden) == 0;
    }

    /// <summary>
    /// Whether a rune of id <paramref name="pRuneID"/> lines up with this one: equal ids do, the wildcard goes with
    /// itself and every coloured rune; ids that cannot match never do, nor does a direction this rune's modifier forbids.
    /// </summary>
    public bool CanMatch(int pRuneID, bool pMatchVertical)
    {
        if (!CanMatch(pMatchVertical)) return false;
        var aOwn = mRuneData.mRuneID;
        if (!HelpersGame.CanMatch(pRuneID) || !HelpersGame.CanMatch(aOwn)) return false;
        if (aOwn == RuneIds.RUNE_ANY) return pRuneID == RuneIds.RUNE_ANY || pRuneID > RuneIds.LAST_SPECIALRUNE;
        return pRuneID == aOwn || (pRuneID == RuneIds.RUNE_ANY && aOwn > RuneIds.LAST_SPECIALRUNE);
    }

    /// <summary>At rest and not on its way out.</summary>
    public bool CanSwap() => !mRuneData.IsSetProperty(RuneProps.MarkedForDestruction) && mRuneData.mState == State.Normal;

    /// <summary>
    /// The end of a swap: bombs and arrows go off (disappear) and answer true; the clear-all-of-a-colour rune first
    /// notes the id it was swapped with. Every other rune answers false.
    /// </summary>
    public bool OnSwapEnd(int pOppRuneID)
    {
        switch (mRuneData.mRuneID)
        {
            case RuneIds.RUNE_BOMB:
            case RuneIds.RUNE_BOMB_BIG:
            case >= RuneIds.RUNE_ARROW_ROW and <= RuneIds.RUNE_ARROW_ROWCOL3:
                Disappear(DisappearTime);
                return true;
            case RuneIds.RUNE_DESTRY_ALL_OFTYPE:
                mRuneData.mOtherRuneID = pOppRuneID;
                Disappear(DisappearTime);
                return true;
            default:
                return false;
        }
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        switch (mRuneData.mState)
        {
            case State.UnSwapping:
            case State.Falling:
            case State.Dead:
                mRuneData.mTimer -= aDelta;
                if (!FrameTimers.RunOut(mRuneData.mTimer)) break;
                mRuneData.mTimer = 0f;
                if (mRuneData.mState == State.Dead)
                {
                    mRuneData.mState = State.CanRemove;
                    RuneSpawner.NoteRuneDone();
                }
                else
                {
                    var aLanded = mRuneData.mState == State.Falling;
                    mRuneData.mState = State.Normal;
                    if (aLanded)
                    {
                        SetClip(null);
                        InitFxEndFall(0.1f, true);
                    }
                }
                break;
            case State.Disappearing:
                mRuneData.mTimer -= aDelta;
                if (!FrameTimers.RunOut(mRuneData.mTimer)) break;
                mRuneData.mState = State.Dead;
                mRuneData.mTimer = mTimerAnim;
                Match3EventHandler.EnqueueRuneEvent("ApplyRuneEffect", mRuneData);
                break;
            case State.AnimatingMove:
                mRuneData.mTimer -= aDelta;
                if (FrameTimers.RunOut(mRuneData.mTimer) && !Runtime.Tweens.IsTweening(Object)) NextPathPoint();
                break;
        }
        if (mTweenTimer > 0f) mTweenTimer -= aDelta;
        if (mRuneData.mState != State.Normal) return;
        Pulse(aDelta);
        // At rest nothing is left to time: the rune leaves the step walk and the spawner runs its pulse with the
        // other resting runes' in one loop, until a move, a fade or a new state brings it back (LeaveRest).
        if (!(mTweenTimer > 0f)) GoToRest();
    }

    /// <summary>The resting pulse: a slow size change, written when it has moved by a visible step.</summary>
    private void Pulse(float pDelta)
    {
        if (!PulseOn) return;
        PulseAtRest(pDelta, Time.FrameCount);
    }

    /// <summary>Whether the resting pulse runs at all (it may on a square that lets it, above the lowest graphics quality).</summary>
    internal bool PulseOn => mRuneData.mCanPulseSize && mGraphicsQuality > 0;

    /// <summary>The pulse of frame <paramref name="pFrame"/>, once (the spawner runs it for the runes at rest).</summary>
    internal void PulseAtRest(float pDelta, long pFrame)
    {
        if (mPulsedFrame == pFrame) return;
        mPulsedFrame = pFrame;
        // A phase set from outside (a new use of the rune) since the last frame: look again.
        if (mSizeAngle != mPulseAngle) mPulseSlack = 0f;
        var aTurn = pDelta * mSizeChangeTimeScaling;
        mSizeAngle += aTurn;
        // While the scale is the one of the last look and the phase has turned too little since for the size to be a
        // step away from it (the size moves by at most 0.03 per radian), the look's answer is known: no write.
        mPulseSlack -= MathF.Abs(aTurn);
        var aObject = Object;
        // Compared by component: the interpreter of the browser build runs a vector's equality as calls.
        if (mPulseSlack > 0f && BaseScale == mPulseBase && SameScale(aObject.LocalScale, mPulseScale))
        {
            if (mSizeAngle > 2f * MathF.PI) mSizeAngle -= 2f * MathF.PI;
            mPulseAngle = mSizeAngle;
            return;
        }
        var aSize = BaseScale - 0.07f + 0.03f * MathF.Cos(mSizeAngle);
        // The pulse is slow (a turn in about a minute): the scale is written when it has moved by a visible step,
        // so that a resting rune's object, its images and their draw commands stay untouched most frames.
        var aScale = aObject.LocalScale;
        if (!(MathF.Abs(aScale.X - aSize) < PulseStep) || aScale.Y != aScale.X || aScale.Z != 1f)
        {
            aScale = new Vector3(aSize, aSize, 1f);
            aObject.LocalScale = aScale;
        }
        // Half the turn that could bring the size a step away, for the rounding of the sums on the way.
        mPulseScale = aObject.LocalScale;
        mPulseBase = BaseScale;
        mPulseSlack = SameScale(mPulseScale, aScale) ? (PulseStep - MathF.Abs(aScale.X - aSize)) / 0.03f * 0.5f : 0f;
        if (mSizeAngle > 2f * MathF.PI) mSizeAngle -= 2f * MathF.PI;
        mPulseAngle = mSizeAngle;
    }

    private static bool SameScale(in Vector3 pA, in Vector3 pB) => pA.X == pB.X && pA.Y == pB.Y && pA.Z == pB.Z;

    // The last look of the resting pulse: the scale it left, the base scale of the moment and the turn of the phase
    // left before the size may be a step away from that scale (0 or less: look again); the phase as the pulse left it.
    private float mPulseAngle;
    private Vector3 mPulseScale;
    private float mPulseBase;
    private float mPulseSlack;

    /// <summary>The frame of the last pulse, so that a rune woken in a frame whose resting pulse it had already had does not pulse twice.</summary>
    private long mPulsedFrame = -1;

    /// <summary>The rune's place in the spawner's list of resting runes, -1 while it steps itself.</summary>
    internal int mRestIndex = -1;

    private RuneSpawner? mRestOwner;

    private void GoToRest()
    {
        if (mRestIndex >= 0 || RuneSpawner._mInstance is not { } aSpawner) return;
        mRestOwner = aSpawner;
        mRestIndex = aSpawner.mRestingRunes.Count;
        aSpawner.mRestingRunes.Add(this);
        SleepSteps();
    }

    /// <summary>Back into the step walk, in its place, when something gives the rune a timer or a state to step.</summary>
    internal void LeaveRest()
    {
        if (mRestIndex < 0) return;
        var aList = mRestOwner!.mRestingRunes;
        var aLast = aList.Count - 1;
        if (mRestIndex > aLast || !ReferenceEquals(aList[mRestIndex], this))
        {
            // The spawner let its list go (it went with its scene).
            mRestIndex = -1;
            mRestOwner = null;
            WakeSteps();
            return;
        }
        if (mRestIndex < aLast)
        {
            var aMoved = aList[aLast];
            aList[mRestIndex] = aMoved;
            aMoved.mRestIndex = mRestIndex;
        }
        aList.RemoveAt(aLast);
        mRestIndex = -1;
        mRestOwner = null;
        WakeSteps();
    }

    /// <summary>Sets the rune's state; any state but Normal has the rune step itself again.</summary>
    public void SetState(State pState)
    {
        mRuneData.mState = pState;
        if (pState != State.Normal) LeaveRest();
    }

    protected override void OnDisabled()
    {
        mReadied = false;
        LeaveRest();
    }

    protected override void OnDestroyed()
    {
        LeaveRest();
        RuneSpawner.NoteRuneDone();
    }

    private void NextPathPoint()
    {
        var aPath = mRuneData.mPath;
        if (aPath is not null && mRuneData.mPathIx < aPath.Length - 1)
        {
            mRuneData.mPathIx++;
            var aTimes = mRuneData.mPathTimerVec;
            if (aTimes is not null && mRuneData.mPathIx < aTimes.Length) mRuneData.mPathTimer = aTimes[mRuneData.mPathIx];
            Object.TweenMoveLocal(aPath[mRuneData.mPathIx], 0.9f * mRuneData.mPathTimer);
            mRuneData.mTimer = mRuneData.mPathTimer;
            return;
        }
        mRuneData.mState = State.Normal;
        mRuneData.mTimer = 0f;
        SetClip(null);
        InitFxEndFall(0.1f, true);
    }

    public override string ToString() => mRuneData.ToString();
}
