using Engine;

namespace Game.Match3;

/// <summary>The shuffle power button beside the board: its mana bar fills over play time, and a click on a full button aims the shuffle.</summary>
public sealed class RunePowerShuffle : Singleton<RunePowerShuffle>
{
    /// <summary>The live shuffle button, or null.</summary>
    public static RunePowerShuffle? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    /// <summary>The click on a full button (also the board input's shortcut); does nothing without a button.</summary>
    public static void ActivateShuffle() => Instance?._ActivateShuffle();

    private void _ActivateShuffle()
    {
    }
}
