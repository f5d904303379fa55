using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The fetch of a level that is about to be played. A set keeps a level it refused in its place (so the later levels
/// keep their numbers), and such a level is never handed out to play: the caller gets null, as for a level the set
/// does not have, and the log names the level and the reason.
/// </summary>
public static class PlayableLevel
{
    /// <summary>
    /// The record of level <paramref name="pLevelIx"/> of the set at <paramref name="pPath"/> at difficulty
    /// <paramref name="pDifficulty"/>, or null when the set has no such level or refused it. Null is logged as an error
    /// that begins with <paramref name="pCaller"/> ("ClassName.Operation()") and ends with <paramref name="pOutcome"/>.
    /// </summary>
    public static LevelData? Fetch(string pCaller, string pPath, int pDifficulty, int pLevelIx, string pOutcome)
    {
        var aLevel = LevelDataMananger.GetLevelData(pPath, pDifficulty, pLevelIx);
        if (aLevel is null)
        {
            GenLog.LogError($"{pCaller}: [{pPath}] has no level {pLevelIx} at difficulty {pDifficulty}; {pOutcome}.");
            return null;
        }
        if (aLevel.IsPlayable) return aLevel;
        GenLog.LogError($"{pCaller}: level {pLevelIx} at difficulty {pDifficulty} of [{pPath}] cannot be played ({aLevel.Refusal}); {pOutcome}.");
        return null;
    }
}
