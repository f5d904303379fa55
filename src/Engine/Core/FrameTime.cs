namespace Engine;

/// <summary>Game time. Every host steps the simulation at <see cref="FixedStep"/>; nothing in play reads the wall clock.</summary>
public sealed class FrameTime
{
    /// <summary>The simulation step: 1/60 s.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Tolerance when comparing accumulated game time with a due time.</summary>
    internal const double Epsilon = 1e-6;

    /// <summary>Seconds of game time of the running frame (the step times <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>
    /// The time of the physics step (<see cref="Component.FixedStep"/>). Every frame is one fixed step, so this is the
    /// frame's <see cref="DeltaTime"/>; it is named apart so that physics-side code says what it means.
    /// </summary>
    public float FixedDeltaTime => DeltaTime;

    /// <summary>The step before <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the runtime started, in seconds, with double precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Game time since the runtime started, in seconds.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Number of frames stepped so far; the running frame's number during a step (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor on game time; 0 freezes routines, tweens and delayed calls.</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float pStep)
    {
        UnscaledDeltaTime = pStep;
        DeltaTime = pStep * TimeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
