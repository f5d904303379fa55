using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;

namespace Game.Minigames.Slider;

/// <summary>
/// Plays a sliding-block level as a player would: it reads the blocks' places off the running field, asks
/// <see cref="SliderSolver"/> for the fewest moves, and replays each move as a drag through the runtime's input (press
/// on the block, the pointer moved along the block's axis a little every frame, release).
/// </summary>
public sealed class SliderBot : IBoardBot
{
    private readonly SliderBoardManager mBoard;
    private readonly Runtime mRuntime;
    private readonly InputEventQueue? mPointer;

    /// <param name="pBoard">The board to play.</param>
    /// <param name="pRuntime">The runtime whose input the bot feeds.</param>
    /// <param name="pPointer">The input queue the host reads; without it the runtime's scripted input.</param>
    public SliderBot(SliderBoardManager pBoard, Runtime pRuntime, InputEventQueue? pPointer = null)
    {
        mBoard = pBoard;
        mRuntime = pRuntime;
        mPointer = pPointer;
    }

    /// <summary>Drags made so far.</summary>
    public int Drags { get; private set; }

    public bool Step() => mBoard.IsAlive() && !mBoard.mMiniGameState.mIsGameOver;
}
