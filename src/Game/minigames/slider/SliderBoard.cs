using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Game.Match3;

namespace Game.Minigames.Slider;

/// <summary>
/// The sliding-block board's object template, shared by the level scene and the mini-games scene: the board with its
/// <see cref="SliderBoardManager"/> and win particles, the playing field (frame, block parent, five wall boxes, exit
/// square) and the five block templates. Art comes from the sheet "Minigames/Slider".
/// <para>
/// Geometry, in the field's local units: cells 118 apart, columns centred at x -414 to 294, rows at y 359 (top) to -349;
/// the exit row is row 3 (y 5). Block boxes are <see cref="Margin"/> smaller than their cells on every side, because
/// the obstacle tests count touching boxes as overlapping and blocks at rest must not touch. The right walls leave row
/// 3 open; the exit square's box starts at x <see cref="ExitBoxLeft"/>, right of the main block's right edge half-way
/// between its last place and the exit (412.5 - margin), so a drag can carry it past the snap's half-way point, and it
/// overlaps the main block at the exit by far more than the physics' contact depth.
/// </para>
/// </summary>
public static class SliderBoard
{
    public const string SheetPath = "Minigames/Slider";

    /// <summary>Cell pitch and the box margin on every side of a block.</summary>
    public const float Cell = 118f, Margin = 4f;

    /// <summary>The field's edges (local units): 7 columns and 7 rows.</summary>
    public const float FieldLeft = -473f, FieldRight = 353f, FieldTop = 418f, FieldBottom = -408f;

    /// <summary>The exit row's centre and the exit square's box.</summary>
    public const float ExitRowY = 5f;
    public const float ExitBoxLeft = 430f, ExitBoxRight = 500f, ExitBoxHalfHeight = 45f;

    /// <summary>Where the exit square is drawn: the cell right of the last column, in the exit row.</summary>
    public const float ExitCellX = 412f;

    /// <summary>Inner edges of the walls.</summary>
    public const float WallLeft = -477f, WallRight = 357f, WallTop = 422f, WallBottom = -412f, WallThickness = 40f;

    /// <summary>The frame's width round the field, in the art.</summary>
    public const float FrameWidth = 24f;

    /// <summary>
    /// The field's scale and place on the board: the field with its frame is 874 units tall, more than the screen's 768,
    /// so it is drawn at 0.82 and shifted right of the HUD bar and centred on the screen's height once the board rests
    /// at (0, -30).
    /// </summary>
    public const float FieldScale = 0.82f;
    public static readonly Vector3 FieldOffset = new(103f, 26f, 0f);

    public const int OrderField = 0, OrderExit = 2, OrderBlock = 10, OrderHighlight = 11, OrderParticles = 20;

    /// <summary>Names of the field's objects.</summary>
    public const string FieldName = "SliderField", BlocksName = "Blocks", ExitName = "ExitSquare", FrameName = "Frame";

    /// <summary>Art set names of the sheet.</summary>
    public const string SetField = "slider/field", SetExit = "slider/exit", SetSpark = "slider/spark";

    public static string BlockSet(bool pHorizontal, int pLength, bool pMain) =>
        pMain ? "slider/main" : $"slider/{pLength}{(pHorizontal ? "h" : "v")}";

    public static string GlowSet(bool pHorizontal, int pLength) => $"slider/glow_{pLength}{(pHorizontal ? "h" : "v")}";

    public static readonly Prefab MainHorizontal = BlockTemplate("MainHorizontalSlider", true, 2, true);
    public static readonly Prefab TwoHorizontal = BlockTemplate("2HSlider", true, 2, false);
    public static readonly Prefab TwoVertical = BlockTemplate("2VSlider", false, 2, false);
    public static readonly Prefab ThreeHorizontal = BlockTemplate("3HSlider", true, 3, false);
    public static readonly Prefab ThreeVertical = BlockTemplate("3VSlider", false, 3, false);
    public static readonly Prefab Field = new(FieldName, BuildField);

    /// <summary>The board the hosts create for a sliding-block level.</summary>
    public static readonly Prefab Template = new("SliderBoard", Build);

    /// <summary>Builds the board on <paramref name="pBoard"/>: the manager with its templates and the win particles.</summary>
    public static void Build(SceneObject pBoard)
    {
        var aManager = pBoard.AddComponent<SliderBoardManager>();
        aManager.mMainHorizontalSlider = MainHorizontal;
        aManager.m2HSlider = TwoHorizontal;
        aManager.m2VSlider = TwoVertical;
        aManager.m3HSlider = ThreeHorizontal;
        aManager.m3VSlider = ThreeVertical;
        aManager.mSliderGameBoard = Field;
        aManager.mPsys = BuildParticles(pBoard);
    }

    /// <summary>A burst of sparks over the exit when the level is solved.</summary>
    private static ParticleSystem BuildParticles(SceneObject pBoard)
    {
        var aObject = new SceneObject("WinParticles", pBoard)
        {
            LocalPosition = FieldOffset + new Vector3(ExitCellX * FieldScale, ExitRowY * FieldScale, 0f),
        };
        var aParticles = aObject.AddComponent<ParticleSystem>();
        aParticles.PlayOnAwake = false;
        aParticles.Looping = false;
        aParticles.Duration = 1.2f;
        aParticles.EmissionRate = 0f;
        aParticles.AddBurst(0f, 60);
        aParticles.AddBurst(0.25f, 30);
        aParticles.StartLifetime = new FloatRange(0.6f, 1.2f);
        aParticles.StartSpeed = new FloatRange(120f, 420f);
        aParticles.StartSize = new FloatRange(14f, 30f);
        aParticles.EndSize = 0.3f;
        aParticles.EndAlpha = 0f;
        aParticles.StartColor = new Color(1f, 0.86f, 0.45f, 1f);
        aParticles.Blend = BlendMode.Additive;
        aParticles.SortingOrder = OrderParticles;
        aParticles.Sprite = First(SetSpark);
        return aParticles;
    }

    private static void BuildField(SceneObject pField)
    {
        pField.LocalPosition = FieldOffset;
        pField.LocalScale = new Vector3(FieldScale, FieldScale, 1f);
        var aController = pField.AddComponent<SliderController>();

        var aFrame = new SceneObject(FrameName, pField)
        {
            LocalPosition = new Vector3((FieldLeft + FieldRight) / 2f, (FieldTop + FieldBottom) / 2f, 0f),
        };
        var aFrameRenderer = aFrame.AddComponent<SpriteRenderer>();
        aFrameRenderer.Sprite = First(SetField);
        aFrameRenderer.DrawSize = new Vector2(FieldRight - FieldLeft + 2f * FrameWidth, FieldTop - FieldBottom + 2f * FrameWidth);
        aFrameRenderer.SortingOrder = OrderField;

        aController.mSliderParent = new SceneObject(BlocksName, pField);

        const float Far = 60f;
        aController.mLeftCollider = Wall(pField, "WallLeft", WallLeft - WallThickness, WallLeft, WallBottom - Far, WallTop + Far);
        aController.mRightCollider1 = Wall(pField, "WallRightUpper", WallRight, WallRight + WallThickness, ExitRowY + Cell / 2f, WallTop + Far);
        aController.mRightCollider2 = Wall(pField, "WallRightLower", WallRight, WallRight + WallThickness, WallBottom - Far, ExitRowY - Cell / 2f);
        aController.mUpCollider = Wall(pField, "WallUp", WallLeft - Far, WallRight + Far, WallTop, WallTop + WallThickness);
        aController.mDownCollider = Wall(pField, "WallDown", WallLeft - Far, WallRight + Far, WallBottom - WallThickness, WallBottom);

        var aExit = new SceneObject(ExitName, pField) { LocalPosition = new Vector3(ExitCellX, ExitRowY, 0f) };
        var aExitRenderer = aExit.AddComponent<SpriteRenderer>();
        aExitRenderer.Sprite = First(SetExit);
        aExitRenderer.DrawSize = new Vector2(Cell, Cell);
        aExitRenderer.SortingOrder = OrderExit;
        var aExitBox = aExit.AddComponent<BoxCollider2D>();
        aExitBox.Offset = new Vector2((ExitBoxLeft + ExitBoxRight) / 2f - ExitCellX, 0f);
        aExitBox.Size = new Vector2(ExitBoxRight - ExitBoxLeft, 2f * ExitBoxHalfHeight);
        var aSquare = aExit.AddComponent<SliderWinningSquare>();
        aSquare.mCollider = aExitBox;
        aController.mWinningSquare = aSquare;
    }

    private static BoxCollider2D Wall(SceneObject pField, string pName, float pLeft, float pRight, float pBottom, float pTop)
    {
        var aWall = new SceneObject(pName, pField) { LocalPosition = new Vector3((pLeft + pRight) / 2f, (pBottom + pTop) / 2f, 0f) };
        var aBox = aWall.AddComponent<BoxCollider2D>();
        aBox.Size = new Vector2(pRight - pLeft, pTop - pBottom);
        return aBox;
    }

    private static Prefab BlockTemplate(string pName, bool pHorizontal, int pLength, bool pMain) => new(pName, pBlock =>
    {
        pBlock.Tag = SliderWinningSquare.SliderTag;
        var aSize = pHorizontal ? new Vector2(pLength * Cell, Cell) : new Vector2(Cell, pLength * Cell);
        var aRenderer = pBlock.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = First(BlockSet(pHorizontal, pLength, pMain));
        aRenderer.DrawSize = aSize;
        aRenderer.SortingOrder = OrderBlock;
        var aBox = pBlock.AddComponent<BoxCollider2D>();
        aBox.Size = aSize - new Vector2(2f * Margin);
        var aGlow = new SceneObject("Highlight", pBlock);
        var aGlowRenderer = aGlow.AddComponent<SpriteRenderer>();
        aGlowRenderer.Sprite = First(GlowSet(pHorizontal, pLength));
        aGlowRenderer.DrawSize = aSize;
        aGlowRenderer.Blend = BlendMode.Additive;
        aGlowRenderer.SortingOrder = OrderHighlight;
        aGlowRenderer.Color = new Color(1f, 1f, 1f, 0f);
        aGlow.SetActive(false);
        var aSlider = pBlock.AddComponent<SliderObject>();
        aSlider.mSelfRenderer = aRenderer;
        aSlider.mAdditiveRenderer = aGlow;
        aSlider.mCollider = aBox;
        aSlider.mHorizontal = pHorizontal;
        aSlider.mSize = pLength;
        aSlider.mIsMain = pMain;
    });

    private static Sprite? First(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(SheetPath, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }
}
