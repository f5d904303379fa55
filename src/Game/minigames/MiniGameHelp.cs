using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// The board games' one-time help panel. <see cref="ShowHelp"/> opens the page of the named game (unless the profile
/// skips help or has seen that page), pauses the game through the game manager and, 1.2 s later, loops a small
/// demonstration of the game's move while the page is open. The close button (<see cref="CloseHelp"/>) resumes the
/// game, marks the page as shown in the working save record and writes the save.
/// </summary>
public sealed partial class MiniGameHelp : Component
{
    public enum HelpShowingState
    {
        None = 0,
        Memory = 1,
        Jigsaw = 2,
        Slider = 3,
        SimplePipe = 4,
        Hog = 5,
    }

    /// <summary>The time from the opening to the page's state (and so to the first demonstration).</summary>
    public const float StateDelay = 1.2f;

    private static readonly Vector3 sHalfTurn = new(0f, 90f, -15f);
    private static readonly Vector3 sFaceUp = new(0f, 180f, 0f);

    // ---------------------------------------------------------------- set in the scene

    public CanvasGroup? mHelpBg;
    public CanvasGroup? mHelpDialogBase;
    public CanvasGroup? mMemoryGameHelp;
    public CanvasGroup? mJigsawGameHelp;
    public CanvasGroup? mSliderGameHelp;
    public CanvasGroup? mHelpPipePuzzleSimple;
    public Label? mMemoryGameTitle;
    public Label? mJigsawGameTitle;
    public Label? mSliderGameTitle;
    public Label? mSimplePipePuzzleTitle;

    /// <summary>The two demonstration cards that turn.</summary>
    public SceneObject?[] mMemoryGameHelpFlips = new SceneObject?[2];

    /// <summary>The pictures of those cards, shown while a card is face up.</summary>
    public SceneObject?[] mMemoryCards = new SceneObject?[2];

    public SceneObject? mJigsawPiece;
    public Vector3 mJigsawInitPos;
    public Vector3 mJigsawFinalPos;
    public RectTransform? mMainSlider;
    public RectTransform? mSliderKey;
    public Vector3 mMainInitPos;
    public Vector3 mMainFinalPos;
    public Vector3 mKeyInitPos;
    public Vector3 mKeyFinalPos;
    public SceneObject? mSimplePipePiece;
    public Vector3 mSimplePipePieceInitPos;
    public Vector3 mSimplePipePieceFinalPos;

    // ---------------------------------------------------------------- state

    public bool mAnimating;
    public HelpShowingState mHelpShowing = HelpShowingState.None;

    private Action? mCycleEnded;

    /// <summary>One row per page: the game's name, its flag in the save's help list, its state, page and title.</summary>
    private readonly record struct HelpPage(string Name, GameTypes Flag, HelpShowingState State);

    private static readonly HelpPage[] sPages =
    [
        new("Memory", GameTypes.MEMORY, HelpShowingState.Memory),
        new("Jigsaw", GameTypes.JIGSAW, HelpShowingState.Jigsaw),
        new("Slider", GameTypes.SLIDER, HelpShowingState.Slider),
        new("PipePuzzleSimple", GameTypes.SIMPLEPIPE, HelpShowingState.SimplePipe),
    ];

    protected override void OnCreated() => mCycleEnded = CycleEnded;

    // ---------------------------------------------------------------- opening

    /// <summary>Starts the opening of the named game's page and returns at once.</summary>
    public void ShowHelp(string pGameType)
    {
        SpreadBuild.FinishAll(); // the pages, should a board game begin before their frames have come
        StartRoutine(SetGType(pGameType));
    }

    /// <summary>
    /// The opening: nothing for a profile that skips help, a name not in the table or a page already shown; else the
    /// dim background and the page fade in, the game pauses, and 1.2 s later the page's state (and its demonstration) is set.
    /// </summary>
    public IEnumerator SetGType(string pGameType)
    {
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is null || aSave.mHelpIsSkipped) yield break;
        var aIx = Array.FindIndex(sPages, p => p.Name == pGameType);
        if (aIx < 0) yield break;
        var aPage = sPages[aIx];
        var aFlags = aSave.mHelpShownMinigame;
        if (aFlags is null || (int)aPage.Flag >= aFlags.Length || aFlags[(int)aPage.Flag]) yield break;
        Fade(true, mHelpBg, 0.3f, 0.1f, true);
        switch (aPage.State)
        {
            case HelpShowingState.Memory:
                ShowMemoryGameHelp();
                break;
            case HelpShowingState.Jigsaw:
                ShowJigsawGameHelp();
                break;
            case HelpShowingState.Slider:
                ShowSliderGameHelp();
                break;
            case HelpShowingState.SimplePipe:
                ShowSimplePipePuzzleHelp();
                break;
        }
        yield return Wait.Seconds(StateDelay);
        mHelpShowing = aPage.State;
    }

    public void ShowMemoryGameHelp() => OpenPage(mMemoryGameHelp, mMemoryGameTitle);

    public void ShowJigsawGameHelp() => OpenPage(mJigsawGameHelp, mJigsawGameTitle);

    public void ShowSliderGameHelp() => OpenPage(mSliderGameHelp, mSliderGameTitle);

    public void ShowSimplePipePuzzleHelp() => OpenPage(mHelpPipePuzzleSimple, mSimplePipePuzzleTitle);

    private void OpenPage(CanvasGroup? pPage, Label? pTitle)
    {
        AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh, -1, 0.1f);
        Fade(true, mHelpDialogBase, 0.5f, 0.2f, true);
        Fade(true, pPage, 0.5f, 0.4f, false);
        if (pTitle is { Alive: true } aTitle)
        {
            aTitle.TweenAlphaTo(1f, 1f).SetDelay(2.8f);
            RectTransform.Of(aTitle.Object).TweenAnchoredPositionTo(Vector2.Zero, 1f).SetDelay(3.3f).SetEase(Ease.OutBack);
        }
        GameManagerNx.GamePause(true);
    }

    // ---------------------------------------------------------------- closing

    /// <summary>
    /// The close button: resumes the game; for an open page marks its game's help as shown and fades the page out; in
    /// every case hands the working save to the save manager, writes it and fades the panel out.
    /// </summary>
    public void CloseHelp()
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        GameManagerNx.GamePause(false);
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        var aIx = Array.FindIndex(sPages, p => p.State == mHelpShowing);
        if (aIx >= 0)
        {
            var aFlag = (int)sPages[aIx].Flag;
            if (aSave?.mHelpShownMinigame is { } aFlags && aFlag < aFlags.Length) aFlags[aFlag] = true;
            Fade(false, PageOf(mHelpShowing), 0.2f, 0.2f, false);
        }
        mHelpShowing = HelpShowingState.None;
        if (aSave is not null)
        {
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();
        }
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        Fade(false, mHelpBg, 0.3f, 0.2f, false);
    }

    private CanvasGroup? PageOf(HelpShowingState pState) => pState switch
    {
        HelpShowingState.Memory => mMemoryGameHelp,
        HelpShowingState.Jigsaw => mJigsawGameHelp,
        HelpShowingState.Slider => mSliderGameHelp,
        HelpShowingState.SimplePipe => mHelpPipePuzzleSimple,
        _ => null,
    };

    // ---------------------------------------------------------------- fading

    /// <summary>
    /// In: the group's object on, its alpha to 1 over <paramref name="pTime"/> (0.8 of it with the size animation, which
    /// also grows the object from 0.7 to full size with ease-out-back). Out: the alpha to 0 over 0.9 of the time and
    /// the scale to a fifth of what it is, both with ease-out-back (the alpha clamped), the object off when done; from
    /// the start of a fade out the group no longer catches the pointer.
    /// </summary>
    public void Fade(bool pFadeIn, CanvasGroup? pCanvas, float pTime, float pDelay, bool pSizeAnimate)
    {
        if (!pCanvas.IsAlive()) return;
        var aObject = pCanvas!.Object;
        // A group on its way out lets the pointer through at once, so a press right after the close reaches the board.
        pCanvas.BlocksRaycasts = pFadeIn;
        if (pFadeIn)
        {
            aObject.SetActive(true);
            pCanvas.TweenAlphaTo(1f, pSizeAnimate ? 0.8f * pTime : pTime).SetDelay(pDelay);
            if (!pSizeAnimate) return;
            aObject.LocalScale = 0.7f * Vector3.One;
            aObject.TweenScale(Vector3.One, pTime).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        pCanvas.TweenAlphaTo(0f, 0.9f * pTime).SetDelay(pDelay).SetEase(Ease.OutBack).OnComplete(() => aObject.SetActive(false));
        aObject.TweenScale(0.2f * aObject.LocalScale, pTime).SetDelay(pDelay).SetEase(Ease.OutBack);
    }

    // ---------------------------------------------------------------- demonstration

    protected override void Step()
    {
        if (mAnimating) return;
        switch (mHelpShowing)
        {
            case HelpShowingState.Memory:
                mAnimating = true;
                MemoryCycle();
                break;
            case HelpShowingState.Jigsaw:
                mAnimating = true;
                MoveAndFlash(mJigsawPiece, mJigsawInitPos, mJigsawFinalPos);
                break;
            case HelpShowingState.Slider:
                mAnimating = true;
                SliderCycle();
                break;
            case HelpShowingState.SimplePipe:
                mAnimating = true;
                MoveAndFlash(mSimplePipePiece, mSimplePipePieceInitPos, mSimplePipePieceFinalPos);
                break;
        }
    }

    /// <summary>Card 0 turns up at 0 s, card 1 at 0.42 s; card 0 turns back at 1.8 s, card 1 at 2.22 s; the next cycle after 4 s.</summary>
    private void MemoryCycle()
    {
        TurnCard(0, 0f, true);
        TurnCard(1, 0.42f, true);
        TurnCard(0, 1.8f, false);
        TurnCard(1, 2.22f, false);
        Invoke(4f, mCycleEnded!);
    }

    private void TurnCard(int pCard, float pAt, bool pUp)
    {
        var aCard = mMemoryGameHelpFlips.Length > pCard ? mMemoryGameHelpFlips[pCard] : null;
        if (aCard is not { Alive: true }) return;
        var aPicture = mMemoryCards.Length > pCard ? mMemoryCards[pCard] : null;
        aCard.TweenRotate(sHalfTurn, 0.1f).SetDelay(pAt).OnComplete(() =>
        {
            if (aPicture.IsAlive()) aPicture!.SetActive(pUp);
        });
        aCard.TweenRotate(pUp ? sFaceUp : Vector3.Zero, 0.1f).SetDelay(pAt + 0.11f);
    }

    /// <summary>The piece moves to its place in 1 s and flashes there; from 1.2 s it moves back in 1 s, which ends the cycle.</summary>
    private void MoveAndFlash(SceneObject? pPiece, Vector3 pInit, Vector3 pFinal)
    {
        if (!pPiece.IsAlive())
        {
            Invoke(2.2f, mCycleEnded!);
            return;
        }
        var aFlash = pPiece!.GetComponentInChildren<ImageFlash>();
        pPiece.TweenMoveLocal(pFinal, 1f).OnComplete(() => aFlash?.ToggleFlash(true));
        pPiece.TweenMoveLocal(pInit, 1f).SetDelay(1.2f).OnComplete(mCycleEnded);
    }

    /// <summary>The key block moves aside, the main block to the exit and back, the key back; the cycle ends at 4.2 s.</summary>
    private void SliderCycle()
    {
        if (mSliderKey is not { Alive: true } aKey || mMainSlider is not { Alive: true } aMain)
        {
            Invoke(4.2f, mCycleEnded!);
            return;
        }
        static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
        aKey.TweenAnchoredPositionTo(Flat(mKeyFinalPos), 0.5f);
        aMain.TweenAnchoredPositionTo(Flat(mMainFinalPos), 1.5f).SetDelay(0.5f);
        aMain.TweenAnchoredPositionTo(Flat(mMainInitPos), 1.5f).SetDelay(2.2f);
        aKey.TweenAnchoredPositionTo(Flat(mKeyInitPos), 0.5f).SetDelay(3.7f).OnComplete(mCycleEnded);
    }

    private void CycleEnded() => mAnimating = false;
}
