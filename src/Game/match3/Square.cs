using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tweening;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// One square of the match-3 board: its kind, fill state, run-time flags, the rune on it and its lock and effect
/// data, with the display parts that show them. Square objects are pooled: the board takes one per grid position when
/// it builds a level and resets and returns them when it goes. The kind changes only through <see cref="FlipSquare"/>;
/// the board rewrites the flags from the kind every frame.
/// <para>A square has something to do in its frame step only while it is a flip-flop, while its rune is on its way
/// out, while it is lit and while it is under the pointer; the rest of the time it sleeps out of the step walk (most
/// squares of a settled board). What can make one of those true again wakes it: <see cref="Setup"/> of a flip-flop,
/// <see cref="RemoveRune"/> with the outgoing timer, <see cref="Highlight"/> and the pointer moving onto it
/// (<see cref="PointerMovedOnto"/>). A woken square steps in its place in creation order, so on the same frames as if
/// it had never slept.</para>
/// </summary>
public sealed class Square : Component
{
    /// <summary>Seconds of the first flip-flop phase of a newly made square object.</summary>
    public const float FlipFlopFirstPhase = 2f;

    /// <summary>How far the middle image recoils from a refused hit, in world units.</summary>
    public const float RecoilDistance = 16f;

    /// <summary>How far the middle image of an effect square kicks when it fires.</summary>
    public const float KickDistance = 10f;

    /// <summary>The lock and effect data of a square.</summary>
    public struct SquareData
    {
        /// <summary>The rune id a lock or rune remover is tied to.</summary>
        public int mLockRuneType;

        /// <summary>A lock's counter, or an effect square's hit interval.</summary>
        public int mLockRuneCount;

        /// <summary>An effect square's hits since it last fired; for a flip-flop the length of one phase in seconds.</summary>
        public int mCounterSpecialEffect;

        /// <summary>The phase of a flip-flop (<see cref="SquareType.OBSTRUCTED"/> vulnerable, <see cref="SquareType.INVINCIBLE"/> not); BLOCKED otherwise.</summary>
        public SquareType mType;

        public SquareData(int pRuneType)
        {
            mLockRuneType = pRuneType;
            mLockRuneCount = 0;
            mCounterSpecialEffect = 0;
            mType = SquareType.BLOCKED;
        }

        /// <summary>The record as JSON (kinds as numbers).</summary>
        public readonly override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"mLockRuneType\":{mLockRuneType},\"mLockRuneCount\":{mLockRuneCount},\"mCounterSpecialEffect\":{mCounterSpecialEffect},\"mType\":{(int)mType}}}");
    }

    /// <summary>The kind. Setting it counts as a change of the board's layout (see <see cref="LayoutChanges"/>).</summary>
    public SquareType mType
    {
        get => mKind;
        set
        {
            if (IsLockKind(mKind) || IsLockKind(value)) sLockKindChanges++;
            mKind = value;
            sLayoutChanges++;
        }
    }

    /// <summary>The fill state. Setting it counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
    public SquareState mState
    {
        get => mStateValue;
        set
        {
            mStateValue = value;
            BoardMotion.sChanges++;
        }
    }

    /// <summary>The fill state behind <see cref="mState"/>, for the board's passes that only read it.</summary>
    internal SquareState mStateValue = SquareState.SQUARE_EMPTY;

    /// <summary><see cref="SquareProperties"/> bits. Setting them counts as a change of the board's layout (see <see cref="LayoutChanges"/>).</summary>
    public uint mFlags
    {
        get => mFlagBits;
        set
        {
            mFlagBits = value;
            sLayoutChanges++;
        }
    }

    /// <summary>The kind behind <see cref="mType"/>.</summary>
    internal SquareType mKind = SquareType.BLOCKED;

    /// <summary>
    /// The bits behind <see cref="mFlags"/>, for the board's own per-frame rewrite of them: that rewrite derives them
    /// from the kinds and the stored bits, so its writes are no change of the layout.
    /// </summary>
    internal uint mFlagBits;

    // Kinds and flags set so far on this thread (a board lives on one thread; the tests run boards on several).
    [ThreadStatic] private static long sLayoutChanges;

    /// <summary>
    /// Grows whenever a square's kind or flags are set (other than by the board's own rewrite of the flags). While it
    /// stays the same, the board's flag rewrite and fill would write the bits they wrote last time.
    /// </summary>
    internal static long LayoutChanges => sLayoutChanges;

    // Kinds set on this thread that made a square a lock or trigger, or made one something else.
    [ThreadStatic] private static long sLockKindChanges;

    /// <summary>
    /// Grows whenever a square's kind is set from or to a lock or trigger kind (the kinds the board keeps a list of),
    /// and when the board puts a square into a cell of its grid.
    /// </summary>
    internal static long LockKindChanges => sLockKindChanges;

    /// <summary>The board's cells may hold other locks than before (see <see cref="LockKindChanges"/>).</summary>
    internal static void NoteLockKindChange() => sLockKindChanges++;

    private static bool IsLockKind(SquareType pKind) =>
        pKind is SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.TRIGGERED_EXPLODER;

    /// <summary>The rune on the square, or null. Setting it counts as a move on the board (see <see cref="BoardMotion"/>).</summary>
    public Rune? mRune
    {
        get => mRuneValue;
        set
        {
            mRuneValue = value;
            BoardMotion.sChanges++;
        }
    }

    private Rune? mRuneValue;

    /// <summary>Column.</summary>
    public int mX;

    /// <summary>Row.</summary>
    public int mY;

    /// <summary>Hits taken (every hit on a square that is not BLOCKED, changed or not).</summary>
    public int mTurned;

    /// <summary>The board allows the hover highlight (only while it is in play).</summary>
    public bool mAllowHighlight;

    public bool mHighlighted;

    /// <summary>The timer of <see cref="SquareState.SQUARE_INCOMING"/> and <see cref="SquareState.SQUARE_OUTGOING"/>.</summary>
    public float mStateChangeTimer;

    public SquareData mSquareData = new(0);

    /// <summary>The flip-flop phase timer. Set when the object is made; not reset when a pooled square is used again.</summary>
    public float mTimer = FlipFlopFirstPhase;

    /// <summary>Extra sprites of an effect square; the first flashes when the effect fires.</summary>
    public Sprite?[]? mExtras;

    // Display parts, set in the object template.
    public SceneObject? SelectedStatusDisplay;
    public SpriteAnimSimpleNx? ShineDisplay;
    public SceneObject? ObjRuneImage;
    public SceneObject? ObjCover;
    public SceneObject? ObjUnlockTest;
    public SceneObject? mTextCounterBG;

    // Fetched from the display parts.
    internal SpriteRenderer? mSpriteRenderer;
    internal SpriteRenderer? mRuneImageRenderer;
    internal SpriteRenderer? mCoverRenderer;
    internal TextRenderer? mCounterText;
    public BoxCollider2D? mCollider;
    internal RectF mBounds;
    private bool mPartsFetched;

    /// <summary>The particle effect of an effect square, or null.</summary>
    public ParticleSystem? mPsys;

    /// <summary>Where the middle image rests; kicks and recoils return it here.</summary>
    private Vector3 mRuneImageHome;

    /// <summary>The whole seconds the flip-flop counter shows (so it is not rewritten every frame).</summary>
    private int mShownSeconds = int.MinValue;

    private Action? mHideCover;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated() => FetchParts();

    /// <summary>Finds the renderers of the display parts (once).</summary>
    internal void FetchParts()
    {
        if (mPartsFetched) return;
        mPartsFetched = true;
        mSpriteRenderer = GetComponent<SpriteRenderer>();
        mRuneImageRenderer = ObjRuneImage?.GetComponent<SpriteRenderer>();
        mCoverRenderer = ObjCover?.GetComponent<SpriteRenderer>();
        mCounterText = ObjUnlockTest?.GetComponent<TextRenderer>();
        mCollider = GetComponent<BoxCollider2D>();
        mBounds = mSpriteRenderer?.Bounds ?? RectF.Empty;
        if (ObjRuneImage is not null) mRuneImageHome = ObjRuneImage.LocalPosition;
    }

    /// <summary>Stores position, kind and flags; a flip-flop starts vulnerable. The shine frames go to the shine display.</summary>
    public void Setup(int pY, int pX, SquareType pType, uint pProperties, Sprite[]? pShines)
    {
        mY = pY;
        mX = pX;
        mType = pType;
        mFlags = pProperties;
        if (pType == SquareType.FLIP_FLOP)
        {
            mSquareData.mType = SquareType.OBSTRUCTED;
            WakeSteps();
        }
        mShownSeconds = int.MinValue;
        ShineDisplay?.SetupSprites(pShines);
    }

    /// <summary>Blank: BLOCKED, empty, no hits, no flags, no rune, no lock data, no highlight.</summary>
    public void Reset()
    {
        mType = SquareType.BLOCKED;
        mState = SquareState.SQUARE_EMPTY;
        mTurned = 0;
        mFlags = 0;
        mRune = null;
        mSquareData = new SquareData(0);
        mAllowHighlight = false;
        mHighlighted = false;
        mStateChangeTimer = 0f;
    }

    // ---------------------------------------------------------------- runes on the square

    /// <summary>Puts a rune on the square: incoming (with a timer) or occupied at once.</summary>
    public void SetRune(Rune? pRune, bool pInComing, float pTimer)
    {
        // The state and the rune set as their properties set them, both moves counted at once.
        if (pInComing)
        {
            mStateValue = SquareState.SQUARE_INCOMING;
            mStateChangeTimer = pTimer;
        }
        else
        {
            mStateValue = SquareState.SQUARE_OCCUPIED;
        }
        mRuneValue = pRune;
        BoardMotion.sChanges += 2;
    }

    /// <summary>The same as <see cref="SetRune"/>.</summary>
    public void SetRuneOnEmpty(Rune? pRune, bool pInComing, float pTimer) => SetRune(pRune, pInComing, pTimer);

    /// <summary>Takes the rune off: outgoing (free again after the timer) or empty at once.</summary>
    public void RemoveRune(bool pOutGoing, float pTimer)
    {
        // The state and the rune set as their properties set them, both moves counted at once.
        if (pOutGoing)
        {
            mStateValue = SquareState.SQUARE_OUTGOING;
            mStateChangeTimer = pTimer;
            if (sHeldWakes is { } aHeld) aHeld.Add(this);
            else WakeSteps();
        }
        else
        {
            mStateValue = SquareState.SQUARE_EMPTY;
        }
        mRuneValue = null;
        BoardMotion.sChanges += 2;
    }

    // The squares left outgoing while their wakes are held (see HoldWakes), on this thread.
    [ThreadStatic] private static List<Square>? sHeldWakes;

    /// <summary>The held wakes left out so far on this thread (their squares were filled again before the release); for the tests.</summary>
    [ThreadStatic] internal static long sWakesLeftOut;

    /// <summary>
    /// From now until <see cref="ReleaseWakes"/>, a square left outgoing is noted in <paramref name="pHeld"/> instead
    /// of woken at once. For a pass that moves many runes at once within one step: most squares it leaves it fills
    /// again, and a square that is no longer outgoing when its step comes would do nothing in it but go back to sleep
    /// (a sleeping square is neither lit, nor under the pointer, nor a flip-flop: each of those wakes it).
    /// </summary>
    internal static void HoldWakes(List<Square> pHeld)
    {
        pHeld.Clear();
        sHeldWakes = pHeld;
    }

    /// <summary>Wakes the squares noted since <see cref="HoldWakes"/> that are still outgoing, and stops holding wakes.</summary>
    internal static void ReleaseWakes()
    {
        var aHeld = sHeldWakes;
        sHeldWakes = null;
        if (aHeld is null) return;
        for (var i = 0; i < aHeld.Count; i++)
        {
            var aSquare = aHeld[i];
            if (aSquare.mStateValue == SquareState.SQUARE_OUTGOING) aSquare.WakeSteps();
            else sWakesLeftOut++;
        }
        aHeld.Clear();
    }

    // ---------------------------------------------------------------- flags

    /// <summary>True when every bit of <paramref name="pFlag"/> is set; a negative value is never set.</summary>
    public bool IsFlagSet(int pFlag) => pFlag >= 0 && IsFlagSet((uint)pFlag);

    /// <summary>True when every bit of <paramref name="pFlag"/> is set.</summary>
    public bool IsFlagSet(uint pFlag) => (mFlagBits & pFlag) == pFlag;

    /// <summary>Runes flow into it from above.</summary>
    public bool CanBeFilledFromTop() => IsFlagSet(SquareProperties.SQUARE_IS_FILLEABLE);

    /// <summary>It may hold a rune and holds none (or its rune has just left).</summary>
    public bool CanBeFilled() =>
        IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES) && mState is SquareState.SQUARE_EMPTY or SquareState.SQUARE_OUTGOING;

    // ---------------------------------------------------------------- hits

    /// <summary>One hit on the square; true when it changed its kind.</summary>
    public bool FlipSquare()
    {
        if (mType == SquareType.BLOCKED) return false;
        mTurned++;
        switch (mType)
        {
            case SquareType.COVERED:
            case SquareType.STAR_ESSENCE:
            case SquareType.LOCK_HOLY_WATER:
            case SquareType.LOCK_RUNE_NORMAL:
            case SquareType.TRIGGERED_EXPLODER:
            case SquareType.ACHILLES_HEEL_UP:
            case SquareType.ACHILLES_HEEL_RIGHT:
            case SquareType.ACHILLES_HEEL_BOT:
            case SquareType.ACHILLES_HEEL_LEFT:
            case SquareType.EXPLODER:
            case SquareType.LOCK_EXPLODER:
                mType = SquareType.CLEARED;
                HideShine();
                return true;
            case SquareType.COVERED_TWICE:
            case SquareType.OBSTRUCTED:
            case SquareType.STICKY:
                mType = SquareType.COVERED;
                return true;
            case SquareType.STICKY_TWICE:
                mType = SquareType.STICKY;
                return true;
            case SquareType.OBSTRUCTED_TWICE:
                mType = SquareType.OBSTRUCTED;
                return true;
            case SquareType.STAR_ESSENCE_COVERED:
                mType = SquareType.STAR_ESSENCE;
                return true;
            case SquareType.INVISIBLE:
                mType = SquareType.COVERED_TWICE;
                return true;
            case SquareType.FLIP_FLOP:
                if (mSquareData.mType != SquareType.OBSTRUCTED) return false;
                mType = SquareType.COVERED;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Counts a hit on an effect square: true on the hit that fires it (every <see cref="SquareData.mLockRuneCount"/>-th,
    /// every hit for an interval of 0 or 1). Other kinds: false, nothing changes.
    /// </summary>
    public bool CanTriggerSpecialEffectAndUpdateCounter()
    {
        if (!HelpersGame.SquareHasFlipEffect(mType)) return false;
        var aCount = mSquareData.mCounterSpecialEffect + 1;
        if (aCount >= mSquareData.mLockRuneCount)
        {
            mSquareData.mCounterSpecialEffect = 0;
            return true;
        }
        mSquareData.mCounterSpecialEffect = aCount;
        return false;
    }

    /// <summary>Lowers a lock's (or a flip-flop's) counter by one, below 0 too, and shows it.</summary>
    public void DecrementLockCounter()
    {
        if (mType is not (SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.FLIP_FLOP or SquareType.LOCK_EXPLODER)) return;
        mSquareData.mLockRuneCount--;
        mShownSeconds = int.MinValue;
        if (mCounterText is not null) mCounterText.Text = mSquareData.mLockRuneCount.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- animations

    /// <summary>The firing of an effect square: its particles, the flash of its first extra sprite and a kick of its mark.</summary>
    public void ShowSpecial()
    {
        mPsys?.Play();
        var aMiddle = mRuneImageRenderer;
        if (mExtras is { Length: > 0 } && aMiddle is not null)
        {
            var aEarlier = aMiddle.Sprite;
            aMiddle.Sprite = mExtras[0];
            Invoke(0.4f, () =>
            {
                if (aMiddle.Alive) aMiddle.Sprite = aEarlier;
            });
        }
        var aOffset = mType switch
        {
            SquareType.FIRE_BLOWER_UP or SquareType.SPEAR_THROWER_UP => new Vector3(0f, KickDistance, 0f),
            SquareType.FIRE_BLOWER_RIGHT or SquareType.SPEAR_THROWER_RIGHT => new Vector3(-KickDistance, 0f, 0f),
            SquareType.FIRE_BLOWER_BOT or SquareType.SPEAR_THROWER_BOT => new Vector3(0f, -KickDistance, 0f),
            SquareType.FIRE_BLOWER_LEFT or SquareType.SPEAR_THROWER_LEFT => new Vector3(KickDistance, 0f, 0f),
            _ => Vector3.Zero,
        };
        if (aOffset == Vector3.Zero || ObjRuneImage is null) return;
        ObjRuneImage.TweenMoveLocal(mRuneImageHome + aOffset, 0.2f);
        ObjRuneImage.TweenMoveLocal(mRuneImageHome, 0.2f).SetDelay(0.2f);
    }

    /// <summary>Plays the shine once, <paramref name="pFrameInterval"/> seconds per frame, fading out at its end.</summary>
    public void DoShine(float pFrameInterval)
    {
        var aShine = ShineDisplay;
        if (aShine is null) return;
        aShine.Object.SetActive(true);
        var aRenderer = aShine.GetComponent<SpriteRenderer>();
        if (aRenderer is not null) aRenderer.Enabled = true;
        aShine.Enabled = true;
        aShine.SetAlpha(1f);
        aShine.AutoSetAlphaToZero(true);
        aShine.StartAnimating(SpriteAnimSimpleNx.SpriteAnimModeNx.Once, pFrameInterval, false);
    }

    /// <summary>
    /// The recoil of the middle image from a refused hit travelling in <paramref name="pDir"/>: out by 16 units in half
    /// the time (ease-out quad) after the delay, then back (ease-out back).
    /// </summary>
    public void DoRecoil(HitDirection pDir, float pTimer, float pDelay)
    {
        var aOffset = pDir switch
        {
            HitDirection.Up => new Vector3(0f, RecoilDistance, 0f),
            HitDirection.Right => new Vector3(RecoilDistance, 0f, 0f),
            HitDirection.Down => new Vector3(0f, -RecoilDistance, 0f),
            HitDirection.Left => new Vector3(-RecoilDistance, 0f, 0f),
            _ => Vector3.Zero,
        };
        if (aOffset == Vector3.Zero || ObjRuneImage is null) return;
        var aHalf = pTimer * 0.5f;
        ObjRuneImage.TweenMoveLocal(mRuneImageHome + aOffset, aHalf).SetDelay(pDelay).SetEase(Ease.OutQuad);
        ObjRuneImage.TweenMoveLocal(mRuneImageHome, aHalf).SetDelay(aHalf + pDelay).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The hover highlight, for kinds that can be hit: on fades the marker in to 0.5, off fades it out. Off on a kind
    /// that cannot be hit only clears the flag (the square then has no reason to keep stepping).
    /// </summary>
    public void Highlight(bool pDoHighlight)
    {
        if (!HelpersGame.SquareCanBeFlipped(mType))
        {
            if (!pDoHighlight) mHighlighted = false;
            return;
        }
        var aDisplay = SelectedStatusDisplay;
        if (aDisplay is not null)
        {
            if (pDoHighlight && !aDisplay.ActiveSelf) aDisplay.SetActive(true);
            Runtime.Tweens.CancelAll(aDisplay);
            aDisplay.TweenAlphaTo(pDoHighlight ? 0.5f : 0f, 0.01f);
        }
        mHighlighted = pDoHighlight;
        // A lit square must step to go dark again once the pointer has left it.
        if (pDoHighlight) WakeSteps();
    }

    /// <summary>
    /// The pointer has moved onto <paramref name="pSquare"/> (null: onto no square). Whoever decides the square under
    /// the pointer calls this whenever that square changes: it wakes the new one so that its step lights it (the one
    /// left behind is awake, as the square under the pointer always is, and goes dark in its own step).
    /// </summary>
    internal static void PointerMovedOnto(Square? pSquare) => pSquare?.WakeSteps();

    // ---------------------------------------------------------------- sprites

    /// <summary>The sprite that shows the current layer, as an array of one element.</summary>
    public Sprite?[] GetSprites()
    {
        var aRenderer = mType switch
        {
            SquareType.STICKY or SquareType.STICKY_TWICE or SquareType.STAR_ESSENCE_COVERED or SquareType.FLIP_FLOP => mCoverRenderer,
            SquareType.ACHILLES_HEEL_UP or SquareType.ACHILLES_HEEL_RIGHT or SquareType.ACHILLES_HEEL_BOT or SquareType.ACHILLES_HEEL_LEFT => mRuneImageRenderer,
            _ => mSpriteRenderer,
        };
        return [aRenderer?.Sprite];
    }

    /// <summary>
    /// Shows one sprite on the square's own renderer (border pieces): turns the object by <paramref name="pRotation"/>
    /// (added to its rotation), moves it by <paramref name="pOffset"/> in the world, and sets the sorting order when it is 0 or more.
    /// </summary>
    public void SetSprite(Sprite? pSprite, Vector3 pRotation, Vector3 pOffset, int pSortingOrder)
    {
        FetchParts();
        var aRenderer = mSpriteRenderer;
        if (aRenderer is not null)
        {
            aRenderer.Enabled = true;
            aRenderer.Sprite = pSprite;
            mBounds = aRenderer.Bounds;
            if (pSortingOrder >= 0) aRenderer.SortingOrder = pSortingOrder;
        }
        Object.LocalEulerAngles += pRotation;
        // No offset leaves the place as it is (a trip through the world would round it under a turned, scaled board).
        if (pOffset != Vector3.Zero) Object.Position += pOffset;
    }

    /// <summary>
    /// Dresses the three layers (own renderer, middle image, cover): a layer with a sprite is shown, one without is
    /// hidden. The old particle effect fades out; a template gives a new one, turned by <paramref name="pPsysRotAngle"/> degrees.
    /// </summary>
    public void SetSprites(Sprite? pBase, Sprite? pMiddle, Sprite? pCover, Prefab? pObjPsys, Sprite?[]? pExtras, float pPsysRotAngle)
    {
        FetchParts();
        if (pExtras is not null) mExtras = pExtras;
        ShowLayer(null, mSpriteRenderer, pBase);
        ShowLayer(ObjRuneImage, mRuneImageRenderer, pMiddle);
        ShowLayer(ObjCover, mCoverRenderer, pCover);
        RetireParticles();
        if (pObjPsys is null) return;
        var aCopy = pObjPsys.Instantiate(Object);
        aCopy.LocalPosition = Vector3.Zero;
        aCopy.LocalEulerAngles = new Vector3(0f, 0f, pPsysRotAngle);
        mPsys = aCopy.GetComponent<ParticleSystem>() ?? aCopy.GetComponentInChildren<ParticleSystem>();
        if (mPsys is null) SceneObject.Destroy(aCopy);
    }

    private static void ShowLayer(SceneObject? pHolder, SpriteRenderer? pRenderer, Sprite? pSprite)
    {
        if (pSprite is not null)
        {
            pHolder?.SetActive(true);
            if (pRenderer is null) return;
            pRenderer.Enabled = true;
            pRenderer.Sprite = pSprite;
            if (pHolder is not null) pRenderer.Color = Color.White;
        }
        else
        {
            if (pRenderer is not null) pRenderer.Enabled = false;
            pHolder?.SetActive(false);
        }
    }

    // The systems of the effect being retired, looked up into one list (on this thread: the tests run boards on several).
    [ThreadStatic] private static List<ParticleSystem>? sRetiredSystemsList;

    private static List<ParticleSystem> sRetiredSystems => sRetiredSystemsList ??= new List<ParticleSystem>();

    /// <summary>Stops the old effect's emission and lets its particles die out before its object goes.</summary>
    private void RetireParticles()
    {
        var aOld = mPsys;
        mPsys = null;
        if (aOld is null || !aOld.Alive) return;
        var aLongest = 0f;
        var aSystems = sRetiredSystems;
        aSystems.Clear();
        aOld.Object.GetComponentsInChildren(aSystems, pIncludeInactive: true);
        foreach (var aSystem in aSystems)
        {
            aSystem.EmissionRate = 0f;
            aLongest = MathF.Max(aLongest, aSystem.StartLifetime.Max);
        }
        aSystems.Clear();
        SceneObject.Destroy(aOld.Object, aLongest);
    }

    private void HideShine()
    {
        var aShine = ShineDisplay;
        if (aShine is null) return;
        aShine.SetAlpha(0f);
        aShine.StopAnimating();
        aShine.Enabled = false;
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        var aUnderPointer = ReferenceEquals(BoardLinks.GetMouseOverSquare().mSquare, this);
        if (mAllowHighlight && aUnderPointer) Highlight(true);
        else if (mHighlighted) Highlight(false);

        if (mType == SquareType.FLIP_FLOP) StepFlipFlop(Time.DeltaTime);

        if (mState == SquareState.SQUARE_OUTGOING)
        {
            mStateChangeTimer -= Time.DeltaTime;
            if (FrameTimers.RunOut(mStateChangeTimer)) mState = SquareState.SQUARE_EMPTY;
        }

        // The next step would do nothing unless one of these changes, and whatever changes one wakes the square.
        if (!aUnderPointer && !mHighlighted && mType != SquareType.FLIP_FLOP && mState != SquareState.SQUARE_OUTGOING) SleepSteps();
    }

    /// <summary>
    /// A square made <paramref name="pFrames"/> frames after its board's build began catches up the steps the squares
    /// made first have taken: a flip-flop's clock stands where theirs would.
    /// </summary>
    internal void CatchUpSteps(int pFrames, float pDeltaTime)
    {
        if (mType != SquareType.FLIP_FLOP) return;
        for (var i = 0; i < pFrames; i++) StepFlipFlop(pDeltaTime);
    }

    private void StepFlipFlop(float pDeltaTime)
    {
        mTimer -= pDeltaTime;
        ShowSeconds((int)mTimer);
        if (!FrameTimers.RunOut(mTimer)) return;
        if (mSquareData.mType == SquareType.INVINCIBLE)
        {
            mSquareData.mType = SquareType.OBSTRUCTED;
            ObjCover?.SetActive(true);
            if (mCoverRenderer is not null)
            {
                mCoverRenderer.Enabled = true;
                mCoverRenderer.TweenAlphaTo(1f, 0.3f);
            }
        }
        else
        {
            mSquareData.mType = SquareType.INVINCIBLE;
            if (mCoverRenderer is not null) mCoverRenderer.TweenAlphaTo(0f, 0.3f).OnComplete(mHideCover ??= HideCover);
        }
        mTimer = mSquareData.mCounterSpecialEffect;
    }

    private void HideCover()
    {
        // A phase that turned vulnerable again meanwhile keeps its cover.
        if (mSquareData.mType != SquareType.INVINCIBLE) return;
        ObjCover?.SetActive(false);
        if (mCoverRenderer is not null) mCoverRenderer.Enabled = false;
    }

    private void ShowSeconds(int pSeconds)
    {
        if (pSeconds == mShownSeconds || mCounterText is null) return;
        mShownSeconds = pSeconds;
        mCounterText.Text = SecondsText(pSeconds);
    }

    private static readonly string[] sSecondsTexts = MakeSecondsTexts();

    private static string[] MakeSecondsTexts()
    {
        var aTexts = new string[100];
        for (var i = 0; i < aTexts.Length; i++) aTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        return aTexts;
    }

    private static string SecondsText(int pSeconds) =>
        pSeconds >= 0 && pSeconds < sSecondsTexts.Length ? sSecondsTexts[pSeconds] : pSeconds.ToString(CultureInfo.InvariantCulture);

    public override string ToString() =>
        $"Square (Type: {mType}, State: {mState}, Turned: {mTurned}, Flags: {mFlags}, Rune {mRune?.ToString() ?? "null"}), SquareData: {mSquareData}";
}
