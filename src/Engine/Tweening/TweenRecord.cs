using System.Numerics;

namespace Engine.Tweening;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    RotationBy,
    Float,
    Vector2,
    Vector3,
    Color,
    Alpha,
    ObjectAlpha,
    AnchoredPosition,
}

internal enum TweenState : byte
{
    /// <summary>In the free list of the tweener (ended, cancelled or killed, or never used).</summary>
    Free,

    /// <summary>Started, its delay not yet over; the start value is not read yet.</summary>
    Waiting,

    /// <summary>Past its delay and animating.</summary>
    Running,
}

/// <summary>One tween. Records are made once and reused; a handle names a record and its generation.</summary>
internal sealed class TweenRecord
{
    internal readonly Tweener Owner;

    /// <summary>Raised each time the record stops being live, so that older handles no longer reach it.</summary>
    internal int Generation;

    internal TweenState State;
    internal TweenKind Kind;
    internal Ease Ease;

    /// <summary>The object the tween counts on: the tweened object, or the object of the tweened component.</summary>
    internal SceneObject? Object;

    /// <summary>The tweened component, for the kinds that tween a component.</summary>
    internal Component? Component;

    /// <summary>The tweened interface or the setter delegate, by kind.</summary>
    internal object? Target;

    internal Vector4 From;

    /// <summary>The end value; for a relative rotation the amount to turn until the tween begins.</summary>
    internal Vector4 To;

    internal float Delay;
    internal float Duration;
    internal double Elapsed;

    internal Action? Completed;
    internal Action<float>? Updated;

    /// <summary>The alpha targets of a whole-object alpha tween and their start values (pooled by the tweener).</summary>
    internal AlphaGroup? Group;

    internal TweenRecord(Tweener pOwner) => Owner = pOwner;

    internal bool IsLive => State is TweenState.Waiting or TweenState.Running;
}

/// <summary>The targets of a whole-object alpha tween with their start values. Reused from tween to tween.</summary>
internal sealed class AlphaGroup
{
    internal readonly List<IAlphaTweenTarget> Targets = new();
    internal readonly List<float> From = new();

    internal void Clear()
    {
        Targets.Clear();
        From.Clear();
    }
}
