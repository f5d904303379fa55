using System.Numerics;

namespace Engine.Drawing;

/// <summary>The property of an object an animation track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>The object's local position (keys: <see cref="Vector3"/>).</summary>
    LocalPosition = 0,

    /// <summary>The object's local scale (keys: <see cref="Vector3"/>).</summary>
    LocalScale = 1,

    /// <summary>The object's local Euler angles in degrees (keys: <see cref="Vector3"/>).</summary>
    LocalRotation = 2,

    /// <summary>The alpha of the object's first component that takes an alpha tween: a sprite renderer, a text, an interface graphic (keys: float).</summary>
    Alpha = 3,

    /// <summary>The colour of the object's first component that takes a colour tween (keys: <see cref="Engine.Color"/>).</summary>
    Color = 4,

    /// <summary>The sprite of the object's sprite renderer (keys: <see cref="Drawing.Sprite"/>; no blending between keys).</summary>
    Sprite = 5,
}

/// <summary>
/// A named call an animation makes at a point of its timeline, with optional parameters; the controller hands it
/// to its handlers and to the <see cref="IAnimationEventReceiver"/> components of its object.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Name, int IntParameter = 0, float FloatParameter = 0f, string? StringParameter = null);

/// <summary>A component that takes the animation events of the controller on its object (the named operation is <see cref="AnimationEvent.Name"/>).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent pEvent);
}

/// <summary>
/// Keyframes of one property of one object: the controller's own object (path "") or a descendant by path
/// ("Panel/Icon"). Values between keys are blended linearly (sprites switch at each key); before the first key the
/// first value holds, after the last the last.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> mTimes = new();
    private readonly List<Vector4> mValues = new();
    private readonly List<Sprite?> mSprites = new();

    internal AnimationTrack(string pTargetPath, AnimatedProperty pProperty)
    {
        TargetPath = pTargetPath ?? string.Empty;
        Property = pProperty;
    }

    public string TargetPath { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => mTimes.Count;

    /// <summary>A key of a position, scale or rotation track.</summary>
    public AnimationTrack Key(float pTime, Vector3 pValue)
    {
        Require(Property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale or AnimatedProperty.LocalRotation, "a vector");
        return Insert(pTime, new Vector4(pValue, 0f), null);
    }

    /// <summary>A key of an alpha track.</summary>
    public AnimationTrack Key(float pTime, float pValue)
    {
        Require(Property == AnimatedProperty.Alpha, "a number");
        return Insert(pTime, new Vector4(pValue, 0f, 0f, 0f), null);
    }

    /// <summary>A key of a colour track.</summary>
    public AnimationTrack Key(float pTime, Color pValue)
    {
        Require(Property == AnimatedProperty.Color, "a colour");
        return Insert(pTime, pValue.ToVector4(), null);
    }

    /// <summary>A key of a sprite track (null hides the sprite).</summary>
    public AnimationTrack Key(float pTime, Sprite? pSprite)
    {
        Require(Property == AnimatedProperty.Sprite, "a sprite");
        return Insert(pTime, Vector4.Zero, pSprite);
    }

    private void Require(bool pOk, string pWhat)
    {
        if (!pOk) throw new ArgumentException($"A {Property} track takes no {pWhat} key.");
    }

    private AnimationTrack Insert(float pTime, Vector4 pValue, Sprite? pSprite)
    {
        if (!float.IsFinite(pTime)) throw new ArgumentException("A key needs a finite time.");
        var aIndex = mTimes.Count;
        while (aIndex > 0 && mTimes[aIndex - 1] > pTime) aIndex--;
        mTimes.Insert(aIndex, pTime);
        mValues.Insert(aIndex, pValue);
        mSprites.Insert(aIndex, pSprite);
        return this;
    }

    /// <summary>The blended value at a time (zero for a track without keys).</summary>
    internal Vector4 Evaluate(float pTime)
    {
        var aCount = mTimes.Count;
        if (aCount == 0) return Vector4.Zero;
        if (pTime <= mTimes[0]) return mValues[0];
        if (pTime >= mTimes[aCount - 1]) return mValues[aCount - 1];
        var aNext = FirstAfter(pTime);
        var aT0 = mTimes[aNext - 1];
        var aT1 = mTimes[aNext];
        var aF = aT1 > aT0 ? (pTime - aT0) / (aT1 - aT0) : 1f;
        return Vector4.Lerp(mValues[aNext - 1], mValues[aNext], aF);
    }

    /// <summary>The sprite of the last key at or before a time (the first key's before it).</summary>
    internal Sprite? EvaluateSprite(float pTime)
    {
        var aCount = mTimes.Count;
        if (aCount == 0) return null;
        var aNext = FirstAfter(pTime);
        return mSprites[Math.Max(0, aNext - 1)];
    }

    // Index of the first key later than the time (binary search).
    private int FirstAfter(float pTime)
    {
        int aLow = 0, aHigh = mTimes.Count;
        while (aLow < aHigh)
        {
            var aMid = (aLow + aHigh) >> 1;
            if (mTimes[aMid] <= pTime) aLow = aMid + 1;
            else aHigh = aMid;
        }
        return aLow;
    }
}

/// <summary>A keyframed animation: a length, a loop flag, tracks on properties and events at set times.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> mTracks = new();
    private readonly List<AnimationEvent> mEvents = new();

    public AnimationClip(string pName, float pLength, bool pLoop = false)
    {
        Name = pName ?? string.Empty;
        Length = pLength > 0f && float.IsFinite(pLength) ? pLength : 0f;
        Loop = pLoop;
    }

    public string Name { get; }

    /// <summary>Length in seconds (0 for a clip that only sets its values at time 0).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => mTracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => mEvents;

    /// <summary>Adds a track for a property of the object at <paramref name="pTargetPath"/> ("" for the controller's own).</summary>
    public AnimationTrack AddTrack(string pTargetPath, AnimatedProperty pProperty)
    {
        var aTrack = new AnimationTrack(pTargetPath, pProperty);
        mTracks.Add(aTrack);
        return aTrack;
    }

    /// <summary>Adds an event at a time of the clip (clamped to [0, length]).</summary>
    public AnimationClip AddEvent(float pTime, string pName, int pIntParameter = 0, float pFloatParameter = 0f, string? pStringParameter = null)
    {
        var aTime = float.IsFinite(pTime) ? Math.Clamp(pTime, 0f, Length) : 0f;
        var aEvent = new AnimationEvent(aTime, pName ?? string.Empty, pIntParameter, pFloatParameter, pStringParameter);
        var aIndex = mEvents.Count;
        while (aIndex > 0 && mEvents[aIndex - 1].Time > aTime) aIndex--;
        mEvents.Insert(aIndex, aEvent);
        return this;
    }

    public override string ToString() => $"AnimationClip {Name} ({Length:0.###} s{(Loop ? ", loop" : string.Empty)})";
}
