using Engine;
using Engine.Randomness;

namespace Game.Framework;

/// <summary>
/// A run-through of an effect's first spawn while the level's start waits, on a throwaway copy that is destroyed in
/// the same call: the browser's interpreter prepares a method at its first call, so the copies made ahead would
/// otherwise run their created, enabled and spawned code for the first time in a frame of play. While a run-through
/// is on, the effects' cosmetic draws come from a stream of their own (the play's cosmetic stream is not drawn) and
/// no sound is started, so nothing of it is seen, heard or left behind.
/// </summary>
public static class EffectRehearsal
{
    private static readonly SeededRandom sStandIn = new(0x5EED);

    /// <summary>True while a run-through is on.</summary>
    public static bool Active { get; private set; }

    /// <summary>The cosmetic stream an effect draws from: the runtime's, or the stand-in during a run-through.</summary>
    public static IRandomSource CosmeticOf(Runtime pRuntime) => Active ? sStandIn : pRuntime.CosmeticRandom;

    /// <summary>Starts a run-through; <see cref="End"/> finishes it.</summary>
    public static void Begin() => Active = true;

    public static void End() => Active = false;
}
