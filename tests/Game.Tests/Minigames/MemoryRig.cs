using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Minigames;
using Game.Tests.GameFlow;

namespace Game.Tests.Minigames;

/// <summary>
/// A memory board on its own: the general bus, the pointer router and the board's template with the game's art,
/// dealt with a seeded play stream. Cards are turned by clicks through the scripted input, as a player would.
/// </summary>
internal sealed class MemoryRig : IDisposable
{
    public static readonly string[] BoardEvents =
    [
        "BoardSlidingIn", "PopUpText", "PlaySfxLevelStart", "PlayStartsForMiniGame", "MemoryCardClicked", "MemoryCardsMatched",
        "MemoryCardsNotMatched", "Fireworks", "MemoryGameCleared", "SfxRemoveBoard", "FinishedRemoveBoard",
    ];

    /// <summary>Frames a click needs before the turned card is in the try: the 0.21 s turn and a margin.</summary>
    public const int TurnFrames = 16;

    public readonly TestHost Host;
    public readonly BusRecorder Bus;
    public readonly MemoryBoardManager Board;

    public MemoryRig(int pCards = 24, ulong pSeed = 7, Action<MemoryBoardManager>? pBeforeDeal = null)
    {
        Host = FlowKit.NewHost();
        ((Engine.Randomness.SeededRandom)Host.Runtime.Random).Reseed(pSeed);
        Host.Runtime.Build(static () =>
        {
            new SceneObject("GeneralBus").AddComponent<GameEventManagerNx>();
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        });
        Bus = new BusRecorder(Host.Runtime, BoardEvents);
        MemoryBoardManager? aBoard = null;
        Host.Runtime.Build(() => aBoard = MemoryBoardManager.Template.Instantiate().GetComponent<MemoryBoardManager>());
        Board = aBoard!;
        Board.mGridSize = (MemoryBoardManager.GridSize)pCards;
        pBeforeDeal?.Invoke(Board);
        Board.Init();
    }

    public ScriptedInput Pointer => (ScriptedInput)Host.Runtime.Input.Backend;

    public MiniGameState State => Board.GetGameState();

    /// <summary>Steps until play begins (the slide-in and the first card's pop-in) and the events of that frame are heard.</summary>
    public void RunToPlay()
    {
        Host.RunUntil(() => State.mIsPlaying, 300);
        Host.Step();
    }

    /// <summary>Steps until play has begun and every card has popped in (the last ones grow while play has begun).</summary>
    public void RunToAllCards()
    {
        RunToPlay();
        Host.RunUntil(() => Board.Cards.All(static c => c.mCollider!.Enabled), 120);
    }

    /// <summary>A click on the card's centre, seen by the next frame.</summary>
    public void Click(FlipCards pCard)
    {
        var aWorld = pCard.Object.Position;
        var aAt = Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(new Vector2(aWorld.X, aWorld.Y));
        Pointer.MoveTo(aAt).Click(aAt);
    }

    /// <summary>Clicks a card and lets its turn end.</summary>
    public void Turn(FlipCards pCard)
    {
        Click(pCard);
        Host.Step(TurnFrames);
    }

    /// <summary>The cards grouped by picture, pairs in layout order.</summary>
    public List<(FlipCards A, FlipCards B)> Pairs()
    {
        var aPairs = new List<(FlipCards, FlipCards)>();
        foreach (var aGroup in Board.Cards.GroupBy(static c => c.mCardIndex))
        {
            var aList = aGroup.ToList();
            for (var i = 0; i + 1 < aList.Count; i += 2) aPairs.Add((aList[i], aList[i + 1]));
        }
        return aPairs;
    }

    /// <summary>Two face-down cards with different pictures that are not in <paramref name="pAvoid"/>.</summary>
    public (FlipCards A, FlipCards B) Mismatch(params FlipCards[] pAvoid)
    {
        var aFree = Board.Cards.Where(c => !c.mIsFlipped && !pAvoid.Contains(c)).ToList();
        var aFirst = aFree[0];
        return (aFirst, aFree.First(c => c.mCardIndex != aFirst.mCardIndex));
    }

    public void TurnPair(FlipCards pA, FlipCards pB)
    {
        Turn(pA);
        Turn(pB);
    }

    public List<object?> Payloads(string pName) => Bus.Events.Where(e => e.Name == pName).Select(static e => e.Payload).ToList();

    public long FrameOf(string pName) => Bus.Events.First(e => e.Name == pName).Frame;

    public void Dispose() => Host.Dispose();
}
