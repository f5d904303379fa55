using Engine;
using Game.Framework;
using Game.Minigames.Jigsaw;
using Game.Minigames.Slider;

namespace Game.Minigames;

/// <summary>The player stand-in for a running board game, by the board's kind.</summary>
public static class BoardBots
{
    /// <summary>
    /// The bot of <paramref name="pBoard"/> (memory with <paramref name="pSeed"/> for its own choices, slider, jigsaw),
    /// acting through <paramref name="pRuntime"/>'s input; null for a board that has none.
    /// </summary>
    public static IBoardBot? For(IMiniGame? pBoard, Runtime pRuntime, int pSeed) => pBoard switch
    {
        MemoryBoardManager aMemory => new MemoryBot(aMemory, pRuntime, pSeed),
        SliderBoardManager aSlider => new SliderBot(aSlider, pRuntime),
        JigsawBoardManager aJigsaw => new JigsawBot(aJigsaw, pRuntime),
        Norvex.PipePuzzleSimpleController aPipe => new Norvex.PipeBot(aPipe, pRuntime, pSeed),
        _ => null,
    };
}
