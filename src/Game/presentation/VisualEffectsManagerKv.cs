using System.Numerics;
using Engine;

namespace Game.Presentation;

/// <summary>
/// The visual-effect service of a level: turns named presentation events into short-lived pooled effects, pop-up
/// texts and camera shakes. This file holds the effect request records the board sends with "SpawnVisualEffect".
/// </summary>
public sealed class VisualEffectsManagerKv : Component
{
    /// <summary>The kinds of effect request; only <see cref="ColorDestroyer"/> is acted on.</summary>
    public enum VisualEffectTypeKv
    {
        None = 0,
        RuneMatched = 1,
        RowDestroyer = 2,
        ColumnDestroyer = 3,
        Bomb = 4,
        ColorDestroyer = 5,
    }

    /// <summary>The base of the effect requests sent with "SpawnVisualEffect".</summary>
    public class VisualEffectData
    {
        public VisualEffectTypeKv mType;
    }

    /// <summary>The bolts of a clear-all-of-one-colour effect: from the clearing rune to every rune of that colour.</summary>
    public sealed class VisualEffectColorDestroyer : VisualEffectData
    {
        /// <summary>The rune whose colour tints the bolts.</summary>
        public int mRuneId = -1;

        /// <summary>Where the bolts start: the clear-all rune.</summary>
        public Vector3 mStartPos;

        /// <summary>One bolt per target rune.</summary>
        public List<Vector3> mEnds = new();

        /// <summary>Set by the sender (0.4); not read by the service.</summary>
        public float mDelay;

        public VisualEffectColorDestroyer() => mType = VisualEffectTypeKv.ColorDestroyer;
    }
}
