using Engine;

namespace Game.Match3;

/// <summary>The trident power button beside the board: its mana bar fills over play time, and a click on a full button aims the trident.</summary>
public sealed class RunePowerTrident : Singleton<RunePowerTrident>
{
    /// <summary>The live trident button, or null.</summary>
    public static RunePowerTrident? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    /// <summary>The click on a full button (also the board input's shortcut); does nothing without a button.</summary>
    public static void ActivateTrident() => Instance?._ActivateTrident();

    private void _ActivateTrident()
    {
    }
}
