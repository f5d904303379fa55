using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Game.Framework;
using Game.Match3;

namespace Game.Minigames;

/// <summary>
/// The memory board's template, shared by the level scene and the mini-games scene: the board object with its
/// background and the cards' parent, and the card template (back, face, picture, hover highlight, celebration
/// particles and the collider that takes the pointer). The art comes from the sheet "Minigames/Memory" (manifest
/// <see cref="ManifestPath"/>); missing art is logged by the loader and leaves the cards blank.
/// </summary>
public sealed partial class MemoryBoardManager
{
    /// <summary>The manifest of the board's sheet (a text resource) and the sheet's image.</summary>
    public const string ManifestPath = "Minigames/Memory";

    /// <summary>Pictures the sheet holds, so a 30-card deal never repeats one.</summary>
    public const int PictureCount = 18;

    public const float CardSize = 112f;
    public const float PictureSize = 84f;

    /// <summary>The background sizes: 30 cards (6 x 5), 24 cards (6 x 4), any other count (4 x 5).</summary>
    public static readonly Vector2[] BoardSizes = [new(784f, 660f), new(784f, 536f), new(536f, 660f)];

    /// <summary>
    /// The physics layer of the cards: it touches no layer, so the side-by-side cards keep no contacts; the pointer
    /// still finds them. (Layers 8 and 9 are the match-3 squares' and the effect arrows', which touch each other.)
    /// </summary>
    public const int CardLayer = 13;

    // Sorting orders on the default layer, over the level's background.
    public const int OrderBoard = 0;
    public const int OrderBack = 10;
    public const int OrderFace = 11;
    public const int OrderPicture = 12;
    public const int OrderHighlight = 13;
    public const int OrderParticles = 14;

    /// <summary>The board, shared by both scenes.</summary>
    public static readonly Prefab Template = new("MemoryBoard", BuildBoard);

    /// <summary>One card.</summary>
    public static readonly Prefab CardTemplate = new("MemoryCard", BuildCard);

    /// <summary>
    /// The level host's set-up of a memory level: 30 cards at difficulty 1, else 24, then the deal. Returns the board's
    /// contract, or null when the object holds no memory board.
    /// </summary>
    public static IMiniGame? Setup(SceneObject pBoard, int pDifficulty, LevelData pLevel)
    {
        var aManager = pBoard.GetComponent<MemoryBoardManager>();
        if (aManager is null) return null;
        aManager.mGridSize = pDifficulty == 1 ? GridSize.Max : GridSize.Mid;
        aManager.Init();
        return aManager;
    }

    private static void BuildBoard(SceneObject pBoard)
    {
        for (var aLayer = 0; aLayer < 32; aLayer++) pBoard.Runtime.Physics.IgnoreLayerCollision(CardLayer, aLayer);
        var aBackground = new SceneObject("Background", pBoard).AddComponent<SpriteRenderer>();
        aBackground.SortingOrder = OrderBoard;
        var aCards = new SceneObject("Cards", pBoard);
        var aManager = pBoard.AddComponent<MemoryBoardManager>();
        aManager.mSelf = aCards;
        aManager.mSelfBackground = aBackground;
        aManager.mCardTemplate = CardTemplate;
        aManager.mBoardSizes = (Vector2[])BoardSizes.Clone();
        var aPictures = new Sprite?[PictureCount];
        for (var i = 0; i < PictureCount; i++) aPictures[i] = Art("memory/picture/" + i);
        aManager.mAllFlipCardPictures = aPictures;
        aManager.mBackFlipCardPictures = [Art("memory/back/0"), Art("memory/back/1")];
        aManager.mBoardBackgrounds = [Art("memory/board/0"), Art("memory/board/1"), Art("memory/board/2")];
    }

    private static void BuildCard(SceneObject pCard)
    {
        pCard.Layer = CardLayer;
        var aCard = pCard.AddComponent<FlipCards>();
        aCard.mSelf = pCard;
        aCard.mBackImgSize = new Vector2(CardSize, CardSize);
        aCard.mFrontImgSize = new Vector2(PictureSize, PictureSize);
        aCard.mSprtRndrrBackImg = Renderer(pCard, "Back", OrderBack, null);
        aCard.mSprtRndrrFaceImg = Renderer(pCard, "Face", OrderFace, Art("memory/face"));
        aCard.mSprtRndrrFaceImg.DrawSize = new Vector2(CardSize, CardSize);
        // Face up the card is drawn mirrored (turned by 180 about y): the face and the picture are drawn flipped back.
        aCard.mSprtRndrrFaceImg.FlipX = true;
        aCard.mSprtRndrrFrontImg = Renderer(pCard, "Picture", OrderPicture, null);
        aCard.mSprtRndrrFrontImg.FlipX = true;
        var aHighlight = Renderer(pCard, "Highlight", OrderHighlight, Art("memory/highlight"));
        aHighlight.Blend = BlendMode.Additive;
        aHighlight.DrawSize = new Vector2(CardSize + 16f, CardSize + 16f);
        aHighlight.Object.SetActive(false);
        aCard.mAdditiveRenderer = aHighlight.Object;
        var aCollider = pCard.AddComponent<BoxCollider2D>();
        aCollider.Size = new Vector2(CardSize, CardSize);
        aCollider.IsTrigger = true;
        aCard.mCollider = aCollider;
        aCard.mCelebrateParticle = Celebration(pCard);
    }

    private static SpriteRenderer Renderer(SceneObject pCard, string pName, int pOrder, Sprite? pSprite)
    {
        var aRenderer = new SceneObject(pName, pCard).AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = pOrder;
        aRenderer.Sprite = pSprite;
        return aRenderer;
    }

    /// <summary>A short burst of golden sparks, played when the card's pair is found and at the win.</summary>
    private static ParticleSystem Celebration(SceneObject pCard)
    {
        var aParticles = new SceneObject("Celebrate", pCard).AddComponent<ParticleSystem>();
        aParticles.SortingOrder = OrderParticles;
        aParticles.Blend = BlendMode.Additive;
        aParticles.PlayOnAwake = false;
        aParticles.Looping = false;
        aParticles.Duration = 0.6f;
        aParticles.EmissionRate = 0f;
        aParticles.AddBurst(0f, 14);
        aParticles.StartLifetime = new FloatRange(0.45f, 0.8f);
        aParticles.StartSpeed = new FloatRange(90f, 190f);
        aParticles.StartSize = new FloatRange(14f, 24f);
        aParticles.EndSize = 0.3f;
        aParticles.EndAlpha = 0f;
        aParticles.ShapeRadius = 30f;
        aParticles.WorldSpace = true;
        aParticles.StartColor = new Color(1f, 0.86f, 0.45f, 1f);
        aParticles.Sprite = Art("memory/particle");
        return aParticles;
    }

    private static Sprite? Art(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(ManifestPath, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }
}
