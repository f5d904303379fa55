namespace Game.Framework;

/// <summary>
/// The event names the level host registers for the listeners of each board: the tutorial service (match-3 only),
/// the visual-effect service, the sound player and the statistics manager, in that order. The match-3 lists go to the
/// board's own bus, the board games' lists to the general bus.
/// </summary>
public static class LevelHostLists
{
    public const string Match3Bus = "Match3EventHandler";
    public const string GeneralBus = "GameEventManagerNx";

    /// <summary>Who hears a board.</summary>
    public enum Listener
    {
        Tutorial,
        VisualEffects,
        Sound,
        Statistics,
    }

    /// <summary>One registration: a listener, the bus by name and the names, in order.</summary>
    public readonly record struct Entry(Listener Who, string Bus, IReadOnlyList<string> Names);

    private static readonly string[] sPopUpText = ["PopUpText"];

    /// <summary>The registrations for each board index (0 match-3, 1 memory, 2 jigsaw, 3 sliding blocks, 4 pipe puzzle), in order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Entry>> ByBoard =
    [
        [
            new(Listener.Tutorial, Match3Bus, ["RuneAnimInFinished", "MatchMadeOnSwipe", "TridentFilled", "ShuffleFilled", "MatchFailedOnSwap"]),
            new(Listener.VisualEffects, Match3Bus,
                ["RuneRemoved", "SpawnVisualEffect", "RuneAnimInFinished", "CallLightning", "ShuffleEffects", "SquareFlipped", "MatchMadeAuto",
                 "GameEndFireworksSpawned", "PopUpText", "SpawnRowArrow", "ShowRuneLockUnlocking", "ShowVfxSparks", "ShowVfxBombExplosion",
                 "ShowVfxLavaBombExplosion", "ShowRecoilSparks", "ShowRuneSpawningHighlight"]),
            new(Listener.Sound, Match3Bus,
                ["MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "ApplyTileEffect", "TridentButtonClicked",
                 "TridentFilled", "TridentUsed", "TridentNotUsed", "ShuffleButtonClicked", "ShuffleFilled", "RuneAnimInFinished", "GameEndFireworksStart",
                 "ShuffleUsed", "ShuffleNotUsed", "BoardSlidingIn", "StartRemoveBoard", "ClickOnRune", "RuneSwapBegin", "RuneSwapUndo", "RuneShineBegin"]),
            new(Listener.Statistics, Match3Bus,
                ["MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "TridentUsed", "ShuffleUsed"]),
            new(Listener.Statistics, GeneralBus, ["Match3StandardGameCleared"]),
        ],
        [
            new(Listener.VisualEffects, GeneralBus, sPopUpText),
            new(Listener.Sound, GeneralBus, ["BoardSlidingIn", "MemoryCardClicked", "MemoryCardsNotMatched", "MemoryCardsMatched", "SfxRemoveBoard"]),
            new(Listener.Statistics, GeneralBus, ["MemoryCardsMatched", "MemoryCardsNotMatched", "MemoryGameCleared"]),
        ],
        [
            new(Listener.VisualEffects, GeneralBus, sPopUpText),
            new(Listener.Sound, GeneralBus, ["BoardSlidingIn", "JigsawPiecePlaced", "JigsawPieceDragged", "JigsawPieceDropped", "JigsawDecomposed", "SfxRemoveBoard"]),
            new(Listener.Statistics, GeneralBus, ["JigsawPieceDropped", "JigsawPiecePlaced", "JigsawGameCleared"]),
        ],
        [
            new(Listener.VisualEffects, GeneralBus, sPopUpText),
            new(Listener.Sound, GeneralBus, ["BoardSlidingIn", "SliderClicked", "SlideMoveObstructed", "SfxRemoveBoard"]),
            new(Listener.Statistics, GeneralBus, ["SliderMoved", "SliderGameCleared"]),
        ],
        [
            new(Listener.VisualEffects, GeneralBus, sPopUpText),
            new(Listener.Sound, GeneralBus, ["BoardSlidingIn", "SfxRemoveBoard", "SimplePipePicked", "SimplePipePlaced"]),
            new(Listener.Statistics, GeneralBus, ["SimplePipePuzzleMoveMade", "SimplePipePuzzleGameCleared"]),
        ],
    ];
}
