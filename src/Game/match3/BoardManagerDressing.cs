using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;

namespace Game.Match3;

// The look of the board: square sprites and particle effects by kind, border pieces on the blocked squares round the
// playing area, corner stones at its outer corners, drop markers above the holy-water and weight drop squares, the
// shine that sweeps over the last squares to clear, and the clip that hides runes falling in above the board.
public sealed partial class BoardManager
{
    /// <summary>Sorting order of corner stones and drop markers.</summary>
    public const int OrderCornerAndMarker = 15;

    /// <summary>Sorting order of the border pieces on blocked squares.</summary>
    public const int OrderBorder = 10;

    /// <summary>The border piece of a corner stone and of a blocked square with four open neighbours.</summary>
    public const int CornerStonePiece = 12;
    public const int AllOpenPiece = 13;

    /// <summary>How far a corner stone sits beyond the corner square's edges, in world units.</summary>
    public const float CornerStoneOffset = 46f;

    /// <summary>The squares still to clear at or below which the shine starts sweeping.</summary>
    public const int ShineStartCount = 20;

    /// <summary>Seconds per frame of a square's shine.</summary>
    public const float ShineFrameTime = 0.2f;

    /// <summary>The size of a lock's middle image (the locked rune's picture) against the template's.</summary>
    public const float LockMiddleScale = 0.6f;

    /// <summary>The badge behind a lock's or flip-flop's counter (the sprite loader's array 4), or null.</summary>
    public Sprite? mCounterBadge;

    /// <summary>The timing and progress of the shine sweep over the last squares to clear.</summary>
    public struct BoardShineData
    {
        /// <summary>Seconds between two sweeps and between two counts.</summary>
        public float ShineInterval;

        /// <summary>Seconds between two steps of a sweep.</summary>
        public float ShineIntervalPerCol;

        public bool mShineDo;
        public float mShineTimer;
        public int mShineIx;

        /// <summary>0 idle, 1 first half, 2 second half.</summary>
        public int mShineState;

        public static BoardShineData Defaults => new() { ShineInterval = 6f, ShineIntervalPerCol = 0.02f };
    }

    public BoardShineData mBoardShineData = BoardShineData.Defaults;

    /// <summary>
    /// Particle templates by index: 0 for INVISIBLE, 1 for EXPLODER, 2 for the spear throwers, 3 for the three locks,
    /// 4 for the fire blowers.
    /// </summary>
    public Prefab?[] SquareParticleSystems = SquareParticles.Templates;

    /// <summary>The scale of the square template's middle image, measured with the square's size.</summary>
    public Vector3 mMiddleTemplateScale = Vector3.One;

    /// <summary>Per column, the clip that hides a rune falling in above that column's top edge (made at build).</summary>
    private readonly SpriteMask?[] mColumnClips = new SpriteMask?[Columns];

    /// <summary>Per column, the local height of the top edge of its topmost square that is not blocked (NaN: none).</summary>
    private readonly float[] mColumnTops = new float[Columns];

    // Dressing runs at the build and after hits, not every frame.
    private static string CounterText(int pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- squares

    /// <summary>Dresses a square by its current kind; true when the kind is not BLOCKED.</summary>
    public bool SetSquareSprites(Square? pSquare)
    {
        if (pSquare is null) return false;
        pSquare.FetchParts();
        if (pSquare.mCounterText is not null) pSquare.mCounterText.Text = string.Empty;
        pSquare.mTextCounterBG?.SetActive(false);
        // A pooled square may have carried a border piece.
        if (pSquare.mSpriteRenderer is not null) pSquare.mSpriteRenderer.SortingOrder = BoardPrefabs.OrderSquareBase;
        var aType = pSquare.mType;
        var aIx = (int)aType;
        var aBase = SpriteAt(SquareTypeSprites, aIx);
        var aMiddle = SpriteAt(SquareMiddleSprites, aIx);
        var aCover = SpriteAt(SquareCoverSprites, aIx);
        // Absolute, so a lock dressed again, or a pooled lock used again, is not shrunk twice.
        SetMiddleScale(pSquare, 1f);
        switch (aType)
        {
            case SquareType.LOCK_HOLY_WATER:
                pSquare.SetSprites(aBase, aMiddle, aCover, ParticleTemplate(3), null, 0f);
                ShowCover(pSquare);
                ShowCounter(pSquare, CounterText(pSquare.mSquareData.mLockRuneCount));
                break;
            case SquareType.LOCK_RUNE_NORMAL:
            case SquareType.LOCK_EXPLODER:
            {
                var aRuneFrames = RuneSpawner.GetRuneSpriteArray(pSquare.mSquareData.mLockRuneType);
                var aRunePicture = aRuneFrames is { Length: > 0 } ? aRuneFrames[0] : null;
                pSquare.SetSprites(aBase, aRunePicture, aCover, ParticleTemplate(3), null, 0f);
                ShowCover(pSquare);
                ShowCounter(pSquare, CounterText(pSquare.mSquareData.mLockRuneCount));
                SetMiddleScale(pSquare, LockMiddleScale);
                break;
            }
            case SquareType.FLIP_FLOP:
                pSquare.SetSprites(aBase, aMiddle, aCover, null, null, 0f);
                pSquare.ObjCover?.SetActive(false);
                if (pSquare.mCoverRenderer is not null) pSquare.mCoverRenderer.Color = Color.White;
                ShowCounter(pSquare, CounterText(pSquare.mSquareData.mCounterSpecialEffect));
                break;
            case SquareType.FIRE_BLOWER_UP:
                pSquare.SetSprites(aBase, aMiddle, aCover, ParticleTemplate(4), null, 90f);
                break;
            case SquareType.FIRE_BLOWER_RIGHT:
                pSquare.SetSprites(aBase, aMiddle, aCover, ParticleTemplate(4), null, 0f);
                break;
            case SquareType.FIRE_BLOWER_BOT:
                pSquare.SetSprites(aBase, aMiddle, aCover, ParticleTemplate(4), null, -90f);
                break;
            case SquareType.FIRE_BLOWER_LEFT:
                pSquare.SetSprites(aBase, aMiddle, aCover, ParticleTemplate(4), null, 180f);
                break;
            case SquareType.SPEAR_THROWER_UP:
            case SquareType.SPEAR_THROWER_RIGHT:
            case SquareType.SPEAR_THROWER_BOT:
            case SquareType.SPEAR_THROWER_LEFT:
                pSquare.SetSprites(aBase, aMiddle, null, ParticleTemplate(2), [aCover], 0f);
                break;
            default:
                var aTemplate = aType switch
                {
                    SquareType.INVISIBLE => ParticleTemplate(0),
                    SquareType.EXPLODER => ParticleTemplate(1),
                    _ => null,
                };
                pSquare.SetSprites(aBase, aMiddle, aCover, aTemplate, null, 0f);
                break;
        }
        return aType != SquareType.BLOCKED;
    }

    private Prefab? ParticleTemplate(int pIx) => pIx >= 0 && pIx < SquareParticleSystems.Length ? SquareParticleSystems[pIx] : null;

    private void SetMiddleScale(Square pSquare, float pFactor)
    {
        var aMiddle = pSquare.ObjRuneImage;
        if (aMiddle is null) return;
        var aScale = mMiddleTemplateScale;
        aMiddle.LocalScale = new Vector3(aScale.X * pFactor, aScale.Y * pFactor, aScale.Z);
    }

    private static void ShowCover(Square pSquare)
    {
        pSquare.ObjCover?.SetActive(true);
        if (pSquare.mCoverRenderer is not null) pSquare.mCoverRenderer.Color = Color.White;
    }

    /// <summary>Shows the counter badge (the board's badge when the template has no sprite there) with the text.</summary>
    private void ShowCounter(Square pSquare, string pText)
    {
        var aBackground = pSquare.mTextCounterBG;
        if (aBackground is not null)
        {
            aBackground.SetActive(true);
            var aRenderer = aBackground.GetComponent<SpriteRenderer>();
            if (aRenderer is not null && aRenderer.Sprite is null) aRenderer.Sprite = mCounterBadge;
        }
        if (pSquare.mCounterText is not null) pSquare.mCounterText.Text = pText;
    }

    // ---------------------------------------------------------------- borders

    /// <summary>The level record's square at row <paramref name="pY"/>, column <paramref name="pX"/> is blocked (outside the grid counts as blocked).</summary>
    private bool IsBlockedRecord(int pY, int pX) =>
        pY is < 0 or >= Rows || pX is < 0 or >= Columns || (SquareType)mSquareProps[pY, pX].mSquareType == SquareType.BLOCKED;

    /// <summary>The border piece (and the extra piece, or -1) for the open sides of a blocked square, and whether the piece is turned.</summary>
    public static (int Piece, int Extra, bool Turned) BorderPieceFor(bool pUp, bool pDown, bool pLeft, bool pRight) =>
        (pUp, pDown, pLeft, pRight) switch
        {
            (false, false, false, false) => (-1, -1, false),
            (false, false, false, true) => (0, -1, false),
            (false, false, true, false) => (0, -1, true),
            (false, false, true, true) => (0, 7, false),
            (false, true, false, false) => (6, -1, false),
            (false, true, false, true) => (2, -1, false),
            (false, true, true, false) => (3, -1, false),
            (false, true, true, true) => (11, -1, false),
            (true, false, false, false) => (1, -1, false),
            (true, false, false, true) => (5, -1, false),
            (true, false, true, false) => (4, -1, false),
            (true, false, true, true) => (10, -1, false),
            (true, true, false, false) => (1, 6, false),
            (true, true, false, true) => (8, -1, false),
            (true, true, true, false) => (9, -1, false),
            (true, true, true, true) => (AllOpenPiece, -1, false),
        };

    /// <summary>The border piece of the blocked square at row <paramref name="aI"/>, column <paramref name="aJ"/>, by its open neighbours.</summary>
    public void PlaceBorderSprites(int aI, int aJ)
    {
        if (aI is < 0 or >= Rows || aJ is < 0 or >= Columns || mBoardGrid[aI, aJ] is not { } aSquare) return;
        aSquare.FetchParts();
        if (aSquare.mSpriteRenderer is not null) aSquare.mSpriteRenderer.SortingOrder = OrderBorder;
        var (aPiece, aExtra, aTurned) = BorderPieceFor(
            pUp: !IsBlockedRecord(aI - 1, aJ), pDown: !IsBlockedRecord(aI + 1, aJ), pLeft: !IsBlockedRecord(aI, aJ - 1), pRight: !IsBlockedRecord(aI, aJ + 1));
        if (aPiece < 0) return;
        aSquare.SetSprite(SpriteAt(BorderSprites, aPiece), aTurned ? new Vector3(0f, 0f, 180f) : Vector3.Zero, Vector3.Zero, -1);
        if (aExtra < 0) return;
        var aObject = mSquarePool.Spawn(aSquare.Object);
        aObject.Name = "Square_" + aI + "_" + aJ + "_extraB";
        aObject.LocalScale = Vector3.One;
        if (aObject.GetComponent<Square>() is { } aPart)
        {
            // A pooled square may come back dressed as it was: only the piece shows, and it stops nothing.
            aPart.Reset();
            aPart.SetSprites(null, null, null, null, null, 0f);
            aPart.mTextCounterBG?.SetActive(false);
            if (aPart.mCounterText is not null) aPart.mCounterText.Text = string.Empty;
            if (aPart.mCollider is not null) aPart.mCollider.Enabled = false;
            if (aPart.mSpriteRenderer is not null) aPart.mSpriteRenderer.SortingOrder = OrderBorder;
            aPart.SetSprite(SpriteAt(BorderSprites, aExtra), Vector3.Zero, Vector3.Zero, -1);
        }
        if (BoardParent is not null) aObject.SetParent(BoardParent, pWorldPositionStays: false);
        aObject.LocalPosition = aSquare.Object.LocalPosition;
    }

    /// <summary>The corner stones of an open square at each outer corner of the playing area it stands at.</summary>
    public void PlaceCornerStones(Square pSquare, int pY, int pX)
    {
        var aW = mSquareSize.X * 0.5f + CornerStoneOffset;
        var aH = mSquareSize.Y * 0.5f + CornerStoneOffset;
        if (IsBlockedRecord(pY - 1, pX - 1) && IsBlockedRecord(pY, pX - 1) && IsBlockedRecord(pY - 1, pX)) PlaceCornerStone(pSquare.Object, -aW, aH);
        if (IsBlockedRecord(pY - 1, pX + 1) && IsBlockedRecord(pY, pX + 1) && IsBlockedRecord(pY - 1, pX)) PlaceCornerStone(pSquare.Object, aW, aH);
        if (IsBlockedRecord(pY + 1, pX - 1) && IsBlockedRecord(pY + 1, pX) && IsBlockedRecord(pY, pX - 1)) PlaceCornerStone(pSquare.Object, -aW, -aH);
        if (IsBlockedRecord(pY + 1, pX + 1) && IsBlockedRecord(pY + 1, pX) && IsBlockedRecord(pY, pX + 1)) PlaceCornerStone(pSquare.Object, aW, -aH);
    }

    /// <summary>One corner stone next to <paramref name="BorderTile"/>, at the offset from its centre.</summary>
    public void PlaceCornerStone(SceneObject BorderTile, float pXOffset, float pYOffset) =>
        PlaceCornerPiece(BorderTile, "CornerStone", 1.25f, SpriteAt(BorderSprites, CornerStonePiece), pXOffset, pYOffset);

    /// <summary>A drop marker above <paramref name="BorderTile"/>: sprite <paramref name="pIx"/> of the extras, added to the marker list.</summary>
    public void PlaceDropIndicator(SceneObject BorderTile, float pXOffset, float pYOffset, int pIx) =>
        ObjIndicatorHeavyWater.Add(PlaceCornerPiece(BorderTile, "DropMarker", 0.75f, SpriteAt(SpritesExtra, pIx), pXOffset, pYOffset));

    /// <summary>One picture from the corner pool, placed by its square and then moved under the board parent where it stands.</summary>
    private SceneObject PlaceCornerPiece(SceneObject pTile, string pName, float pScale, Sprite? pSprite, float pXOffset, float pYOffset)
    {
        var aPiece = mBorderCornerPool.Spawn(pTile);
        aPiece.Name = pName;
        aPiece.LocalScale = new Vector3(pScale, pScale, 1f);
        var aRenderer = aPiece.GetComponent<SpriteRenderer>();
        if (aRenderer is not null)
        {
            aRenderer.Sprite = pSprite;
            aRenderer.SortingOrder = OrderCornerAndMarker;
            aRenderer.Alpha = 1f;
        }
        aPiece.LocalPosition = new Vector3(pXOffset, pYOffset, 0f);
        // Under the board parent where it stands: the square is upright at scale 1 under the parent, so the place
        // is the square's plus the offset, whatever the parent's own turn and scale (the board may be sliding in).
        if (BoardParent is not null && pTile.Parent == BoardParent)
        {
            aPiece.SetParent(BoardParent);
            aPiece.LocalPosition = pTile.LocalPosition + new Vector3(pXOffset, pYOffset, 0f);
        }
        else if (BoardParent is not null)
        {
            aPiece.SetParent(BoardParent, pWorldPositionStays: true);
        }
        return aPiece;
    }

    // ---------------------------------------------------------------- shine

    /// <summary>One step of the shine: a count every 6 s until 20 or fewer squares are left, then a diagonal sweep every 6 s.</summary>
    public void UpdateShine(float pDt)
    {
        ref var aShine = ref mBoardShineData;
        aShine.mShineTimer -= pDt;
        if (aShine.mShineTimer > 0f) return;
        if (!aShine.mShineDo)
        {
            aShine.mShineTimer = aShine.ShineInterval;
            if (CountSquaresToClear() <= ShineStartCount) aShine.mShineDo = true;
            return;
        }
        aShine.mShineTimer = aShine.ShineIntervalPerCol;
        aShine.mShineIx++;
        switch (aShine.mShineState)
        {
            case 0:
                aShine.mShineIx = 2;
                aShine.mShineState = 1;
                ShineFirstHalf(2);
                break;
            case 1:
                if (aShine.mShineIx > 17)
                {
                    aShine.mShineIx = 3;
                    aShine.mShineState = 2;
                    ShineSecondHalf(3);
                }
                else
                {
                    ShineFirstHalf(aShine.mShineIx);
                }
                break;
            case 2:
                if (aShine.mShineIx > 12)
                {
                    aShine.mShineTimer = aShine.ShineInterval;
                    aShine.mShineIx = 0;
                    aShine.mShineState = 0;
                }
                else if (aShine.mShineIx != 12)
                {
                    ShineSecondHalf(aShine.mShineIx);
                }
                break;
        }
    }

    private int CountSquaresToClear()
    {
        var aCount = 0;
        for (var y = 2; y <= 12; y++)
        {
            for (var x = 2; x <= 17; x++)
            {
                if (mBoardGrid[y, x] is { } aSquare && HelpersGame.SquareIsUnFlipped(aSquare.mType)) aCount++;
            }
        }
        return aCount;
    }

    /// <summary>The diagonal from (2, <paramref name="pColumn"/>) down to the left, as far as row 12 or column 2.</summary>
    private void ShineFirstHalf(int pColumn)
    {
        for (int y = 2, x = pColumn; y <= 12 && x >= 2; y++, x--)
        {
            if (mBoardGrid[y, x] is { } aSquare && HelpersGame.SquareIsUnFlipped(aSquare.mType)) aSquare.DoShine(ShineFrameTime);
        }
    }

    /// <summary>The diagonal from (<paramref name="pRow"/>, 16) down to the left, as far as column 2 or row 11.</summary>
    private void ShineSecondHalf(int pRow)
    {
        for (int y = pRow, x = 16; x >= 2 && y <= 11; y++, x--)
        {
            if (mBoardGrid[y, x] is { mType: SquareType.COVERED or SquareType.COVERED_TWICE or SquareType.STICKY or SquareType.STICKY_TWICE or SquareType.INVISIBLE } aSquare)
            {
                aSquare.DoShine(ShineFrameTime);
            }
        }
    }

    // ---------------------------------------------------------------- the clip above the board

    /// <summary>
    /// Sets up one clip per column under the board parent: it shows everything below the top edge of the column's
    /// topmost square that is not blocked, across the whole board, so a rune falling in from above that edge stays
    /// hidden until it enters.
    /// </summary>
    private void BuildColumnClips()
    {
        var aParent = BoardParent;
        if (aParent is null) return;
        var aWidth = (Columns + 4) * mSquareSize.X;
        var aBottom = mStartY - (Rows + 1) * mSquareSize.Y;
        for (var x = 0; x < Columns; x++)
        {
            var aTopRow = -1;
            for (var y = 0; y < Rows && aTopRow < 0; y++)
            {
                if (!IsBlockedRecord(y, x)) aTopRow = y;
            }
            var aTop = aTopRow < 0 ? mStartY + 0.5f * mSquareSize.Y : mStartY - aTopRow * mSquareSize.Y + 0.5f * mSquareSize.Y;
            mColumnTops[x] = aTop;
            var aClip = mColumnClips[x];
            if (aClip is null || !aClip.Alive)
            {
                aClip = new SceneObject("TopClip_" + x, aParent).AddComponent<SpriteMask>();
                mColumnClips[x] = aClip;
            }
            aClip.Pivot = new Vector2(0.5f, 1f);
            aClip.Size = new Vector2(aWidth, aTop - aBottom);
            aClip.Object.LocalPosition = new Vector3(mStartX + 9f * mSquareSize.X, aTop, 0f);
        }
    }

    /// <summary>
    /// The clip for a rune that starts a move at <paramref name="pLocal"/> (local to the board parent): its column's,
    /// when the rune reaches above that column's top edge; null when it starts inside the board.
    /// </summary>
    internal SpriteMask? ClipForRuneAt(Vector3 pLocal)
    {
        var aColumn = (int)MathF.Round((pLocal.X - mStartX) / mSquareSize.X);
        if (aColumn is < 0 or >= Columns) return null;
        var aClip = mColumnClips[aColumn];
        if (aClip is null || !aClip.Alive) return null;
        return pLocal.Y + 0.5f * mSquareSize.Y > mColumnTops[aColumn] + 0.5f ? aClip : null;
    }

    /// <summary>Gives a rune placed on its way in the clip of where it starts.</summary>
    private void ClipIncomingRune(Rune? pRune, bool pInComing)
    {
        if (pRune is null || !pInComing || !pRune.Alive) return;
        var aClip = ClipForRuneAt(pRune.Object.LocalPosition);
        if (aClip is not null) pRune.SetClip(aClip);
    }

    // ---------------------------------------------------------------- particle templates

    /// <summary>The default particle templates of the square kinds that have an effect.</summary>
    public static class SquareParticles
    {
        public static readonly Prefab?[] Templates =
        [
            new("Psys_Invisible", static o => Build(o, new Color(0.75f, 0.85f, 1f, 0.7f), 1.5f, 3f, 6f, 18f, 1.6f, 90f, 360f, 22f)),
            new("Psys_Exploder", static o => Build(o, new Color(1f, 0.55f, 0.2f, 0.9f), 3f, 2f, 5f, 30f, 0.8f, 90f, 80f, 14f)),
            new("Psys_Spear", static o => Build(o, new Color(1f, 0.95f, 0.7f, 1f), 0f, 2f, 4f, 90f, 0.35f, 90f, 40f, 6f, 14)),
            new("Psys_Lock", static o => Build(o, new Color(1f, 1f, 0.85f, 0.9f), 1f, 2f, 4f, 10f, 1.2f, 90f, 360f, 24f)),
            new("Psys_FireBlower", static o => Build(o, new Color(1f, 0.6f, 0.15f, 1f), 0f, 5f, 10f, 120f, 0.5f, 0f, 30f, 6f, 24)),
        ];

        /// <summary>A small particle system on the board's square layer; a rate of 0 makes one that only bursts when the square fires.</summary>
        private static void Build(SceneObject pObject, Color pColour, float pRate, float pSizeMin, float pSizeMax, float pSpeed,
            float pLifetime, float pDirection, float pSpread, float pRadius, int pBurst = 0)
        {
            var aSystem = pObject.AddComponent<ParticleSystem>();
            aSystem.StartColor = pColour;
            aSystem.StartSize = new FloatRange(pSizeMin, pSizeMax);
            aSystem.StartSpeed = new FloatRange(pSpeed * 0.6f, pSpeed);
            aSystem.StartLifetime = new FloatRange(pLifetime * 0.7f, pLifetime);
            aSystem.EmissionRate = pRate;
            aSystem.Direction = pDirection;
            aSystem.Spread = pSpread;
            aSystem.ShapeRadius = pRadius;
            aSystem.EndAlpha = 0f;
            aSystem.EndSize = 0.4f;
            aSystem.MaxParticles = 32;
            aSystem.SortingOrder = BoardPrefabs.OrderSquareShine;
            if (pBurst <= 0) return;
            aSystem.Looping = false;
            aSystem.PlayOnAwake = false;
            aSystem.Duration = 0.2f;
            aSystem.AddBurst(0f, pBurst);
        }
    }
}
