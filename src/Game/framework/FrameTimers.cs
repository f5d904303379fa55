namespace Game.Framework;

/// <summary>Shared rules of the small frame-time countdowns of the panel, animation and shake components.</summary>
internal static class FrameTimers
{
    /// <summary>
    /// A countdown counts as run out once it is within this much of 0, and a timer that counts up as arrived within
    /// this much of its goal: sums of the 1/60 s step in single precision drift by far less than this, and far less
    /// than a frame, so a 0.5 s countdown ends on frame 30, not sometimes on frame 31.
    /// </summary>
    internal const float Tolerance = 1e-4f;

    /// <summary>True when a countdown has run out.</summary>
    internal static bool RunOut(float pLeft) => pLeft <= Tolerance;

    /// <summary>True when a timer counting up has reached <paramref name="pGoal"/>.</summary>
    internal static bool Reached(float pTimer, float pGoal) => pTimer >= pGoal - Tolerance;

    /// <summary>A duration or delay as given; NaN and negative values are 0.</summary>
    internal static float Seconds(float pSeconds) => pSeconds > 0f ? pSeconds : 0f;
}
