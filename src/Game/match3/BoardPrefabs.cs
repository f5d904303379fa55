using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The object templates of the match-3 board: the square with its display parts, the border and corner piece, and
/// the rune with its three images. They carry no art; the board and the spawner give them their sprites.
/// </summary>
public static class BoardPrefabs
{
    /// <summary>Width and height of one square in world units.</summary>
    public const float SquareSize = 56f;

    // Sorting orders on the "Default" layer: squares under runes, covers (sticky webs, flip-flop shells) over them.
    public const int OrderSquareBase = 0;
    public const int OrderSquareMiddle = 1;
    public const int OrderSquareHighlight = 2;
    public const int OrderSquareShine = 3;
    public const int OrderRuneBase = 30;
    public const int OrderRuneSmall = 31;
    public const int OrderRuneShine = 32;
    public const int OrderRuneOverlay = 33;
    public const int OrderSquareCover = 40;

    // A counter (a lock's, a flip-flop's) over its square's cover; those squares never hold a rune.
    public const int OrderCounterBackground = 41;
    public const int OrderCounterText = 42;

    /// <summary>
    /// The physics layer of the squares. Squares never touch each other (the board sets this layer to ignore itself),
    /// so the side-by-side colliders of a board keep no contacts between them; queries still find them.
    /// </summary>
    public const int SquareLayer = 8;

    /// <summary>Where a square's counter and its badge sit, local to the square.</summary>
    public static readonly Vector3 CounterPlace = new(17f, 17f, 0f);

    /// <summary>A board square: its own renderer and collider, and the highlight, shine, middle image, cover and counter.</summary>
    public static readonly Prefab Square = new("Square", BuildSquare);

    /// <summary>A border piece, corner stone or drop marker: one sprite.</summary>
    public static readonly Prefab BorderCorner = new("BorderCorner", static pObject => pObject.AddComponent<SpriteRenderer>());

    /// <summary>The holder of the two power buttons beside the board, with both buttons.</summary>
    public static readonly Prefab PowerButtons = new("RunePowersDisplay", RunePowersDisplay.Build);

    /// <summary>The look of a selected rune.</summary>
    public static readonly Material RuneSelected = new("RuneSelected");

    /// <summary>A rune: its own renderer (the overlay of the matcher modifiers) and the base, small and shine images, each with a frame animator.</summary>
    public static readonly Prefab Rune = new("Rune", BuildRune);

    private static void BuildRune(SceneObject pObject)
    {
        pObject.AddComponent<SpriteRenderer>().SortingOrder = OrderRuneOverlay;
        pObject.GetComponent<SpriteRenderer>()!.Enabled = false;
        pObject.AddComponent<SpriteAnimSimpleNx>();
        var aRune = pObject.AddComponent<Rune>();
        pObject.LocalScale = new Vector3(aRune.BaseScale, aRune.BaseScale, aRune.BaseScale);
        aRune.ObjBaseSprite = AnimatedChild(pObject, "Base", OrderRuneBase);
        aRune.ObjSmallSprite = AnimatedChild(pObject, "Small", OrderRuneSmall);
        aRune.ObjShine = AnimatedChild(pObject, "Shine", OrderRuneShine);
    }

    private static SceneObject AnimatedChild(SceneObject pParent, string pName, int pOrder)
    {
        var aChild = Child(pParent, pName, pOrder);
        aChild.GetComponent<SpriteRenderer>()!.Enabled = false;
        aChild.AddComponent<SpriteAnimSimpleNx>();
        return aChild;
    }

    private static void BuildSquare(SceneObject pObject)
    {
        pObject.Layer = SquareLayer;
        pObject.AddComponent<SpriteRenderer>().SortingOrder = OrderSquareBase;
        pObject.AddComponent<BoxCollider2D>().Size = new Vector2(SquareSize, SquareSize);
        var aSquare = pObject.AddComponent<Square>();

        var aSelected = Child(pObject, "Selected", OrderSquareHighlight);
        aSelected.GetComponent<SpriteRenderer>()!.Alpha = 0f;
        aSelected.SetActive(false);
        aSquare.SelectedStatusDisplay = aSelected;

        var aShine = Child(pObject, "Shine", OrderSquareShine);
        aShine.GetComponent<SpriteRenderer>()!.Enabled = false;
        aSquare.ShineDisplay = aShine.AddComponent<SpriteAnimSimpleNx>();

        var aMiddle = Child(pObject, "RuneImage", OrderSquareMiddle);
        aMiddle.GetComponent<SpriteRenderer>()!.Enabled = false;
        aMiddle.SetActive(false);
        aSquare.ObjRuneImage = aMiddle;

        var aCover = Child(pObject, "Cover", OrderSquareCover);
        aCover.GetComponent<SpriteRenderer>()!.Enabled = false;
        aCover.SetActive(false);
        aSquare.ObjCover = aCover;

        // The counter sits on a badge at the top right corner, clear of the lock's picture.
        var aCounterBackground = Child(pObject, "CounterBG", OrderCounterBackground);
        aCounterBackground.LocalPosition = CounterPlace;
        aCounterBackground.SetActive(false);
        aSquare.mTextCounterBG = aCounterBackground;

        var aCounter = new SceneObject("UnlockText", pObject) { LocalPosition = CounterPlace };
        var aText = aCounter.AddComponent<TextRenderer>();
        aText.SortingOrder = OrderCounterText;
        aText.FontSize = 16f;
        aText.Alignment = TextAlignment.Center;
        aSquare.ObjUnlockTest = aCounter;
    }

    private static SceneObject Child(SceneObject pParent, string pName, int pOrder)
    {
        var aChild = new SceneObject(pName, pParent);
        aChild.AddComponent<SpriteRenderer>().SortingOrder = pOrder;
        return aChild;
    }
}
