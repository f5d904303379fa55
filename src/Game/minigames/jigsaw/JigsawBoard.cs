using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Jigsaw;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The jigsaw board's template, shared by the "Game" and "MiniGames" scenes: the board object with its
/// <see cref="JigsawBoardManager"/> and one inactive <see cref="PuzzleParent"/> per puzzle the cutter wrote (the
/// picture, the puzzle object whose children are the 16 pieces at their homes, the win sparkles), the shadow and glow
/// templates and the additive glow material. The picture sits right of the screen's middle so that the areas beside
/// it, clear of the HUD's bar on the left, hold the scattered pieces.
/// </summary>
public static class JigsawBoard
{
    public const string BoardName = "JigsawBoard";

    // Sorting orders on the board.
    public const int PictureOrder = 0;
    public const int PieceOrder = 10;
    public const int SparkleOrder = 30;

    /// <summary>Where the puzzles sit on the board (the board itself plays at <see cref="JigsawBoardManager.PlayPosition"/>).</summary>
    public static readonly Vector3 PuzzleOffset = new(110f, 0f, 0f);

    /// <summary>
    /// The areas (puzzle space) that scattered pieces' centres lie in: left of the picture, clear of the HUD's bar,
    /// and right of it, both within the screen.
    /// </summary>
    public static readonly RectF[] ScatterAreas =
    [
        RectF.FromMinMax(-500f, -279f, -315f, 339f),
        RectF.FromMinMax(315f, -279f, 498f, 339f),
    ];

    /// <summary>Where a dropped piece's centre may stay (puzzle space): the screen less the HUD's bar.</summary>
    public static readonly RectF PlayArea = RectF.FromMinMax(-555f, -354f, 573f, 414f);

    public const float SnapTolerance = 24f;
    public const float ScatterTime = 0.8f;
    public const float ScatterSpacing = 110f;

    /// <summary>The material of the picture's glow copy (drawn additively).</summary>
    public static readonly Material GlowMaterial = new("JigsawGlow");

    /// <summary>The board; its puzzles are read from the cutter's manifests (a missing one is logged and left out).</summary>
    public static readonly Prefab Template = new(BoardName, Build);

    /// <summary>A piece's shadow: the piece's sprite (given by the piece), dark and half clear.</summary>
    public static readonly Prefab ShadowTemplate = new("Shadow", static pShadow =>
    {
        var aRenderer = pShadow.AddComponent<SpriteRenderer>();
        aRenderer.Color = new Color(0.05f, 0.03f, 0.08f, 0.6f);
    });

    /// <summary>A piece's glow: the piece's sprite (given by the piece) drawn additively, clear until it flashes, with sparkles.</summary>
    public static readonly Prefab GlowTemplate = new("Glow", static pGlow =>
    {
        var aRenderer = pGlow.AddComponent<SpriteRenderer>();
        aRenderer.Color = new Color(1f, 0.95f, 0.75f, 0f);
        aRenderer.Blend = BlendMode.Additive;
        aRenderer.Material = GlowMaterial;
        var aSparkles = new SceneObject("Sparkles", pGlow).AddComponent<ParticleSystem>();
        SetUpSparkles(aSparkles, 14, 40f, 120f, 0.45f);
    });

    /// <summary>
    /// Readies a made board for a level of the "Game" scene: the main camera, then <see cref="JigsawBoardManager.Init"/>
    /// with the level's puzzle (0 when the level's number lies beyond the last puzzle).
    /// </summary>
    public static IMiniGame? Setup(SceneObject pBoard, int pDifficulty, LevelData pLevel)
    {
        var aBoard = pBoard.GetComponent<JigsawBoardManager>();
        if (aBoard is null) return null;
        aBoard.mCamera = pBoard.Runtime.Drawing.MainCamera;
        aBoard.Init(GameplayHandler.PuzzleIndex(pLevel, aBoard.GetPuzzleNum()));
        return aBoard;
    }

    /// <summary>Builds the board on <paramref name="pBoard"/>.</summary>
    public static void Build(SceneObject pBoard)
    {
        var aManager = pBoard.AddComponent<JigsawBoardManager>();
        var aPuzzles = new List<PuzzleParent>();
        for (var k = 0; k < JigsawArt.PuzzleCount; k++)
        {
            var aArt = JigsawArt.LoadPuzzle(k);
            if (aArt is null) continue;
            aPuzzles.Add(BuildPuzzle(pBoard, k, aArt));
        }
        aManager.mAllPuzzles = aPuzzles.ToArray();
    }

    private static PuzzleParent BuildPuzzle(SceneObject pBoard, int pIx, JigsawArt.Puzzle pArt)
    {
        var aObject = new SceneObject("Puzzle" + pIx.ToString(System.Globalization.CultureInfo.InvariantCulture), pBoard) { LocalPosition = PuzzleOffset };
        var aParent = aObject.AddComponent<PuzzleParent>();
        var aPicture = new SceneObject("Picture", aObject).AddComponent<SpriteRenderer>();
        aPicture.Sprite = pArt.Picture;
        aPicture.SortingOrder = PictureOrder;
        var aPieces = new SceneObject("Pieces", aObject);
        var aPuzzle = aPieces.AddComponent<JigsawPuzzle>();
        aPuzzle.ScatterAreas.AddRange(ScatterAreas);
        aPuzzle.PlayArea = PlayArea;
        aPuzzle.SnapTolerance = SnapTolerance;
        aPuzzle.ScatterTime = ScatterTime;
        aPuzzle.ScatterSpacing = ScatterSpacing;
        for (var i = 0; i < pArt.Pieces.Length; i++)
        {
            var aArt = pArt.Pieces[i];
            var aPiece = new SceneObject("Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), aPieces) { LocalPosition = new Vector3(aArt.Home, 0f) };
            var aRenderer = aPiece.AddComponent<SpriteRenderer>();
            aRenderer.Sprite = aArt.Sprite;
            aRenderer.SortingOrder = PieceOrder;
            aPiece.AddComponent<JigsawCutPiece>().Outline = aArt.Outline;
        }
        var aWin = new SceneObject("WinSparkles", aObject).AddComponent<ParticleSystem>();
        SetUpSparkles(aWin, 60, 120f, 420f, 1.1f);
        aWin.ShapeRadius = pArt.PictureSize.X * 0.35f;
        aParent.mPuzzle = aPuzzle;
        aParent.mPuzzleBackground = aPicture;
        aParent.mBackgroundColor = pArt.BackgroundColor;
        aParent.ShadowObjTemplate = ShadowTemplate;
        aParent.GlowObjTemplate = GlowTemplate;
        aParent.GlowMaterial = GlowMaterial;
        aParent.Psys = aWin;
        aObject.SetActive(false);
        return aParent;
    }

    /// <summary>A burst of additive sparkles that plays when told, once.</summary>
    private static void SetUpSparkles(ParticleSystem pSystem, int pCount, float pSpeedMin, float pSpeedMax, float pLifetime)
    {
        pSystem.Sprite = JigsawArt.Effect(JigsawArt.SparkleSet);
        pSystem.PlayOnAwake = false;
        pSystem.Looping = false;
        pSystem.Duration = pLifetime;
        pSystem.EmissionRate = 0f;
        pSystem.AddBurst(0f, pCount);
        pSystem.StartSpeed = new FloatRange(pSpeedMin, pSpeedMax);
        pSystem.StartLifetime = new FloatRange(pLifetime * 0.6f, pLifetime);
        pSystem.StartSize = new FloatRange(10f, 22f);
        pSystem.StartColor = new Color(1f, 0.92f, 0.6f);
        pSystem.EndAlpha = 0f;
        pSystem.EndSize = 0.4f;
        pSystem.Blend = BlendMode.Additive;
        pSystem.SortingOrder = SparkleOrder;
    }
}
