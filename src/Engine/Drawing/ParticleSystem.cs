using System.Numerics;
using Engine.Randomness;

namespace Engine.Drawing;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> (the same for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float pValue) => new(pValue, pValue);

    public static implicit operator FloatRange(float pValue) => new(pValue, pValue);

    public float Pick(IRandomSource pRandom) => Min == Max ? Min : pRandom.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those out live their life to the end.</summary>
    StopEmitting = 0,

    /// <summary>No new particles, and those out are removed at once.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>One live particle, as callers read it. Position and velocity are in world space or in the system's local space (<see cref="ParticleSystem.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at birth and 1 at the end.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small emitter: particles start at the object (within <see cref="ShapeRadius"/>) with a colour, size, speed and
/// lifetime drawn from their ranges, fly in a direction within <see cref="Spread"/> of <see cref="Direction"/>, and
/// fade and grow or shrink towards <see cref="EndAlpha"/> and <see cref="EndSize"/> over their life. Emission runs
/// at <see cref="EmissionRate"/> per second plus bursts, for <see cref="Duration"/> seconds per cycle, looping or not.
/// The particles live in a fixed array of <see cref="MaxParticles"/> (no allocation per frame); spread is drawn from
/// the runtime's cosmetic random stream. The simulation runs in the late step, on game time; a system stopped with no
/// particle out leaves the step walks (it has nothing to simulate) until it plays or emits again.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly List<ParticleBurst> mBursts = new();

    /// <summary>
    /// The particles, sized to <see cref="MaxParticles"/> when that is set (so a template that sets it builds one array,
    /// not a default one first), else when the system is first switched on, played or made to emit.
    /// </summary>
    internal Particle[] mParticles = [];

    private int mCapacity = 100;
    private int mCount;
    private bool mPlaying;
    private float mTime;
    private float mPreviousTime = -1f;
    private float mEmitCarry;

    /// <summary>False: an idle system stays in the step walks (the full path, for tests that compare the two).</summary>
    internal bool mSleepsWhenIdle = true;

    private bool mLeavesWalkWhenEmpty = true;

    /// <summary>False: every picture goes through <see cref="Renderer.AddQuad"/> (the full path, for tests that compare the two).</summary>
    internal bool mWritesInPlace = true;

    /// <summary>
    /// True (the default): with no particle out the system is blank and the frame's walk passes it by; false, it is
    /// visited in every frame and adds nothing (the full path, for tests that compare the two).
    /// </summary>
    internal bool LeavesWalkWhenEmpty
    {
        get => mLeavesWalkWhenEmpty;
        set
        {
            mLeavesWalkWhenEmpty = value;
            RefreshBlank();
        }
    }

    /// <summary>Keeps the system out of the frame's walk while it has no particle out (see <see cref="LeavesWalkWhenEmpty"/>).</summary>
    private void NoteCount()
    {
        if ((mCount == 0 && mLeavesWalkWhenEmpty) != mBlank) RefreshBlank();
    }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Size (edge of the square, or height of the sprite) in world units at birth.</summary>
    public FloatRange StartSize { get; set; } = 10f;

    /// <summary>Speed at birth, world units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 50f;

    /// <summary>Life of a particle in seconds.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Particles per second while emitting; 0 for none (bursts only).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => mBursts;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether a cycle starts again at its end.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Flight direction in degrees, counter-clockwise from +x; 90 is up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone of directions in degrees; 360 sends particles every way.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start within this distance of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>True: particles stay where they were emitted when the object moves; false: they move with it.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Alpha factor at the end of a particle's life (1: no fade).</summary>
    public float EndAlpha { get; set; } = 1f;

    /// <summary>Size factor at the end of a particle's life (1: no change).</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>The particle's picture; null draws plain squares of the particle's colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Capacity of the particle array (at least 1). Changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => mCapacity;
        set
        {
            var aSize = Math.Clamp(value, 1, 100_000);
            if (aSize == mCapacity && mParticles.Length == aSize) return;
            mCapacity = aSize;
            mParticles = new Particle[aSize];
            mCount = 0;
            NoteCount();
        }
    }

    /// <summary>Builds the particle array of <see cref="MaxParticles"/> when nothing has built it yet.</summary>
    private void EnsureParticles()
    {
        if (mParticles.Length != mCapacity) mParticles = new Particle[mCapacity];
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended and its particles have died.</summary>
    public bool IsPlaying => mPlaying;

    /// <summary>True while new particles come out.</summary>
    public bool IsEmitting => mPlaying && (Looping || mTime < Duration);

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => mTime;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => mCount;

    /// <summary>The live particles (read access).</summary>
    public ReadOnlySpan<Particle> Particles => new(mParticles, 0, mCount);

    /// <summary>A live particle by position; throws outside [0, <see cref="ParticleCount"/>).</summary>
    public Particle GetParticle(int pIndex)
    {
        if ((uint)pIndex >= (uint)mCount) throw new ArgumentOutOfRangeException(nameof(pIndex));
        return mParticles[pIndex];
    }

    public void AddBurst(float pTime, int pCount)
    {
        if (pCount <= 0 || !float.IsFinite(pTime)) return;
        mBursts.Add(new ParticleBurst(Math.Max(0f, pTime), pCount));
    }

    public void ClearBursts() => mBursts.Clear();

    /// <summary>Starts a cycle from its beginning (a system already playing goes on). With children: every system on a child object too.</summary>
    public void Play(bool pWithChildren = true)
    {
        EnsureParticles();
        if (!mPlaying)
        {
            mPlaying = true;
            mTime = 0f;
            mPreviousTime = -1f;
            mEmitCarry = 0f;
        }
        WakeSteps();
        if (pWithChildren && mOwner is not null) ForChildren(Object, static (s, _) => s.Play(false), ParticleStopBehavior.StopEmitting);
    }

    /// <summary>Stops emitting; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the particles out.</summary>
    public void Stop(bool pWithChildren = true, ParticleStopBehavior pBehavior = ParticleStopBehavior.StopEmitting)
    {
        mPlaying = false;
        if (pBehavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            mCount = 0;
            NoteCount();
        }
        if (pWithChildren && mOwner is not null) ForChildren(Object, static (s, b) => s.Stop(false, b), pBehavior);
    }

    /// <summary>Removes every live particle (playing goes on).</summary>
    public void Clear(bool pWithChildren = true)
    {
        mCount = 0;
        NoteCount();
        if (pWithChildren && mOwner is not null) ForChildren(Object, static (s, _) => s.Clear(false), ParticleStopBehavior.StopEmitting);
    }

    /// <summary>True while playing or while particles are out (of this system, or of its children too).</summary>
    public bool IsAlive(bool pWithChildren = true)
    {
        if (mPlaying || mCount > 0) return true;
        return pWithChildren && mOwner is not null && AnyChildAlive(Object);
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int pCount)
    {
        if (mOwner is null) return;
        EnsureParticles();
        var aRandom = Runtime.CosmeticRandom;
        var aOrigin = WorldSpace ? WorldOrigin() : Vector2.Zero;
        var aCount = QualityCount(pCount);
        for (var i = 0; i < aCount && mCount < mParticles.Length; i++) Spawn(aRandom, aOrigin);
        if (mCount > 0) WakeSteps();
        NoteCount();
    }

    /// <summary>The share of <paramref name="pCount"/> particles the screen's quality level keeps, rounded up.</summary>
    private int QualityCount(int pCount)
    {
        var aShare = Runtime.Screen.ParticleShare;
        return aShare >= 1f || pCount <= 0 ? pCount : (int)MathF.Ceiling(pCount * aShare);
    }

    protected internal override void OnEnabled()
    {
        EnsureParticles();
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnDisabled()
    {
        mPlaying = false;
        mCount = 0;
        NoteCount();
        SleepWhenIdle();
    }

    protected internal override void LateStep()
    {
        Simulate(Time.DeltaTime);
        SleepWhenIdle();
    }

    /// <summary>Stopped with nothing out, a late step would change nothing: the system sleeps until it plays or emits.</summary>
    private void SleepWhenIdle()
    {
        if (!mPlaying && mCount == 0 && mSleepsWhenIdle) SleepSteps();
    }

    /// <summary>Advances the particles and the emission by <paramref name="pDeltaTime"/> seconds.</summary>
    internal void Simulate(float pDeltaTime)
    {
        Advance(pDeltaTime);
        NoteCount();
    }

    private void Advance(float pDeltaTime)
    {
        if (!(pDeltaTime > 0f) || !float.IsFinite(pDeltaTime)) return;
        // Age and move what is out, dropping the dead and keeping the order.
        var aKept = 0;
        for (var i = 0; i < mCount; i++)
        {
            ref var aParticle = ref mParticles[i];
            aParticle.Age += pDeltaTime;
            if (aParticle.Age >= aParticle.Lifetime) continue;
            aParticle.Position += aParticle.Velocity * pDeltaTime;
            if (aKept != i) mParticles[aKept] = aParticle;
            aKept++;
        }
        mCount = aKept;

        if (!mPlaying) return;
        var aDuration = Duration > 0f && float.IsFinite(Duration) ? Duration : 1f;
        if (!Looping && mTime >= aDuration)
        {
            // The cycle is over: the system counts as playing until its last particle dies.
            if (mCount == 0) mPlaying = false;
            return;
        }
        var aRandom = Runtime.CosmeticRandom;
        var aOrigin = WorldSpace ? WorldOrigin() : Vector2.Zero;
        var aFrom = mTime;
        var aTo = mTime + pDeltaTime;

        var aRate = EmissionRate > 0f && float.IsFinite(EmissionRate) ? EmissionRate * Runtime.Screen.ParticleShare : 0f;
        var aEmitTime = Looping ? pDeltaTime : Math.Min(pDeltaTime, aDuration - aFrom);
        mEmitCarry += aRate * aEmitTime;
        var aToEmit = (int)mEmitCarry;
        mEmitCarry -= aToEmit;
        for (var i = 0; i < aToEmit && mCount < mParticles.Length; i++) Spawn(aRandom, aOrigin);

        EmitBursts(aRandom, aOrigin, mPreviousTime, Math.Min(aTo, aDuration));
        if (aTo >= aDuration)
        {
            if (Looping)
            {
                aTo -= aDuration;
                if (aTo >= aDuration) aTo %= aDuration;
                EmitBursts(aRandom, aOrigin, -1f, aTo);
            }
            else
            {
                aTo = aDuration;
            }
        }
        mTime = aTo;
        mPreviousTime = aTo;
    }

    private void EmitBursts(IRandomSource pRandom, Vector2 pOrigin, float pAfter, float pUpTo)
    {
        for (var b = 0; b < mBursts.Count; b++)
        {
            var aBurst = mBursts[b];
            if (aBurst.Time <= pAfter || aBurst.Time > pUpTo) continue;
            var aCount = QualityCount(aBurst.Count);
            for (var i = 0; i < aCount && mCount < mParticles.Length; i++) Spawn(pRandom, pOrigin);
        }
    }

    private void Spawn(IRandomSource pRandom, Vector2 pOrigin)
    {
        var aAngle = (Direction + (Spread >= 360f ? pRandom.Range(-180f, 180f) : pRandom.Range(-Spread * 0.5f, Spread * 0.5f))) * (MathF.PI / 180f);
        var aSpeed = StartSpeed.Pick(pRandom);
        var aPosition = pOrigin;
        if (ShapeRadius > 0f)
        {
            var aAt = pRandom.Range(0f, MathF.Tau);
            var aDistance = ShapeRadius * MathF.Sqrt(pRandom.Value);
            aPosition += new Vector2(MathF.Cos(aAt), MathF.Sin(aAt)) * aDistance;
        }
        var aLifetime = StartLifetime.Pick(pRandom);
        mParticles[mCount++] = new Particle
        {
            Position = aPosition,
            Velocity = new Vector2(MathF.Cos(aAngle), MathF.Sin(aAngle)) * aSpeed,
            Age = 0f,
            Lifetime = aLifetime > 0f && float.IsFinite(aLifetime) ? aLifetime : 0.001f,
            StartSize = StartSize.Pick(pRandom),
            StartColor = StartColor,
        };
    }

    private Vector2 WorldOrigin()
    {
        var aM = Object.WorldMatrix;
        return new Vector2(aM.M31, aM.M32);
    }

    public override RectF Bounds
    {
        get
        {
            var aWorld = Object.WorldMatrix;
            if (mCount == 0) return new RectF(aWorld.M31, aWorld.M32, 0f, 0f);
            var aMin = new Vector2(float.MaxValue);
            var aMax = new Vector2(float.MinValue);
            for (var i = 0; i < mCount; i++)
            {
                ref readonly var aParticle = ref mParticles[i];
                var aPosition = WorldSpace ? aParticle.Position : Vector2.Transform(aParticle.Position, aWorld);
                var aHalf = new Vector2(SizeOf(aParticle) * 0.5f);
                aMin = Vector2.Min(aMin, aPosition - aHalf);
                aMax = Vector2.Max(aMax, aPosition + aHalf);
            }
            return RectF.FromMinMax(aMin.X, aMin.Y, aMax.X, aMax.Y);
        }
    }

    protected override bool HasContent => mCount > 0;

    protected override bool HasNothingToDraw => mCount == 0 && mLeavesWalkWhenEmpty;

    internal override bool DrawsNothingNow => mCount == 0 || base.DrawsNothingNow;

    protected internal override void CollectCommands(DrawContext pContext)
    {
        if (mCount == 0) return;
        var aWorld = WorldSpace ? Matrix3x2.Identity : Object.WorldMatrix;
        var aSprite = Sprite;
        var aAspect = aSprite is not null && aSprite.Rect.Height > 0f ? aSprite.Rect.Width / aSprite.Rect.Height : 1f;
        var aTexture = aSprite?.Texture.Id ?? 0;
        var aSource = aSprite?.Rect ?? RectF.Empty;
        var aTint = Color;
        var aMask = Mask;
        if (mWritesInPlace && pContext.WritesInPlace && (aMask is null || !aMask.IsActiveAndEnabled))
        {
            WriteInPlace(pContext, aWorld, aAspect, aTexture, aSource, aTint);
            return;
        }
        for (var i = 0; i < mCount; i++)
        {
            if (!PictureOf(mParticles[i], aTint, aAspect, WorldSpace, aWorld, out var aColor, out var aPicture)) continue;
            AddQuad(pContext, aPicture, aTexture, aSource, aColor, FillSettings.None);
        }
    }

    /// <summary>
    /// A particle's colour and its picture's unit square in the world; false when it is fully clear. A system in world
    /// space passes no matrix (its particles are in the world already; the identity would change no finite number).
    /// </summary>
    private bool PictureOf(in Particle pParticle, Color pTint, float pAspect, bool pInWorld, in Matrix3x2 pWorld, out Color pColor, out Matrix3x2 pPicture)
    {
        var aAge = pParticle.NormalizedAge;
        var aColor = pParticle.StartColor * pTint;
        pColor = aColor with { A = aColor.A * (1f + (EndAlpha - 1f) * aAge) };
        if (!(pColor.A > 0f))
        {
            pPicture = default;
            return false;
        }
        var aHeight = pParticle.StartSize * (1f + (EndSize - 1f) * aAge);
        var aWidth = aHeight * pAspect;
        var aQuad = new Matrix3x2(aWidth, 0f, 0f, -aHeight,
            pParticle.Position.X - aWidth * 0.5f, pParticle.Position.Y + aHeight * 0.5f);
        pPicture = pInWorld ? aQuad : Affine.Multiply(aQuad, pWorld);
        return true;
    }

    /// <summary>
    /// The particles without a mask to cut them and no group alpha or clip of a canvas to apply: each picture is
    /// worked out as <see cref="Renderer.AddQuad"/> works it out (the same culling, the same arithmetic) but written
    /// straight into its slot of the frame's list, without a command built aside, copied and checked again. The steps
    /// of <see cref="PictureOf"/> are written out in the loop and <see cref="Renderer.IsUsable"/> and the culling box
    /// are <see cref="Affine.UnitSquareShows"/>, inlined: on the browser's interpreter each call per particle costs
    /// more than its arithmetic.
    /// </summary>
    private void WriteInPlace(DrawContext pContext, in Matrix3x2 pWorld, float pAspect, int pTexture, RectF pSource, Color pTint)
    {
        ref readonly var aView = ref pContext.GetView(Pass);
        var aToScreen = aView.WorldToScreenMatrix;
        var aVisible = new BoxEdges(aView.VisibleBox);
        var aKind = pTexture == 0 ? DrawKind.Rect : DrawKind.Sprite;
        var aBlend = Blend;
        var aMaterial = Material.Kind;
        var aParticles = mParticles;
        var aInWorld = WorldSpace;
        var aAlphaChange = EndAlpha - 1f;
        var aSizeChange = EndSize - 1f;
        var aTintR = pTint.R;
        var aTintG = pTint.G;
        var aTintB = pTint.B;
        var aTintA = pTint.A;
        for (var i = 0; i < mCount; i++)
        {
            ref readonly var aParticle = ref aParticles[i];
            // Particle.NormalizedAge (its age is never below zero).
            var aAge = 1f;
            if (aParticle.Lifetime > 0f)
            {
                aAge = aParticle.Age / aParticle.Lifetime;
                if (aAge < 0f) aAge = 0f;
                else if (aAge > 1f) aAge = 1f;
            }
            var aStart = aParticle.StartColor;
            var aAlpha = aStart.A * aTintA * (1f + aAlphaChange * aAge);
            if (!(aAlpha > 0f)) continue;
            var aHeight = aParticle.StartSize * (1f + aSizeChange * aAge);
            var aWidth = aHeight * pAspect;
            var aPicture = new Matrix3x2(aWidth, 0f, 0f, -aHeight,
                aParticle.Position.X - aWidth * 0.5f, aParticle.Position.Y + aHeight * 0.5f);
            if (!aInWorld) aPicture = Affine.Multiply(aPicture, pWorld);
            if (!Affine.UnitSquareShows(aPicture, aVisible)) continue;
            ref var aSlot = ref pContext.AddInPlace();
            aSlot.Kind = aKind;
            aSlot.Blend = aBlend;
            aSlot.Material = aMaterial;
            aSlot.TextureId = pTexture;
            if (pTexture != 0) aSlot.SourceRect = pSource;
            aSlot.Color = new Color(aStart.R * aTintR, aStart.G * aTintG, aStart.B * aTintB, aAlpha);
            aSlot.Fill = FillSettings.None;
            aSlot.Transform = Affine.Multiply(aPicture, aToScreen);
        }
    }

    private float SizeOf(in Particle pParticle) => pParticle.StartSize * (1f + (EndSize - 1f) * pParticle.NormalizedAge);

    private static void ForChildren(SceneObject pObject, Action<ParticleSystem, ParticleStopBehavior> pAction, ParticleStopBehavior pBehavior)
    {
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            if (!aChild.Alive) continue;
            var aSystem = aChild.GetComponent<ParticleSystem>();
            if (aSystem is not null) pAction(aSystem, pBehavior);
            ForChildren(aChild, pAction, pBehavior);
        }
    }

    private static bool AnyChildAlive(SceneObject pObject)
    {
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            if (!aChild.Alive) continue;
            var aSystem = aChild.GetComponent<ParticleSystem>();
            if (aSystem is not null && (aSystem.mPlaying || aSystem.mCount > 0)) return true;
            if (AnyChildAlive(aChild)) return true;
        }
        return false;
    }
}
