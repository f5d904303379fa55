using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// Stand-ins for the statistics manager's operations that the level host calls, for as long as the manager does not
/// declare them itself. A member the manager declares always wins over these, so this file goes once the manager has
/// all four (it no longer compiles only if a signature differs).
/// </summary>
internal static class PlayStatsBridge
{
    /// <summary>The counting handler these stand-ins register: it counts nothing.</summary>
    private static readonly GameEventHandler sNoCount = static _ => { };

    extension(PlayStatsManagerNx pStats)
    {
        /// <summary>Adds or removes one handler per name on the bus named by <paramref name="pHandlerType"/>.</summary>
        public void AddRemoveHandlers(bool pAdd, string pHandlerType, List<string> aEvents)
        {
            if (aEvents is null || aEvents.Count == 0) return;
            foreach (var aName in aEvents)
            {
                switch (pHandlerType)
                {
                    case LevelHostLists.Match3Bus when pAdd:
                        Match3EventHandler.AddHandler(aName, sNoCount);
                        break;
                    case LevelHostLists.Match3Bus:
                        Match3EventHandler.RemoveHandler(aName, sNoCount);
                        break;
                    case LevelHostLists.GeneralBus when pAdd:
                        GameEventManagerNx.AddHandler(aName, sNoCount);
                        break;
                    case LevelHostLists.GeneralBus:
                        GameEventManagerNx.RemoveHandler(aName, sNoCount);
                        break;
                }
            }
        }

        /// <summary>Takes the game's live record and the level's limit.</summary>
        public void InitPlayStats(float pLossThreshold)
        {
            if (GameManagerNx.GetPlayStats() is { } aStats) pStats.mPlayStats = aStats;
        }

        public static void InitWinStats()
        {
        }
    }
}
