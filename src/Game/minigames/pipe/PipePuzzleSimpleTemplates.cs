/*
 * Builds the object tree of a pipe level in code and supplies the prefabs from which its squares
 * and pieces are instantiated. Build first creates components and children, then links them
 * through their public fields, so the controller ends up holding the model, board, inventory,
 * dragger and piece maker. Background and Sparkles run as helpers inside Build, while BuildSquare
 * and BuildPipe are handed to prefabs; CreatePipe later instantiates the piece prefab and gives
 * each copy its id and sprites. No puzzle is loaded here: the model stays empty until its
 * LoadLevelData is called.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Game.Framework;

namespace Norvex;

/// <summary>
/// The pipe board object the level host creates for a pipe level: the controller with the model, the input handler,
/// the dragger and the piece maker on the root, the board (its background and its squares) and the inventory (its
/// background, whose collider carries the inventory's tag, and its slots) as children, and the win sparkles.
/// <para>
/// The engine draws by sorting order only, so the orders decide what lies on top: a carried piece above placed ones,
/// placed pieces above the squares, the squares above the backgrounds. Squares and pieces sit on
/// <see cref="PipePuzzleSimpleBoard.PipeLayer"/>, which collides with nothing (they are only queried by rays).
/// </para>
/// </summary>
public static class PipePuzzleSimpleTemplates
{
    /// <summary>
    /// A glow is drawn one above its piece, so a placed piece takes 6 and 7 and a carried one 30
    /// and 31. Any new order must leave those second values free: the label at 9 clears a placed
    /// piece's glow, and the sparkles at 40 clear a carried one's.
    /// </summary>
    public const int OrderBackground = 0, OrderSquare = 2, OrderPlaced = 6, OrderLabel = 9, OrderCarried = 30, OrderSparkles = 40;

    /// <summary>The board's border round its squares, and the inventory's round its slots.</summary>
    public static readonly Vector2 BorderOffset = new(40f, 40f);

    public const string RootName = "PipePuzzleSimple", BoardName = "PipeBoard", InventoryName = "PipeInventory";
    public const string BaseName = "BaseBoard", BackgroundName = "InvBG", SparklesName = "GameEndSparkles", DraggerName = "PieceDragger";

    public static readonly Prefab Square = new("Square", BuildSquare);
    public static readonly Prefab Pipe = new("Pipe", BuildPipe);

    /// <summary>The board the host creates for a pipe level.</summary>
    public static readonly Prefab Template = new(RootName, Build);

    public static void Build(SceneObject pRoot)
    {
        PipePuzzleSimpleBoard.IsolateLayer(pRoot.Runtime.Physics);
        var aModel = pRoot.AddComponent<PipePuzzleSimplePlayerModel>();
        var aInput = pRoot.AddComponent<PipePuzzleSimpleInputHandler>();
        var aCreator = pRoot.AddComponent<PipePuzzleSimplePipeCreator>();
        var aSprites = pRoot.AddComponent<SpritesLoaderHelper>();
        // CreatePipe picks sets by position (0 normal, 1 connected, 2 glow), so their order
        // matters. A missing set or sprite yields a null sprite there, not an exception.
        aSprites.mArrays = PipeSprites.PieceSets();
        aCreator.SpritesLoader = aSprites;
        aCreator.PipeTemplate = Pipe;
        // The dragger gets a child object of its own because SetDraggedPiece parents the carried
        // piece to it, which keeps that piece out of the board's and the inventory's children.
        var aDragger = new SceneObject(DraggerName, pRoot).AddComponent<PipePuzzleSimplePipeDragger>();
        var aController = pRoot.AddComponent<PipePuzzleSimpleController>();
        // The input handler is added before the controller exists, so this link can only be made
        // now.
        aInput.mController = aController;

        var aBoardObject = new SceneObject(BoardName, pRoot);
        var aBoard = aBoardObject.AddComponent<PipePuzzleSimpleBoard>();
        aBoard.BaseBoard = new SceneObject(BaseName, aBoardObject);
        // The null tag leaves the board's background without a collider; on the board, the squares
        // and pieces carry the colliders.
        aBoard.InvBG = Background(aBoardObject, PipeArtNames.SetBoardBackground, null);
        aBoard.SquareTemplate = Square;
        aBoard.BgBorderOffset = BorderOffset;
        aBoard.Transparency = PipeSprites.First(PipeArtNames.SetClear);
        aBoard.mPipeCreator = aCreator;

        var aInventoryObject = new SceneObject(InventoryName, pRoot);
        var aInventory = aInventoryObject.AddComponent<PipePuzzleSimpleInventory>();
        aInventory.InvBG = Background(aInventoryObject, PipeArtNames.SetInventoryBackground, PipePuzzleSimpleBoard.InventoryColliderTag);
        aInventory.BaseBoard = new SceneObject(BaseName, aInventoryObject);
        aInventory.SquareTemplate = Square;
        aInventory.InventoryBase = PipeSprites.First(PipeArtNames.SetSlot);
        aInventory.BgBorderOffset = BorderOffset;
        aInventory.mPipeCreator = aCreator;

        aController.DataModel = aModel;
        aController.BoardDisplay = aBoard;
        aController.Inventory = aInventory;
        aController.PieceDragger = aDragger;
        aController.PipeCreator = aCreator;
        aController.GameEndSparkles = Sparkles(aBoardObject);
    }

    /// <summary>A background picture (scaled to its panel's size by the build); the inventory's carries its tagged collider.</summary>
    private static SpriteRenderer Background(SceneObject pParent, string pSet, string? pColliderTag)
    {
        var aObject = new SceneObject(BackgroundName, pParent);
        var aRenderer = aObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = PipeSprites.First(pSet);
        aRenderer.SortingOrder = OrderBackground;
        if (pColliderTag is not null)
        {
            aObject.Tag = pColliderTag;
            aObject.Layer = PipePuzzleSimpleBoard.PipeLayer;
            // The box takes its size from the renderer's bounds, so the sprite must already be
            // assigned. It sits on the same object as the picture, whose scale the build changes
            // later.
            aObject.AddComponent<BoxCollider2D>().Size = aRenderer.LocalBounds.Size;
        }
        return aRenderer;
    }

    private static ParticleSystem Sparkles(SceneObject pBoard)
    {
        var aParticles = new SceneObject(SparklesName, pBoard).AddComponent<ParticleSystem>();
        aParticles.PlayOnAwake = false;
        aParticles.Looping = false;
        aParticles.Duration = 1.5f;
        // With a zero rate the particles come from the two bursts alone: 80 at the start and 40 at
        // 0.3, 120 per play. The longest-lived of the second burst ends at 0.3 + 1.4 = 1.7, later
        // than the 1.5 duration.
        aParticles.EmissionRate = 0f;
        aParticles.AddBurst(0f, 80);
        aParticles.AddBurst(0.3f, 40);
        aParticles.StartLifetime = new FloatRange(0.7f, 1.4f);
        aParticles.StartSpeed = new FloatRange(150f, 480f);
        aParticles.StartSize = new FloatRange(12f, 28f);
        aParticles.EndSize = 0.3f;
        aParticles.EndAlpha = 0f;
        aParticles.StartColor = new Color(0.5f, 0.95f, 1f, 1f);
        aParticles.Blend = BlendMode.Additive;
        aParticles.SortingOrder = OrderSparkles;
        aParticles.Sprite = PipeSprites.First(PipeArtNames.SetSpark);
        return aParticles;
    }

    /// <summary>
    /// Builds the square shared by the board and the inventory, since both receive the same prefab;
    /// a change here alters grid squares and slots alike.
    /// </summary>
    private static void BuildSquare(SceneObject pSquare)
    {
        pSquare.Tag = PipePuzzleSimpleBoard.BoardColliderTag;
        pSquare.Layer = PipePuzzleSimpleBoard.PipeLayer;
        var aRenderer = pSquare.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = PipeSprites.First(PipeArtNames.SetSquare);
        aRenderer.DrawSize = new Vector2(PipeArtNames.SquareSize, PipeArtNames.SquareSize);
        aRenderer.SortingOrder = OrderSquare;
        var aBox = pSquare.AddComponent<BoxCollider2D>();
        // The box equals the drawn size, so rays hit exactly the area the square covers; change
        // both together.
        aBox.Size = new Vector2(PipeArtNames.SquareSize, PipeArtNames.SquareSize);
        var aLabelObject = new SceneObject("Count", pSquare) { LocalPosition = new Vector3(21f, -20f, 0f) };
        var aLabel = aLabelObject.AddComponent<TextRenderer>();
        aLabel.FontSize = 20f;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.OutlineColor = Color.Black;
        aLabel.OutlineWidth = 2f;
        aLabel.SortingOrder = OrderLabel;
        // The count label starts inactive and stays hidden until other code switches its object
        // on.
        aLabelObject.SetActive(false);
        var aSquare = pSquare.AddComponent<PipePuzzleSimpleBoardSquare>();
        aSquare.Renderer = aRenderer;
        aSquare.mCollider = aBox;
        aSquare.mTextMesh = aLabel;
    }

    /// <summary>
    /// Builds a blank piece: the id stays -1 and the main renderer has no sprite until CreatePipe
    /// fills them in. The resting scale is not set here either, so it keeps its default of one and
    /// hovering enlarges the piece to 1.2.
    /// </summary>
    private static void BuildPipe(SceneObject pPipe)
    {
        pPipe.Tag = PipePuzzleSimpleBoard.PipeTag;
        pPipe.Layer = PipePuzzleSimpleBoard.PipeLayer;
        var aRenderer = pPipe.AddComponent<SpriteRenderer>();
        aRenderer.DrawSize = new Vector2(PipeArtNames.PieceSize, PipeArtNames.PieceSize);
        aRenderer.SortingOrder = OrderPlaced;
        var aBox = pPipe.AddComponent<BoxCollider2D>();
        aBox.Size = new Vector2(PipeArtNames.PieceSize, PipeArtNames.PieceSize);
        var aGlowObject = new SceneObject("Glow", pPipe);
        var aGlow = aGlowObject.AddComponent<SpriteRenderer>();
        aGlow.DrawSize = new Vector2(PipeArtNames.PieceSize, PipeArtNames.PieceSize);
        // This outline remains for ids that CreatePipe gives no glow of their own; ids from 1 to
        // LastEndPointId have it replaced there and the glow object rotated to match.
        aGlow.Sprite = PipeSprites.Frames(PipeArtNames.SetGlow) is { Length: > 3 } aOutlines ? aOutlines[2] : null;
        aGlow.Blend = BlendMode.Additive;
        // Alpha starts at 0, so activating the glow object does not by itself show the outline;
        // ToggleGlow also starts the flasher, which works on this renderer.
        aGlow.Color = new Color(0.6f, 1f, 1f, 0f);
        aGlow.SortingOrder = OrderPlaced + 1;
        var aFlasher = aGlowObject.AddComponent<SpriteFlashHelper>();
        aFlasher.SpriteToFlash = aGlow;
        aFlasher.MaxAlpha = 0.9f;
        aFlasher.FlashTime = 0.4f;
        aGlowObject.SetActive(false);
        var aPiece = pPipe.AddComponent<PipePuzzleSimplePipe>();
        // The piece's methods silently skip a renderer, glow, collider or flasher that is missing,
        // so a forgotten link here raises no error and shows only as an effect that does not
        // happen.
        aPiece.mRenderer = aRenderer;
        aPiece.mGlow = aGlow;
        aPiece.mCollider = aBox;
        aPiece.mGlowFlasher = aFlasher;
        aPiece.SortingOrderOnPlacement = OrderPlaced;
        aPiece.SortingOrderOnMouse = OrderCarried;
    }
}
