using System.Numerics;
using Engine;

namespace Game.Match3;

/// <summary>The board input: maps the pointer to a square, selects runes, starts swaps and aims the powers.</summary>
public sealed class InputHandlerNx : Singleton<InputHandlerNx>
{
    public enum InputMode
    {
        Normal = 0,
        PowerTrident = 1,
        PowerShuffle = 2,
    }

    public bool mPauseInput = true;
    public SquareInfo mMouseOverSq = SquareInfo.None;

    /// <summary>The live input handler, or null.</summary>
    public static InputHandlerNx? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static void ToggleInputHandling(bool pEnable)
    {
        if (Instance is { } aInput) aInput.mPauseInput = !pEnable;
    }

    public static Vector3 GetMousePos() => Vector3.Zero;

    public static SquareInfo GetMouseOverSquare() => Instance?.mMouseOverSq ?? SquareInfo.None;
}
