namespace Engine;

/// <summary>
/// Scenes by name. Each scene is a builder written in code that creates the scene's objects and sets their values.
/// Loading destroys every object of the old scene (objects kept across loads stay) and runs the new builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime mRuntime;
    private readonly Dictionary<string, Action<Runtime>> mBuilders = new(StringComparer.Ordinal);
    private string? mPendingLoad;

    internal SceneManager(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>The name of the scene that is loaded, "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Counts scene loads; an object remembers the generation it was made in.</summary>
    public int Generation { get; private set; }

    /// <summary>Raised after a scene was built and its created hooks ran: (old scene name, new scene name).</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string pName, Action<Runtime> pBuilder) => mBuilders[pName] = pBuilder;

    public bool IsRegistered(string pName) => mBuilders.ContainsKey(pName);

    public IEnumerable<string> RegisteredNames => mBuilders.Keys;

    /// <summary>
    /// Loads a scene by name. Outside a frame it happens at once; during a frame it happens at the end of the frame
    /// (after the late steps), so the frame that asked finishes on the old scene. The last request of a frame wins.
    /// An unknown name is logged and ignored.
    /// </summary>
    public void Load(string pName)
    {
        if (!mBuilders.ContainsKey(pName))
        {
            mRuntime.Console.Error($"SceneManager.Load(): no scene is registered as \"{pName}\".");
            return;
        }
        if (mRuntime.InFrame)
        {
            mPendingLoad = pName;
            return;
        }
        LoadNow(pName);
    }

    /// <summary>True when a load was asked for during this frame and waits for the frame's end.</summary>
    public bool IsLoadPending => mPendingLoad is not null;

    internal void RunPendingLoad()
    {
        if (mPendingLoad is null) return;
        var aName = mPendingLoad;
        mPendingLoad = null;
        LoadNow(aName);
    }

    private void LoadNow(string pName)
    {
        var aOld = ActiveSceneName;
        mRuntime.DestroySceneObjects();
        Generation++;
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
            mRuntime.EndBuild(aMark);
        }
        ActiveSceneChanged?.Invoke(aOld, pName);
    }
}
