using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Game.Minigames.Slider;

/// <summary>
/// The playing field of one sliding-block level: its blocks, the wall boxes and the exit square, the obstacle tests,
/// the drag step and the snap to the nearest cell. Positions are the field's local units (cells 118 apart); the
/// obstacle tests compare the boxes' world bounds, which are current as soon as a block is moved.
/// </summary>
public sealed class SliderController : Component
{
    /// <summary>Tries of one drag step: the step, its half and its quarter.</summary>
    public const int StepTries = 3;

    public const float SnapTime = 0.05f;
    public const float AppearTime = 0.5f, AppearStagger = 0.05f;
    public const string CompleteMessage = "Slider Puzzle Complete!";

    private static SliderController? sInstance;

    static SliderController() => StaticState.Register(static () => sInstance = null);

    /// <summary>The playing field made last, while it lives.</summary>
    public static SliderController? mInstance => sInstance.IsAlive() ? sInstance : null;

    // ---------------------------------------------------------------- set in the scene

    /// <summary>The object under which the blocks are made.</summary>
    public SceneObject? mSliderParent;

    public Collider2D? mLeftCollider;
    public Collider2D? mRightCollider1;
    public Collider2D? mRightCollider2;
    public Collider2D? mUpCollider;
    public Collider2D? mDownCollider;
    public SliderWinningSquare? mWinningSquare;

    /// <summary>Units per second of the speed-driven move.</summary>
    public float mMoveSpeed = 600f;

    // ---------------------------------------------------------------- state

    /// <summary>The blocks in creation order.</summary>
    public readonly List<SliderObject> mAllSliders = new();

    /// <summary>Whether the player may move blocks.</summary>
    public bool mIsActive;

    /// <summary>The exit square's box, kept when play starts.</summary>
    public Collider2D? mWinCollider;

    private bool mWaitingToArm;

    protected override void OnCreated() => sInstance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    /// <summary>The field's win test: the main block has touched the exit square while the field takes moves.</summary>
    protected override void Step()
    {
        if (mWinningSquare is null || !mWinningSquare.mIsWon || !mIsActive) return;
        Runtime.Console.Info(CompleteMessage);
        SliderBoardManager.MoveMade(true);
        mIsActive = false;
    }

    // ---------------------------------------------------------------- start

    /// <summary>The blocks grow in one after another, each box switched on as its block has appeared; then play is armed.</summary>
    public void StartGame()
    {
        var aDelay = 0f;
        foreach (var aSlider in mAllSliders)
        {
            if (!aSlider.IsAlive()) continue;
            var aBlock = aSlider;
            aSlider.Object.LocalScale = Vector3.Zero;
            aSlider.Object.TweenScale(Vector3.One, AppearTime).SetDelay(aDelay).SetEase(Ease.OutQuart).OnComplete(() =>
            {
                if (aBlock.IsAlive() && aBlock.mCollider is not null) aBlock.mCollider.Enabled = true;
            });
            aDelay += AppearStagger;
        }
        mWinCollider = mWinningSquare?.mCollider;
        mWaitingToArm = true;
        Invoke(AppearStagger * mAllSliders.Count + AppearTime, Arm);
    }

    private void Arm()
    {
        mWaitingToArm = false;
        var aBoard = SliderBoardManager.mInstance;
        // A pause that came while the blocks appeared holds the field until the resume; a game already over stays over.
        if (aBoard is null || (!aBoard.mMiniGameState.mIsPaused && !aBoard.mMiniGameState.mIsGameOver)) mIsActive = true;
        SliderBoardManager.AnimFinished();
    }

    /// <summary>True while the blocks are still appearing.</summary>
    public bool IsArming => mWaitingToArm;

    /// <summary>Whether the current playing field takes moves.</summary>
    public static bool IsSliderControllerActive() => mInstance?.mIsActive ?? false;

    public void PauseUnPause(bool pUnPause) => mIsActive = pUnPause;

    // ---------------------------------------------------------------- drag step

    /// <summary>The largest drag step: half the distance of the first two two-cell places, less one, at least 1 (57.5).</summary>
    public static float LargestStep()
    {
        var aTable = SliderBoardManager.GetLocationArray("TwoBlockHorizontalX");
        return aTable is { Length: >= 2 } ? MathF.Max((aTable[1] - aTable[0]) / 2f - 1f, 1f) : 57.5f;
    }

    /// <summary>
    /// One drag step of a block along its axis by the direction's x (horizontal) or y (vertical), at most
    /// <see cref="LargestStep"/>: up to three tries, halving the step each time. Returns null when the block moved,
    /// else the object of the last try's obstacle (the block back where it was).
    /// </summary>
    public static SceneObject? TryMoveSlider(SliderObject pSlider, Vector3 pDirection) =>
        mInstance?.TryMove(pSlider, pDirection);

    private SceneObject? TryMove(SliderObject pSlider, Vector3 pDirection)
    {
        var aBlock = pSlider.Object;
        var aStart = aBlock.LocalPosition;
        var aAmount = pSlider.mHorizontal ? pDirection.X : pDirection.Y;
        var aStep = MathF.Min(MathF.Abs(aAmount), LargestStep());
        SceneObject? aObstacle = null;
        for (var i = 0; i < StepTries; i++)
        {
            aBlock.LocalPosition = aStart;
            aObstacle = null;
            var aBlocked = true;
            if (aAmount > 0f)
            {
                aBlock.LocalPosition = aStart + (pSlider.mHorizontal ? new Vector3(aStep, 0f, 0f) : new Vector3(0f, aStep, 0f));
                aObstacle = pSlider.mHorizontal ? CollidesOnRightMovement(pSlider) : CollidesOnUpMovement(pSlider);
                aBlocked = aObstacle is not null;
            }
            else if (aAmount < 0f)
            {
                aBlock.LocalPosition = aStart - (pSlider.mHorizontal ? new Vector3(aStep, 0f, 0f) : new Vector3(0f, aStep, 0f));
                aObstacle = pSlider.mHorizontal ? CollidesOnLeftMovement(pSlider) : CollidesOnDownMovement(pSlider);
                aBlocked = aObstacle is not null;
            }
            if (!aBlocked) return null;
            aStep *= 0.5f;
        }
        aBlock.LocalPosition = aStart;
        return aObstacle;
    }

    public SceneObject? CollidesOnRightMovement(SliderObject pSlider) =>
        Collides(pSlider, static (o, s) => o.Max.X >= s.Max.X, mRightCollider1, mRightCollider2, mWinCollider);

    public SceneObject? CollidesOnLeftMovement(SliderObject pSlider) =>
        Collides(pSlider, static (o, s) => o.Max.X <= s.Max.X, mLeftCollider, null, null);

    public SceneObject? CollidesOnUpMovement(SliderObject pSlider) =>
        Collides(pSlider, static (o, s) => o.Max.Y >= s.Max.Y, mUpCollider, null, null);

    public SceneObject? CollidesOnDownMovement(SliderObject pSlider) =>
        Collides(pSlider, static (o, s) => o.Max.Y <= s.Max.Y, mDownCollider, null, null);

    /// <summary>
    /// The obstacle of a block at its trial place: the first other block (list order) whose box overlaps it on the
    /// side of the motion (by the boxes' maximum edges), else the first wall box of the direction that overlaps it.
    /// </summary>
    private SceneObject? Collides(SliderObject pSlider, Func<Bounds2D, Bounds2D, bool> pOnSide, Collider2D? pWall1, Collider2D? pWall2, Collider2D? pWall3)
    {
        if (pSlider.mCollider is null) return null;
        var aSelf = pSlider.mCollider.Bounds;
        foreach (var aOther in mAllSliders)
        {
            if (ReferenceEquals(aOther, pSlider) || !aOther.IsAlive() || aOther.mCollider is null) continue;
            var aBounds = aOther.mCollider.Bounds;
            if (aBounds.Intersects(aSelf) && pOnSide(aBounds, aSelf)) return aOther.Object;
        }
        if (Overlaps(pWall1, aSelf)) return pWall1!.Object;
        if (Overlaps(pWall2, aSelf)) return pWall2!.Object;
        if (Overlaps(pWall3, aSelf)) return pWall3!.Object;
        return null;
    }

    private static bool Overlaps(Collider2D? pWall, Bounds2D pBounds) => pWall.IsAlive() && pWall!.Bounds.Intersects(pBounds);

    // ---------------------------------------------------------------- snap

    /// <summary>
    /// Moves the block to the nearest place of its kind's table (on a tie the earlier entry); the main block goes to the
    /// exit instead when that is strictly nearer.
    /// </summary>
    public static void SnapToSquare(SliderObject pSlider)
    {
        var aTarget = SnapTarget(pSlider);
        if (aTarget is not { } aValue) return;
        var aBlock = pSlider.Object;
        var aLocal = aBlock.LocalPosition;
        var aTo = pSlider.mHorizontal ? aLocal with { X = aValue } : aLocal with { Y = aValue };
        aBlock.TweenMoveLocal(aTo, SnapTime).SetEase(Ease.InOutQuad);
    }

    /// <summary>Where <see cref="SnapToSquare"/> takes the block: a local x (horizontal) or y (vertical); null without a board.</summary>
    public static float? SnapTarget(SliderObject pSlider)
    {
        var aTable = SliderBoardManager.GetLocationArray((pSlider.mHorizontal, pSlider.mSize == 3) switch
        {
            (true, true) => "ThreeBlockHorizontalX",
            (true, false) => "TwoBlockHorizontalX",
            (false, true) => "ThreeBlockVerticalY",
            (false, false) => "TwoBlockVerticalY",
        });
        if (aTable is null || aTable.Length == 0) return null;
        var aLocal = pSlider.Object.LocalPosition;
        var aAt = pSlider.mHorizontal ? aLocal.X : aLocal.Y;
        var aBest = 999999f;
        var aTarget = aTable[0];
        foreach (var aEntry in aTable)
        {
            var aDistance = MathF.Abs(aEntry - aAt);
            if (aDistance >= aBest) continue;
            aBest = aDistance;
            aTarget = aEntry;
        }
        if (pSlider.mIsMain && MathF.Abs(SliderBoardManager.ExitX - aAt) < aBest) aTarget = SliderBoardManager.ExitX;
        return aTarget;
    }

    // ---------------------------------------------------------------- speed-driven move (offered, unused by the game)

    /// <summary>
    /// Moves the block by the frame time times <see cref="mMoveSpeed"/> along its axis, by the sign of the direction's
    /// component; keeps the new place when the yes-or-no test of that direction allows it. False for a zero component.
    /// </summary>
    public static bool MoveSlider(SliderObject pSlider, Vector3 pDirection) => mInstance?.Move(pSlider, pDirection) ?? false;

    private bool Move(SliderObject pSlider, Vector3 pDirection)
    {
        var aBlock = pSlider.Object;
        var aStart = aBlock.LocalPosition;
        var aAmount = pSlider.mHorizontal ? pDirection.X : pDirection.Y;
        if (aAmount == 0f)
        {
            aBlock.LocalPosition = aStart;
            return false;
        }
        var aDistance = MathF.Sign(aAmount) * Time.DeltaTime * mMoveSpeed;
        aBlock.LocalPosition = aStart + (pSlider.mHorizontal ? new Vector3(aDistance, 0f, 0f) : new Vector3(0f, aDistance, 0f));
        var aFree = (pSlider.mHorizontal, aAmount > 0f) switch
        {
            (true, true) => CanMoveRight(pSlider),
            (true, false) => CanMoveLeft(pSlider),
            (false, true) => CanMoveUp(pSlider),
            (false, false) => CanMoveDown(pSlider),
        };
        if (!aFree) aBlock.LocalPosition = aStart;
        return aFree;
    }

    public bool CanMoveRight(SliderObject pSlider) => CanMove(pSlider, static (o, s) => o.Max.X >= s.Max.X, mRightCollider1, mRightCollider2);

    public bool CanMoveLeft(SliderObject pSlider) => CanMove(pSlider, static (o, s) => o.Max.X <= s.Max.X, mLeftCollider, null);

    public bool CanMoveUp(SliderObject pSlider) => CanMove(pSlider, static (o, s) => o.Max.Y >= s.Max.Y, mUpCollider, null);

    public bool CanMoveDown(SliderObject pSlider) => CanMove(pSlider, static (o, s) => o.Max.Y <= s.Max.Y, mDownCollider, null);

    private bool CanMove(SliderObject pSlider, Func<Bounds2D, Bounds2D, bool> pOnSide, Collider2D? pWall1, Collider2D? pWall2)
    {
        if (pSlider.mCollider is null) return true;
        var aSelf = pSlider.mCollider.Bounds;
        foreach (var aOther in mAllSliders)
        {
            if (ReferenceEquals(aOther, pSlider) || !aOther.IsAlive() || aOther.mCollider is null) continue;
            var aBounds = aOther.mCollider.Bounds;
            if (CheckForIntersection(aBounds, aSelf) && pOnSide(aBounds, aSelf)) return false;
        }
        if (pWall1.IsAlive() && CheckForIntersection(pWall1!.Bounds, aSelf)) return false;
        if (pWall2.IsAlive() && CheckForIntersection(pWall2!.Bounds, aSelf)) return false;
        return true;
    }

    /// <summary>Whether two boxes overlap on x and on y, touching edges included.</summary>
    public static bool CheckForIntersection(Bounds2D pBound1, Bounds2D pBound2) =>
        pBound1.Min.X <= pBound2.Max.X && pBound1.Max.X >= pBound2.Min.X
        && pBound1.Min.Y <= pBound2.Max.Y && pBound1.Max.Y >= pBound2.Min.Y;
}
