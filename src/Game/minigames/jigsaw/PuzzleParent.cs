using System.Collections;
using Engine;
using Engine.Drawing;
using Engine.Jigsaw;
using Engine.Tweening;
using Game.Framework;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// One ready-made puzzle on the jigsaw board: the puzzle object with its pre-cut pieces (<see cref="mPuzzle"/>), the
/// whole picture behind them, the templates each piece's shadow and glow are made from, and the puzzle's start and
/// win sequences. When its object is activated it decorates every piece (<see cref="JigsawPiece"/>) and makes the
/// picture's additive glow copy.
/// </summary>
public sealed class PuzzleParent : Component
{
    private const string ClassName = nameof(PuzzleParent);

    public const float PrepareWait = 0.5f;
    public const float ShowWait = 1f;
    public const float WinRecolourTime = 0.5f;
    public const float GlowAlpha = 0.5f;
    public const int WinFlashHalfCycles = 2;
    public const float WinFlashHalfCycleTime = 0.3f;

    // ---------------------------------------------------------------- set in the scene

    /// <summary>The puzzle whose direct children are the pieces.</summary>
    public JigsawPuzzle? mPuzzle;

    /// <summary>The whole picture, shown behind the pieces.</summary>
    public SpriteRenderer? mPuzzleBackground;

    /// <summary>The colour the picture takes during play.</summary>
    public Color mBackgroundColor = Color.White;

    /// <summary>The picture's colour before play, taken at the start and given back on the win.</summary>
    public Color mOrigColor = Color.White;

    public Prefab? ShadowObjTemplate;
    public Prefab? GlowObjTemplate;

    /// <summary>Played on the win.</summary>
    public ParticleSystem? Psys;

    /// <summary>The material of the picture's glow copy.</summary>
    public Material? GlowMaterial;

    /// <summary>The picture's glow copy, made at start.</summary>
    public SpriteRenderer? mGlowImg;

    private readonly List<JigsawPiece> mPieces = new();

    /// <summary>The decorations given to the pieces at start.</summary>
    public IReadOnlyList<JigsawPiece> Pieces => mPieces;

    protected override void OnStarted()
    {
        if (mPuzzle is null)
        {
            GenLog.LogError($"{ClassName}.Start(): \"{Object.Name}\" has no puzzle object; it cannot be played.");
            return;
        }
        var aChildren = mPuzzle.Object.Children;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aPiece = aChildren[i].GetComponent<JigsawPiece>() ?? aChildren[i].AddComponent<JigsawPiece>();
            aPiece.ObjShadowTemplate = ShadowObjTemplate;
            aPiece.ObjGlowTemplate = GlowObjTemplate;
            mPieces.Add(aPiece);
        }
        MakeGlowCopy();
    }

    private void MakeGlowCopy()
    {
        var aPicture = mPuzzleBackground;
        if (aPicture is null) return;
        var aCopy = new SceneObject(aPicture.Object.Name + "Glow", aPicture.Object.Parent ?? Object)
        {
            LocalPosition = aPicture.Object.LocalPosition,
            LocalScale = aPicture.Object.LocalScale,
        };
        mGlowImg = aCopy.AddComponent<SpriteRenderer>();
        mGlowImg.Sprite = aPicture.Sprite;
        mGlowImg.Material = GlowMaterial ?? Material.Normal;
        mGlowImg.Blend = BlendMode.Additive;
        mGlowImg.Color = new Color(1f, 1f, 1f, 0f);
        mGlowImg.SortingLayerName = aPicture.SortingLayerName;
        mGlowImg.SortingOrder = aPicture.SortingOrder + 1;
    }

    /// <summary>True once every piece's decoration has made its shadow and glow.</summary>
    public bool PiecesReady
    {
        get
        {
            foreach (var aPiece in mPieces)
            {
                if (aPiece.Alive && !aPiece.IsSetUp) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// The start of play: prepares the puzzle, waits 0.5 s (and for every piece's set-up), scatters the pieces
    /// ("JigsawDecomposed"), tints the picture to its play colour, and 1 s later shows the pieces and lets play begin.
    /// Run on the board.
    /// </summary>
    public IEnumerator StartPuzzle()
    {
        var aPuzzle = mPuzzle;
        if (aPuzzle is null) yield break;
        aPuzzle.Prepare();
        yield return Wait.Seconds(PrepareWait);
        if (!PiecesReady) yield return Wait.Until(() => PiecesReady);
        aPuzzle.Scatter();
        GameEventManagerNx.EnqueueEvent("JigsawDecomposed", string.Empty);
        aPuzzle.InvertedRules = false;
        if (mPuzzleBackground is not null)
        {
            mOrigColor = mPuzzleBackground.Color;
            mPuzzleBackground.Color = mBackgroundColor;
        }
        StartRoutine(ShowPieces());
    }

    private IEnumerator ShowPieces()
    {
        yield return Wait.Seconds(ShowWait);
        mPuzzle?.ShowAll(true);
        JigsawBoardManager.AnimFinished();
    }

    /// <summary>The win: every piece hides, leaving the whole picture, which takes its own colour back and glows.</summary>
    public void PuzzleWon()
    {
        mPuzzle?.ShowAll(false);
        if (mPuzzleBackground is not null) StartRoutine(FlashSize(mPuzzleBackground.Object, WinFlashHalfCycles, WinFlashHalfCycleTime));
    }

    /// <summary>
    /// Plays the win particles, turns <paramref name="pGameObj"/> (the picture) back to its own colour over 0.5 s, then
    /// pulses the glow copy to 0.5 and back, one half cycle per wait, while fewer than <paramref name="pHalfCycles"/> are done.
    /// </summary>
    public IEnumerator FlashSize(SceneObject pGameObj, int pHalfCycles, float pTimerPerHalfCycle)
    {
        Psys?.Play();
        if (pGameObj.GetComponent<SpriteRenderer>() is { } aRenderer) aRenderer.TweenColorTo(mOrigColor, WinRecolourTime);
        yield return Wait.Seconds(WinRecolourTime);
        var aDone = 0;
        while (aDone < pHalfCycles)
        {
            if (mGlowImg.IsAlive()) mGlowImg!.TweenAlphaTo(GlowAlpha, 0.95f * pTimerPerHalfCycle);
            yield return Wait.Seconds(pTimerPerHalfCycle);
            aDone++;
            if (mGlowImg.IsAlive()) mGlowImg!.TweenAlphaTo(0f, 0.95f * pTimerPerHalfCycle);
            yield return Wait.Seconds(pTimerPerHalfCycle);
            aDone++;
        }
    }
}
