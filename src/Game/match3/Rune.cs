using System.Numerics;
using Engine;

namespace Game.Match3;

/// <summary>One piece on the match-3 board: a pooled object that knows its id, modifiers and state.</summary>
public sealed class Rune : Component
{
    /// <summary>The states of a rune; the timed ones advance in its own step.</summary>
    public enum State
    {
        None = 0,
        Normal = 1,
        Swapping = 2,
        UnSwapping = 3,
        Falling = 4,
        Matching = 5,
        Disappearing = 6,
        Animating = 7,
        AnimatingMove = 8,
        FallingToDisappear = 9,
        Dead = 10,
        CanRemove = 11,
    }

    /// <summary>What has happened to a rune on its way to removal (bits of <see cref="RuneData.mProps"/>).</summary>
    public static class RuneProps
    {
        public const uint None = 0;

        /// <summary>In a line made by the player's swap.</summary>
        public const uint WasSwapped = 1;

        /// <summary>A weight or holy-water rune that left the board from a bottom square.</summary>
        public const uint FellOutOfBottom = 2;

        public const uint DestroyedByBomb = 4;
        public const uint DestroyedByRowCol = 8;
        public const uint DestroyedByColDestroyer = 16;
        public const uint AutoMatched = 32;

        /// <summary>On its way out: it neither matches nor swaps.</summary>
        public const uint MarkedForDestruction = 64;
    }

    /// <summary>The rune as a value: copied whole into event payloads, so listeners may keep it.</summary>
    public struct RuneData
    {
        /// <summary>The <see cref="RuneIds"/> value; -1 when reset.</summary>
        public int mRuneID;

        /// <summary>Column of the rune's square; -1 when reset.</summary>
        public int mX;

        /// <summary>Row of the rune's square (0 at the top); -1 when reset.</summary>
        public int mY;

        /// <summary><see cref="RuneModifiers"/> bits.</summary>
        public uint mFlags;

        public State mState;

        /// <summary>Seconds left in a timed state.</summary>
        public float mTimer;

        /// <summary>Whether the resting pulse may run.</summary>
        public bool mCanPulseSize;

        /// <summary>The local position the rune moves to; in the "RuneRemoved" payload its world position when it began to disappear.</summary>
        public Vector3 mPosTarget;

        /// <summary>The local position a spawned rune starts from.</summary>
        public Vector3 mPosStarting;

        /// <summary>For <see cref="RuneIds.RUNE_DESTRY_ALL_OFTYPE"/>: the id of the rune it was swapped with; else -1.</summary>
        public int mOtherRuneID;

        /// <summary><see cref="RuneProps"/> bits.</summary>
        public uint mProps;

        /// <summary>The points of a path move.</summary>
        public Vector3[]? mPath;

        /// <summary>The time of each segment of a path move.</summary>
        public float[]? mPathTimerVec;

        /// <summary>The time of the current segment.</summary>
        public float mPathTimer;

        /// <summary>The index of the point being moved to.</summary>
        public int mPathIx;

        /// <summary>A blank record: ids and position -1, everything else cleared.</summary>
        public static RuneData Blank => new() { mRuneID = -1, mX = -1, mY = -1, mOtherRuneID = -1 };

        /// <summary>True when every bit of <paramref name="pProp"/> is set.</summary>
        public readonly bool IsSetProperty(uint pProp) => (mProps & pProp) == pProp;

        /// <summary>Sets the bits of <paramref name="pProp"/>.</summary>
        public void SetProperty(uint pProp) => mProps |= pProp;

        public readonly override string ToString() => $"mRuneID {mRuneID}, mY {mY}, mX {mX}, mFlags {mFlags}, mState {mState}";
    }

    public RuneData mRuneData = RuneData.Blank;

    public override string ToString() => mRuneData.ToString();
}
