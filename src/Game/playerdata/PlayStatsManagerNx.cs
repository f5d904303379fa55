using Engine;

namespace Game.PlayerData;

/// <summary>Counts what happens while a level is played into the game's <see cref="PlayStatsNx"/> record.</summary>
public sealed class PlayStatsManagerNx : Singleton<PlayStatsManagerNx>
{
    public PlayStatsNx mPlayStats = new();
    public bool mIsUpdatingStats;

    /// <summary>The live statistics manager, or null.</summary>
    public static PlayStatsManagerNx? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static PlayStatsNx? GetPlayStats() => Instance?.mPlayStats;
}
