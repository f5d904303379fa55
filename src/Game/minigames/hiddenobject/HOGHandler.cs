using Engine;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The set-up of a hidden-object level: for the chosen level record it puts the fixed objects and objects drawn from
/// the pool in play and switches every other object off (they stay visible, without a collider), and it keeps the
/// objects still to be found.
/// <para>
/// The scene's data is checked first: an object whose id repeats an earlier one, that has no picked copy or no event
/// to raise when found is left out of play, and a record asking for more objects than it can give is cut to what it
/// has; each is logged with the scene and the object.
/// </para>
/// </summary>
public sealed class HOGHandler : Component
{
    public SceneObject[] ObjectsAll = [];
    public HOGData[] mHOGData = [];
    public List<SceneObject> mObjectsInUse = new();
    public List<HOGSceneOBJI> mObjScripts = new();

    /// <summary>The scene's name for the checks' messages.</summary>
    public string SceneName = string.Empty;

    private readonly GameEventHandler mPickedHandler;
    private HashSet<SceneObject>? mUnplayable;

    public HOGHandler() => mPickedHandler = OnObjectPicked;

    protected override void OnStarted() => GameEventManagerNx.AddHandler(HOGSceneOBJPickable.PickedEvent, mPickedHandler);

    protected override void OnDestroyed() => GameEventManagerNx.RemoveHandler(HOGSceneOBJPickable.PickedEvent, mPickedHandler);

    public List<SceneObject> GetObjsInUse() => mObjectsInUse;

    public List<HOGSceneOBJI> GetObjScriptsInUse() => mObjScripts;

    public int GetNumHogData() => mHOGData?.Length ?? 0;

    /// <summary>Sets up level record <paramref name="pLoadIx"/>.</summary>
    public void Init(int pLoadIx)
    {
        var aUnplayable = mUnplayable ??= FindUnplayable();
        var aAll = new Dictionary<SceneObject, int>();
        for (var i = 0; i < ObjectsAll.Length; i++)
        {
            if (ObjectsAll[i] is { } aObject) aAll.TryAdd(aObject, i);
        }
        var aRecord = mHOGData[pLoadIx];
        mObjectsInUse.Clear();
        mObjScripts.Clear();
        var aFixed = Playable(aRecord.ObjectsFixed, aUnplayable);
        var aPool = Playable(aRecord.ObjectsRandomized, aUnplayable);
        var aCount = aRecord.NumObjectsToFind;
        if (aCount > aFixed.Count + aPool.Count)
        {
            GenLog.LogError($"HOGHandler.Init(): scene \"{SceneName}\" record {pLoadIx} asks for {aCount} objects but has {aFixed.Count} fixed and {aPool.Count} pool objects in play; it plays {aFixed.Count + aPool.Count}.");
            aCount = aFixed.Count + aPool.Count;
        }
        var aRandom = Runtime.Random;
        for (var i = 0; i < aCount; i++)
        {
            if (i < aFixed.Count)
            {
                mObjectsInUse.Add(aFixed[i]);
                continue;
            }
            var aIx = aRandom.Range(0, aPool.Count);
            mObjectsInUse.Add(aPool[aIx]);
            aPool.RemoveAt(aIx);
        }
        foreach (var aObject in mObjectsInUse)
        {
            aAll.Remove(aObject);
            var aScript = aObject.GetComponent<HOGSceneOBJI>()!;
            mObjScripts.Add(aScript);
            aScript.ToggleEnable(true);
            aScript.ToggleCollider(true);
        }
        foreach (var aObject in aAll.Keys)
        {
            if (aObject.GetComponent<HOGSceneOBJI>() is not { } aScript) continue;
            aScript.ToggleEnable(false);
            aScript.ToggleCollider(false);
        }
    }

    /// <summary>The objects of a list that can be played, each once, in order (a repeat within one list is dropped).</summary>
    private static List<SceneObject> Playable(SceneObject[]? pObjects, HashSet<SceneObject> pUnplayable)
    {
        var aList = new List<SceneObject>();
        foreach (var aObject in pObjects ?? [])
        {
            if (aObject is null || pUnplayable.Contains(aObject) || aList.Contains(aObject)) continue;
            aList.Add(aObject);
        }
        return aList;
    }

    /// <summary>The objects that cannot be played, each logged with the scene and the reason.</summary>
    private HashSet<SceneObject> FindUnplayable()
    {
        var aBad = new HashSet<SceneObject>();
        var aIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var aObject in ObjectsAll)
        {
            if (aObject is null) continue;
            var aScript = aObject.GetComponent<HOGSceneOBJI>();
            var aId = aScript?.mObjData.mId ?? string.Empty;
            string? aFault = null;
            if (aScript is null) aFault = "it carries no hidden-object component";
            else if (!aIds.Add(aId)) aFault = $"its id \"{aId}\" is used by an earlier object";
            else if (aScript.mObjDataStatic.mObjs is not { Length: > 0 } aObjs || aObjs[0]?.GetComponent<HOGSceneObjPicked>() is null)
                aFault = "it has no picked copy";
            else if (aScript.mObjData.mEvents is not { Length: > 0 } aEvents || string.IsNullOrEmpty(aEvents[0]))
                aFault = "it has no event to raise when found";
            if (aFault is null) continue;
            GenLog.LogError($"HOGHandler: scene \"{SceneName}\" object \"{aObject.Name}\" is left out of play: {aFault}.");
            aBad.Add(aObject);
        }
        return aBad;
    }

    private void OnObjectPicked(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not SceneObject aObject) return;
        var aIx = mObjectsInUse.IndexOf(aObject);
        if (aIx < 0) return;
        mObjectsInUse.RemoveAt(aIx);
        mObjScripts.RemoveAt(aIx);
    }
}
