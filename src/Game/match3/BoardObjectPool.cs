using System.Numerics;
using Engine;
using Engine.Pooling;

namespace Game.Match3;

/// <summary>
/// The pool of one kind of board object (squares, border and corner pieces, runes): copies of its template come
/// from the runtime's object pool, and it remembers the copies it handed out so that the board can take them all back
/// at once when it goes.
/// </summary>
public sealed class BoardObjectPool
{
    private readonly List<SceneObject> mSpawned = new();

    public BoardObjectPool(Prefab pTemplate) => Template = pTemplate;

    /// <summary>The object template; may be replaced by the scene before the first spawn.</summary>
    public Prefab Template { get; set; }

    /// <summary>Copies handed out and not taken back (destroyed ones are dropped when found).</summary>
    public int SpawnedCount
    {
        get
        {
            mSpawned.RemoveAll(static o => !o.Alive);
            return mSpawned.Count;
        }
    }

    /// <summary>
    /// A copy under <paramref name="pParent"/> at its parent's origin, with no rotation and scale 1;
    /// <paramref name="pWhileOff"/> runs on a copy taken again before it is switched on (see <see cref="ObjectPool.SpawnAtOrigin"/>).
    /// With <paramref name="pOwnerTurnsAndSizes"/> the copy keeps the turn and size it had: its owner sets both right
    /// after the take, before anything reads them.
    /// </summary>
    public SceneObject Spawn(SceneObject pParent, Action<SceneObject>? pWhileOff = null, bool pOwnerTurnsAndSizes = false)
    {
        var aObject = pParent.Runtime.Pool.SpawnAtOrigin(Template, pParent, pWhileOff);
        aObject.LocalPosition = Vector3.Zero;
        if (!pOwnerTurnsAndSizes)
        {
            aObject.LocalEulerAngles = Vector3.Zero;
            aObject.LocalScale = Vector3.One;
        }
        mSpawned.Add(aObject);
        return aObject;
    }

    /// <summary>Takes one copy back.</summary>
    public void Despawn(SceneObject? pObject)
    {
        if (pObject is null) return;
        var aIx = LastIndexOf(pObject);
        if (aIx >= 0) mSpawned.RemoveAt(aIx);
        if (pObject.Alive) pObject.Runtime.Pool.Despawn(pObject);
    }

    // By reference, from the newest: the list's own search asks each copy's Equals, a call per copy on the browser's
    // interpreter, and a board has a hundred copies out.
    private int LastIndexOf(SceneObject pObject)
    {
        var aSpawned = mSpawned;
        for (var i = aSpawned.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(aSpawned[i], pObject)) return i;
        }
        return -1;
    }

    /// <summary>Takes every copy back.</summary>
    public void DespawnAll()
    {
        for (var i = mSpawned.Count - 1; i >= 0; i--)
        {
            var aObject = mSpawned[i];
            if (aObject.Alive) aObject.Runtime.Pool.Despawn(aObject);
        }
        mSpawned.Clear();
    }
}
