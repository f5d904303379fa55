using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;

namespace Game.Minigames;

/// <summary>
/// A player stand-in for the memory board. It remembers the pictures it has seen face up, turns a known pair when it
/// knows one, otherwise an unknown card, and at a set share of its second turns picks a wrong card on purpose (a
/// forgetful player). It clicks through the input model at a player's pace: one click at most every
/// <see cref="ReactionFrames"/> frames, and only while the board lets cards be turned.
/// </summary>
public sealed class MemoryBot : IBoardBot
{
    /// <summary>Frames between two clicks: about a player's reaction time.</summary>
    public const int DefaultReactionFrames = 21;

    private readonly MemoryBoardManager mBoard;
    private readonly Runtime mRuntime;
    private readonly InputEventQueue? mPointer;
    private readonly Random mChoices;

    /// <summary>The picture each card showed when it was last seen face up; -1 for a card never seen.</summary>
    private readonly Dictionary<FlipCards, int> mSeen = new();
    private readonly List<FlipCards> mCandidates = new();
    private int mWait;

    /// <param name="pBoard">The board the bot plays.</param>
    /// <param name="pRuntime">The runtime whose input the clicks go to.</param>
    /// <param name="pSeed">Seeds the bot's own choices (which unknown card, when to miss); the board's stream is left alone.</param>
    /// <param name="pMissShare">The share of second turns that pick a wrong card although the partner is known.</param>
    /// <param name="pPointer">The input queue the host reads; without it the runtime's scripted input.</param>
    public MemoryBot(MemoryBoardManager pBoard, Runtime pRuntime, int pSeed = 1, float pMissShare = 0.15f, InputEventQueue? pPointer = null)
    {
        mBoard = pBoard;
        mRuntime = pRuntime;
        mPointer = pPointer;
        mChoices = new Random(pSeed);
        MissShare = Math.Clamp(pMissShare, 0f, 1f);
    }

    public float MissShare { get; }

    public int ReactionFrames { get; set; } = DefaultReactionFrames;

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Wrong cards picked on purpose so far.</summary>
    public int Misses { get; private set; }

    public bool Step()
    {
        if (!mBoard.IsAlive()) return false;
        var aState = mBoard.GetGameState();
        if (aState.mIsGameOver) return false;
        Look();
        if (mWait > 0)
        {
            mWait--;
            return true;
        }
        if (!aState.mIsPlaying || !MemoryBoardManager.CanSelect()) return true;
        var aCard = Choose();
        if (aCard is null) return true;
        Click(aCard);
        mWait = ReactionFrames;
        return true;
    }

    /// <summary>Notes the picture of every card that shows it now.</summary>
    private void Look()
    {
        foreach (var aCard in mBoard.Cards)
        {
            if (aCard.PictureShows) mSeen[aCard] = aCard.mCardIndex;
        }
    }

    private FlipCards? Choose()
    {
        var aFirst = mBoard.mSelectedCards[0];
        if (aFirst is null || mBoard.mSelectedCards[1] is not null)
        {
            // First turn: a known pair, else a card never seen.
            var aKnown = KnownPair(out _);
            return aKnown ?? Unseen() ?? AnyTurnable();
        }
        var aPartner = Partner(aFirst);
        if (aPartner is not null && mChoices.NextDouble() >= MissShare) return aPartner;
        var aWrong = Unseen(aFirst.mCardIndex) ?? AnyTurnable(aFirst.mCardIndex);
        if (aWrong is not null)
        {
            if (aPartner is not null) Misses++;
            return aWrong;
        }
        // Every face-down card left shares the first card's picture (the last pair, its partner never seen): turn one.
        return aPartner ?? Unseen() ?? AnyTurnable();
    }

    private bool Turnable(FlipCards pCard) => pCard.IsAlive() && !pCard.mIsFlipped && pCard.mCollider is { Enabled: true };

    private FlipCards? KnownPair(out FlipCards? pOther)
    {
        pOther = null;
        foreach (var aCard in mBoard.Cards)
        {
            if (!Turnable(aCard) || !mSeen.TryGetValue(aCard, out var aPicture)) continue;
            foreach (var aOther in mBoard.Cards)
            {
                if (ReferenceEquals(aOther, aCard) || !Turnable(aOther)) continue;
                if (mSeen.TryGetValue(aOther, out var aOtherPicture) && aOtherPicture == aPicture)
                {
                    pOther = aOther;
                    return aCard;
                }
            }
        }
        return null;
    }

    /// <summary>A face-down card seen with the same picture as <paramref name="pFirst"/>.</summary>
    private FlipCards? Partner(FlipCards pFirst)
    {
        foreach (var aCard in mBoard.Cards)
        {
            if (!ReferenceEquals(aCard, pFirst) && Turnable(aCard) && mSeen.TryGetValue(aCard, out var aPicture) && aPicture == pFirst.mCardIndex)
                return aCard;
        }
        return null;
    }

    /// <summary>A random face-down card never seen; with <paramref name="pNotPicture"/> one whose picture differs (a sure miss).</summary>
    private FlipCards? Unseen(int pNotPicture = -1)
    {
        mCandidates.Clear();
        foreach (var aCard in mBoard.Cards)
        {
            if (Turnable(aCard) && !mSeen.ContainsKey(aCard) && (pNotPicture < 0 || aCard.mCardIndex != pNotPicture)) mCandidates.Add(aCard);
        }
        return mCandidates.Count > 0 ? mCandidates[mChoices.Next(mCandidates.Count)] : null;
    }

    private FlipCards? AnyTurnable(int pNotPicture = -1)
    {
        mCandidates.Clear();
        foreach (var aCard in mBoard.Cards)
        {
            if (Turnable(aCard) && (pNotPicture < 0 || aCard.mCardIndex != pNotPicture)) mCandidates.Add(aCard);
        }
        return mCandidates.Count > 0 ? mCandidates[mChoices.Next(mCandidates.Count)] : null;
    }

    /// <summary>A press and a release on the card's centre, read by the next frame.</summary>
    private void Click(FlipCards pCard)
    {
        var aWorld = pCard.Object.Position;
        var aAt = mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(new Vector2(aWorld.X, aWorld.Y));
        switch (mPointer ?? mRuntime.Input.Backend as ScriptedInput)
        {
            case ScriptedInput aScripted:
                aScripted.MoveTo(aAt).Click(aAt);
                break;
            case { } aQueue:
                aQueue.Push(InputEvent.PointerMove(aAt));
                aQueue.Push(InputEvent.PointerDown(PointerButton.Left, aAt));
                aQueue.Push(InputEvent.PointerUp(PointerButton.Left, aAt));
                break;
            default:
                return;
        }
        Clicks++;
    }
}
