namespace Engine;

/// <summary>
/// Scenes by name. Each scene is a builder written in code that creates the scene's objects and sets their values.
/// Loading destroys every object of the old scene (objects kept across loads stay) and runs the new builder.
/// With an <see cref="AssetGate"/>, a scene whose pictures and sounds have not arrived waits for them: the old scene
/// keeps running meanwhile (or nothing, before the first scene).
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime mRuntime;
    private readonly Dictionary<string, Action<Runtime>> mBuilders = new(StringComparer.Ordinal);
    private string? mPendingLoad;

    internal SceneManager(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>
    /// Set by a host that fetches assets while the game runs; null (every host without one, and the tests): scenes
    /// load without waiting.
    /// </summary>
    public ISceneAssetGate? AssetGate { get; set; }

    /// <summary>The name of the scene that is loaded, "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Counts scene loads; an object remembers the generation it was made in.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Counts the scene's one-off build work: every load, and every part of a scene built over the frames after its
    /// load (the game tells it with <see cref="NoteBuildWork"/>). A host that catches up lost frame time with extra
    /// steps does not catch up a frame in which this grew: that time was the scene's build, not play.
    /// </summary>
    public int BuildWork { get; private set; }

    /// <summary>Tells the host that the step did one-off build work of the scene (see <see cref="BuildWork"/>).</summary>
    public void NoteBuildWork() => BuildWork++;

    /// <summary>Raised after a scene was built and its created hooks ran: (old scene name, new scene name).</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string pName, Action<Runtime> pBuilder) => mBuilders[pName] = pBuilder;

    public bool IsRegistered(string pName) => mBuilders.ContainsKey(pName);

    public IEnumerable<string> RegisteredNames => mBuilders.Keys;

    /// <summary>
    /// Loads a scene by name. Outside a frame it happens at once; during a frame it happens at the end of the frame
    /// (after the late steps), so the frame that asked finishes on the old scene. The last request wins, also over a
    /// load that waits for its assets. A scene the <see cref="AssetGate"/> does not call ready waits: it is built at
    /// the end of the first frame after its assets are in. An unknown name is logged and ignored.
    /// </summary>
    public void Load(string pName)
    {
        if (!mBuilders.ContainsKey(pName))
        {
            mRuntime.Console.Error($"SceneManager.Load(): no scene is registered as \"{pName}\".");
            return;
        }
        var aGate = AssetGate;
        var aReady = aGate is null || aGate.IsReady(pName);
        if (!aReady) aGate!.Request(pName);
        if (mRuntime.InFrame || !aReady)
        {
            mPendingLoad = pName;
            return;
        }
        mPendingLoad = null;
        LoadNow(pName);
    }

    /// <summary>True when a load was asked for and waits: for the frame's end, or for its scene's assets.</summary>
    public bool IsLoadPending => mPendingLoad is not null;

    /// <summary>The scene a pending load will build, or null.</summary>
    public string? PendingLoad => mPendingLoad;

    internal void RunPendingLoad()
    {
        if (mPendingLoad is null) return;
        var aName = mPendingLoad;
        if (AssetGate is { } aGate && !aGate.IsReady(aName)) return;
        mPendingLoad = null;
        LoadNow(aName);
    }

    /// <summary>
    /// Where the last load's time went, in stopwatch ticks: destroying the old scene's objects, running the new
    /// scene's builder, and running the created hooks of what it made. Read by hosts that measure a switch.
    /// </summary>
    public long LastUnloadTicks { get; private set; }

    /// <inheritdoc cref="LastUnloadTicks"/>
    public long LastBuildTicks { get; private set; }

    /// <inheritdoc cref="LastUnloadTicks"/>
    public long LastHooksTicks { get; private set; }

    private void LoadNow(string pName)
    {
        var aOld = ActiveSceneName;
        var aStart = System.Diagnostics.Stopwatch.GetTimestamp();
        mRuntime.DestroySceneObjects();
        var aBuilt = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUnloadTicks = aBuilt - aStart;
        Generation++;
        BuildWork++;
        ActiveSceneName = pName;
        var aBuilder = mBuilders[pName];
        var aMark = mRuntime.BeginBuild();
        try
        {
            aBuilder(mRuntime);
        }
        catch (Exception aEx)
        {
            mRuntime.ReportHookFailure($"scene \"{pName}\"", "build", aEx);
        }
        finally
        {
            var aHooks = System.Diagnostics.Stopwatch.GetTimestamp();
            LastBuildTicks = aHooks - aBuilt;
            mRuntime.EndBuild(aMark);
            LastHooksTicks = System.Diagnostics.Stopwatch.GetTimestamp() - aHooks;
        }
        ActiveSceneChanged?.Invoke(aOld, pName);
    }
}
