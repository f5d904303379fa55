using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;

namespace Game.Meta.Tower;

/// <summary>Makes the tower's drifting clouds: some at once, then one every <see cref="CloudSpawnTime"/> seconds, from the object pool.</summary>
public sealed class TowerCloudSpawner : Component
{
    /// <summary>The top edge of the clouds, in world units.</summary>
    public const float CloudTop = 384f;

    /// <summary>How far left and right of the spawner a cloud starts.</summary>
    public const float SpreadX = 640f;

    public Prefab[] CloudTemplates = Array.Empty<Prefab>();
    public SceneObject? CloudParent;
    public float CloudSpawnTime = 1f;
    public int PreSpawn;
    public float mSpawnTimer;

    protected override void OnStarted()
    {
        for (var i = 0; i < PreSpawn; i++)
        {
            mSpawnTimer += CloudSpawnTime;
            SpawnACloud();
        }
    }

    protected override void Step()
    {
        mSpawnTimer -= Time.DeltaTime;
        if (mSpawnTimer > 0f) return;
        mSpawnTimer = CloudSpawnTime;
        SpawnACloud();
    }

    /// <summary>Spawns one cloud: a random template, a random place and size, mirrored half the time.</summary>
    public SceneObject? SpawnACloud()
    {
        if (CloudTemplates.Length == 0) return null;
        var aRandom = Runtime.Random;
        var aTemplate = CloudTemplates[aRandom.Range(0, CloudTemplates.Length)];
        var aCloud = Runtime.Pool.Spawn(aTemplate, Vector3.Zero, CloudParent);
        aCloud.SetActive(true);
        aCloud.LocalEulerAngles = Vector3.Zero;
        var aStart = Object.Position + new Vector3(aRandom.Range(-SpreadX, SpreadX), 0f, 0f);
        aCloud.Position = aStart;
        var s = aRandom.Range(0.2f, 1f);
        // The template's own scale times s: a reused copy keeps the scale of its last life, which must not add up.
        var aMoving = aCloud.GetComponent<CloudMoving>();
        var aBase = aMoving?.TemplateScale ?? Vector3.One;
        aCloud.LocalScale = new Vector3(aBase.X * s, aBase.Y * s, aBase.Z);
        var aSprite = aCloud.GetComponent<SpriteRenderer>();
        var aHalf = aSprite?.LocalBounds.Height * 0.5f * aBase.Y ?? 0f;
        aCloud.Position = aCloud.Position with { Y = CloudTop - s * aHalf };
        if (aRandom.Range(0, 2) == 1) aCloud.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        return aCloud;
    }
}

/// <summary>A drifting cloud: it moves by <see cref="Velocity"/> in the fixed step, fades in when spawned and goes back to the pool past x -1000.</summary>
public sealed class CloudMoving : Component, IPoolable
{
    /// <summary>The local x past which a cloud goes back to the pool.</summary>
    public const float CullX = -1000f;

    public Vector3 Velocity;

    /// <summary>The template's scale, which each spawn scales (set by the template).</summary>
    public Vector3 TemplateScale = Vector3.One;

    private SpriteRenderer? mSprite;

    protected override void OnCreated() => mSprite = GetComponent<SpriteRenderer>();

    protected override void FixedStep() => Object.LocalPosition += Velocity * Time.FixedDeltaTime;

    protected override void Step()
    {
        if (Object.LocalPosition.X < CullX) Runtime.Pool.Despawn(Object);
    }

    public void OnSpawned()
    {
        Runtime.Tweens.CancelAll(Object);
        if (mSprite is null) return;
        mSprite.Color = mSprite.Color with { A = 0f };
        mSprite.TweenAlphaTo(1f, 0.3f + Runtime.Random.Range(0.01f, 1f));
    }

    public void OnDespawned()
    {
        Runtime.Tweens.CancelAll(Object);
        mSprite?.TweenAlphaTo(0f, 0.1f);
    }
}
