using Engine;

namespace Game.Match3;

/// <summary>The idle hint arrow: placed on a square, pointing at the neighbour to swap with.</summary>
public sealed class HintMatch : Singleton<HintMatch>
{
    public bool mShowing;

    /// <summary>The live hint, or null.</summary>
    public static HintMatch? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static void ShowMatch(SquareInfo pSrc, SquareInfo pDest, float pTimer)
    {
    }

    public static void HideMatch(float pTimer)
    {
    }
}
