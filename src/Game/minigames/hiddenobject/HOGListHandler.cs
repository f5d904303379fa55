using Engine;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The list of names to find, keyed by object id: it answers the picked copies' requests for their entries, takes an
/// entry out when its copy has landed and reports when the list is empty.
/// </summary>
public sealed class HOGListHandler : Component
{
    public const string AllFoundEvent = "HOGObjectsAllFound";
    public const float AllFoundPayload = 1.2f;

    /// <summary>Seconds after the list is built before each entry's pivot is put at its text's centre.</summary>
    public const float PivotDelay = 0.4f;

    private static HOGListHandler? sInstance;

    static HOGListHandler() => StaticState.Register(static () => sInstance = null);

    public SceneObject? mObjGrid;
    public Prefab? PrefaHOGText;
    public Dictionary<string, TextObjToFind> mObjsToFind = new(StringComparer.Ordinal);

    private readonly GameEventHandler mRequestHandler;
    private readonly GameEventHandler mRemoveHandler;

    public HOGListHandler()
    {
        mRequestHandler = OnRequest;
        mRemoveHandler = OnRemove;
    }

    public static HOGListHandler? Instance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated() => sInstance = this;

    protected override void OnStarted()
    {
        GameEventManagerNx.AddHandler(HOGSceneObjPicked.RequestEvent, mRequestHandler);
        GameEventManagerNx.AddHandler(HOGSceneObjPicked.RemoveEvent, mRemoveHandler);
    }

    protected override void OnDestroyed()
    {
        GameEventManagerNx.RemoveHandler(HOGSceneObjPicked.RequestEvent, mRequestHandler);
        GameEventManagerNx.RemoveHandler(HOGSceneObjPicked.RemoveEvent, mRemoveHandler);
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    /// <summary>Builds one entry per object, in order, with the object's translated name.</summary>
    public void LoadHogListText(List<HOGSceneOBJI>? pHOGSceneOBJs)
    {
        if (pHOGSceneOBJs is null || pHOGSceneOBJs.Count == 0 || mObjGrid is null || PrefaHOGText is null) return;
        for (var i = mObjGrid.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(mObjGrid.GetChild(i));
        mObjsToFind.Clear();
        foreach (var aObj in pHOGSceneOBJs)
        {
            var aEntryObject = PrefaHOGText.Instantiate(mObjGrid);
            var aEntry = aEntryObject.GetComponent<TextObjToFind>()!;
            aEntry.text = GenMiscHelpers.GetTranslatedText(aObj.mObjData.mName ?? string.Empty);
            mObjsToFind.TryAdd(aObj.mObjData.mId, aEntry);
            Invoke(PivotDelay, () => { if (aEntry.Alive) aEntry.SetPivotAtTextCentre(); });
        }
    }

    public TextObjToFind? GetHOGListText(string pId) =>
        !string.IsNullOrEmpty(pId) && mObjsToFind.TryGetValue(pId, out var aEntry) ? aEntry : null;

    public TextObjToFind? RemoveHOGListText(string pID) =>
        !string.IsNullOrEmpty(pID) && mObjsToFind.Remove(pID, out var aEntry) ? aEntry : null;

    /// <summary>The entries left, -1 without a list.</summary>
    public static int GetNumObjectsLeftToFind() => Instance?.mObjsToFind.Count ?? -1;

    private static string? IdOf(GameEventNx pEvent) => pEvent.mEventData is object?[] { Length: >= 1 } aData ? aData[0] as string : null;

    private void OnRequest(GameEventNx pEvent)
    {
        var aId = IdOf(pEvent) ?? string.Empty;
        GameEventManagerNx.EnqueueEvent(HOGSceneObjPicked.ReplyEvent, new object?[] { aId, GetHOGListText(aId) });
    }

    private void OnRemove(GameEventNx pEvent)
    {
        var aEntry = RemoveHOGListText(IdOf(pEvent) ?? string.Empty);
        if (aEntry is null) return;
        aEntry.Fade(false, 0.3f, 0f);
        if (mObjsToFind.Count == 0) GameEventManagerNx.EnqueueEvent(AllFoundEvent, AllFoundPayload);
    }
}
