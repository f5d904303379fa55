using Engine.Resources;
using Game.Match3;

namespace Headless;

/// <summary>
/// The prove command's "--limit-scale K": every match-3 level of the set played with its move and time limits
/// multiplied by K. A level then runs until the bot has cleared it, so the moves and seconds the report gives are what
/// the bot needs, not what the limit let it use: the figures the limits are set from. The scaled set is a copy in
/// memory under its own name; the board games and hidden-object scenes keep their limits.
/// </summary>
public static class ProveLimitScale
{
    /// <summary>The suffix of the scaled copy's name, so it never stands in for the set itself.</summary>
    private const string Suffix = "LimitsScaled";

    /// <summary>
    /// The options with the set replaced by its copy whose match-3 limits are <paramref name="pScale"/> times the
    /// set's; null when the set cannot be read.
    /// </summary>
    public static LevelProofOptions? Scaled(LevelProofOptions pOptions, float pScale)
    {
        var aSet = LevelProof.ReadSet(pOptions);
        if (aSet is null) return null;
        foreach (var aLevel in (aSet.mLevels0 ?? []).Concat(aSet.mLevels1 ?? []))
        {
            if (aLevel.mGamePlayMode is GameTypes.MEMORY or GameTypes.JIGSAW or GameTypes.SLIDER or GameTypes.SIMPLEPIPE or GameTypes.HOG
                || aLevel.mLoseVals is not { } aValues) continue;
            for (var i = 0; i < aValues.Length && i < 2; i++) aValues[i] = MathF.Ceiling(aValues[i] * pScale);
        }
        var aName = pOptions.Set + Suffix;
        var aResources = new DictionaryProvider { { aName + ".json", LevelSetFile.Write(aSet) } };
        return new LevelProofOptions
        {
            Set = aName,
            Modes = pOptions.Modes,
            Seeds = pOptions.Seeds,
            OnlyRuns = pOptions.OnlyRuns,
            First = pOptions.First,
            Last = pOptions.Last,
            ReactionSeconds = pOptions.ReactionSeconds,
            CasualTarget = pOptions.CasualTarget,
            ExpertTarget = pOptions.ExpertTarget,
            FrameCap = pOptions.FrameCap,
            ExtraResources = aResources,
            Say = pOptions.Say,
        };
    }
}
