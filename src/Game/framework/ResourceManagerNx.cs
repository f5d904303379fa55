using System.Diagnostics;
using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// The long-lived resource index and sprite cache. Once, while the game is loading, it reads the text resource
/// "ResourcesPath" (one sprite resource path per line) and files every path under a resource group (the last folder of
/// the path, cut at its last full stop; "." for a path without folder) and a name (the file name without extension).
/// Sprites and sprite arrays are then asked for by group and name or by group and position (names in ordinal order),
/// loaded from the runtime's sprite library on first use and kept for the run. Every lookup that finds nothing gives
/// null; load failures are logged.
/// </summary>
public sealed class ResourceManagerNx : Singleton<ResourceManagerNx>
{
    /// <summary>The text resource that lists the paths.</summary>
    public const string ResourcesPathName = "ResourcesPath";

    /// <summary>The key of <see cref="mResources"/> that holds the group table (so no group may have this name).</summary>
    public const string PathsKey = "Paths";

    /// <summary>The group of a path without folder.</summary>
    public const string NoFolderGroup = ".";

    // Class-wide: one index for the run, whichever component instance is live.
    internal static string mClassName = string.Empty;
    internal static string[]? mFilePaths;
    internal static bool mIsInitialized;

    /// <summary>"Paths" holds the group table (group name to <see cref="ResourceGroup"/>); each group name holds its <see cref="GroupCache"/>.</summary>
    internal static readonly Dictionary<string, object> mResources = new(StringComparer.Ordinal);

    private static Func<bool>? sGameStateIsLoading;

    static ResourceManagerNx() => StaticState.Register(static () =>
    {
        mClassName = string.Empty;
        mFilePaths = null;
        mIsInitialized = false;
        mResources.Clear();
        sGameStateIsLoading = null;
    });

    /// <summary>The live index, or null.</summary>
    public static ResourceManagerNx? _mInstance => Instance;

    /// <summary>
    /// Tells whether the game manager is in its Loading state. While it is null (there is no game manager) the index
    /// is built when the live instance is created; once set, the index is built in the first step in which it answers
    /// true. The game manager sets it when it is created.
    /// </summary>
    public static Func<bool>? GameStateIsLoading
    {
        get => sGameStateIsLoading;
        set => sGameStateIsLoading = value;
    }

    /// <summary>True once the group table is built.</summary>
    public static bool IsInitialized => mIsInitialized;

    public static ResourceManagerNx? GetInstance() => Instance;

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mClassName = GetType().FullName ?? nameof(ResourceManagerNx);
        if (sGameStateIsLoading is null) BuildIndex();
    }

    protected override void Step()
    {
        if (mIsInitialized) return;
        var aIsLoading = sGameStateIsLoading;
        if (aIsLoading is null || !SafeIsLoading(aIsLoading)) return;
        BuildIndex();
    }

    private static bool SafeIsLoading(Func<bool> pIsLoading)
    {
        try
        {
            return pIsLoading();
        }
        catch (Exception aEx)
        {
            LogError($"{mClassName}.Update(): the game state query failed: {aEx.Message}\n{aEx.StackTrace}");
            return false;
        }
    }

    private void BuildIndex()
    {
        if (mIsInitialized || !LoadFilePaths()) return;
        LoadResourceGroupPaths();
        mIsInitialized = true;
    }

    // ---------------------------------------------------------------- building

    /// <summary>Reads "ResourcesPath" into <see cref="mFilePaths"/>; false (logged) when it is missing.</summary>
    public bool LoadFilePaths()
    {
        string? aText;
        try
        {
            aText = Runtime.Resources.LoadText(ResourcesPathName);
        }
        catch (Exception aEx)
        {
            LogError($"{mClassName}.LoadFilePaths(): Exception: {aEx.Message}\n{aEx.StackTrace}");
            return false;
        }
        if (aText is null)
        {
            LogError($"{mClassName}.LoadFilePaths(): the text resource \"{ResourcesPathName}\" is missing; no sprite can be looked up.");
            return false;
        }
        var aLines = new List<string>();
        foreach (var aPiece in aText.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A list written with CR LF reads as one written with LF; stray blanks around a path are not part of it.
            var aLine = aPiece.TrimEnd('\r').Trim();
            if (aLine.Length > 0) aLines.Add(aLine);
        }
        mFilePaths = aLines.ToArray();
        return true;
    }

    /// <summary>Files every line of <see cref="mFilePaths"/> under its group and name; the first line of a group and name wins.</summary>
    public void LoadResourceGroupPaths()
    {
        var aTable = mResources.TryGetValue(PathsKey, out var aStored) && aStored is Dictionary<string, ResourceGroup> aKnown
            ? aKnown
            : new Dictionary<string, ResourceGroup>(StringComparer.Ordinal);
        foreach (var aPath in mFilePaths ?? Array.Empty<string>())
        {
            if (!TrySplitPath(aPath, out var aGroupName, out var aName))
            {
                LogWarning($"{mClassName}.LoadResourceGroupPaths(): the line [{aPath}] is not a resource path; skipped.");
                continue;
            }
            if (aGroupName == PathsKey)
            {
                LogWarning($"{mClassName}.LoadResourceGroupPaths(): the line [{aPath}] has the group \"{PathsKey}\", which the index keeps for itself; skipped.");
                continue;
            }
            if (!aTable.TryGetValue(aGroupName, out var aGroup))
            {
                aGroup = new ResourceGroup();
                aTable.Add(aGroupName, aGroup);
            }
            aGroup.TryAdd(aName, aPath);
        }
        mResources[PathsKey] = aTable;
    }

    /// <summary>
    /// The group and name of a path: the last folder cut at its last full stop ("." without folder) and the file name
    /// cut at its last full stop. False for a path that cannot be taken apart.
    /// </summary>
    internal static bool TrySplitPath(string pPath, out string pGroup, out string pName)
    {
        pGroup = string.Empty;
        pName = string.Empty;
        if (string.IsNullOrEmpty(pPath) || pPath[0] == '/' || pPath[^1] == '/') return false;
        foreach (var aChar in pPath)
        {
            if (char.IsControl(aChar) || aChar is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        }
        var aSlash = pPath.LastIndexOf('/');
        pName = CutExtension(pPath[(aSlash + 1)..]);
        if (aSlash < 0)
        {
            pGroup = NoFolderGroup;
        }
        else
        {
            var aFolders = pPath[..aSlash];
            var aFolder = aFolders[(aFolders.LastIndexOf('/') + 1)..];
            if (aFolder.Length == 0 || aFolder is "." or "..") return false;
            pGroup = CutExtension(aFolder);
        }
        return pGroup.Length > 0 && pName.Length > 0;
    }

    private static string CutExtension(string pName)
    {
        var aDot = pName.LastIndexOf('.');
        return aDot < 0 ? pName : pName[..aDot];
    }

    // ---------------------------------------------------------------- lookups by the game

    /// <summary>The sprite of the resource named <paramref name="pPath"/> (no extension) in <paramref name="pGroup"/>, or null.</summary>
    public static Sprite? GetSprite(string pPath, string pGroup)
    {
        var aInstance = Instance;
        if (aInstance is null || string.IsNullOrEmpty(pPath) || string.IsNullOrEmpty(pGroup)) return null;
        var aCache = GetCache(pGroup);
        if (aCache?.mSpritesByName is { } aCached && aCached.TryGetValue(pPath, out var aSprite)) return aSprite;
        var aFullPath = aInstance.GetFullPath(pPath, pGroup);
        if (aFullPath is null) return null;
        aSprite = aInstance.LoadSprite(aFullPath);
        if (aSprite is null) return null;
        (GetOrMakeCache(pGroup).mSpritesByName ??= new(StringComparer.Ordinal))[pPath] = aSprite;
        return aSprite;
    }

    /// <summary>The sprite of the resource at position <paramref name="pIx"/> of <paramref name="pGroup"/>, or null.</summary>
    public static Sprite? GetSprite(int pIx, string pGroup)
    {
        var aInstance = Instance;
        if (aInstance is null || pIx < 0 || string.IsNullOrEmpty(pGroup)) return null;
        var aCache = GetCache(pGroup);
        if (aCache?.mSpritesByIx is { } aCached && aCached.TryGetValue(pIx, out var aSprite)) return aSprite;
        var aFullPath = aInstance.GetFullPath(pIx, pGroup);
        if (aFullPath is null) return null;
        aSprite = aInstance.LoadSprite(aFullPath);
        if (aSprite is null) return null;
        (GetOrMakeCache(pGroup).mSpritesByIx ??= new())[pIx] = aSprite;
        return aSprite;
    }

    /// <summary>All sprites of the named resource (a sprite sheet) in file order, or null. Callers share the array: do not change it.</summary>
    public static Sprite[]? GetSpriteArray(string pPath, string pGroup)
    {
        var aInstance = Instance;
        if (aInstance is null || string.IsNullOrEmpty(pPath) || string.IsNullOrEmpty(pGroup)) return null;
        var aCache = GetCache(pGroup);
        if (aCache?.mArraysByName is { } aCached && aCached.TryGetValue(pPath, out var aArray)) return aArray;
        var aFullPath = aInstance.GetFullPath(pPath, pGroup);
        if (aFullPath is null) return null;
        aArray = aInstance.LoadSpriteArray(aFullPath);
        if (aArray is null) return null;
        (GetOrMakeCache(pGroup).mArraysByName ??= new(StringComparer.Ordinal))[pPath] = aArray;
        return aArray;
    }

    /// <summary>All sprites of the resource at position <paramref name="pIx"/> of <paramref name="pGroup"/>, or null. Callers share the array.</summary>
    public static Sprite[]? GetSpriteArray(int pIx, string pGroup)
    {
        var aInstance = Instance;
        if (aInstance is null || pIx < 0 || string.IsNullOrEmpty(pGroup)) return null;
        var aCache = GetCache(pGroup);
        if (aCache?.mArraysByIx is { } aCached && aCached.TryGetValue(pIx, out var aArray)) return aArray;
        var aFullPath = aInstance.GetFullPath(pIx, pGroup);
        if (aFullPath is null) return null;
        aArray = aInstance.LoadSpriteArray(aFullPath);
        if (aArray is null) return null;
        (GetOrMakeCache(pGroup).mArraysByIx ??= new())[pIx] = aArray;
        return aArray;
    }

    /// <summary>The first sprite of every resource of the group, in name order, or null when none was found. Not cached.</summary>
    public static Sprite[]? GetSpriteArray(string pGroup)
    {
        var aInstance = Instance;
        if (aInstance is null || string.IsNullOrEmpty(pGroup)) return null;
        var aGroup = aInstance.GetGroup(pGroup);
        if (aGroup is null) return null;
        var aSprites = new List<Sprite>(aGroup.Count);
        for (var i = 0; i < aGroup.Count; i++)
        {
            var aSprite = aInstance.LoadSprite(aGroup.PathAt(i));
            if (aSprite is not null) aSprites.Add(aSprite);
        }
        return aSprites.Count > 0 ? aSprites.ToArray() : null;
    }

    // ---------------------------------------------------------------- instance operations

    /// <summary>The path listed for <paramref name="pPath"/> in <paramref name="pGroup"/>, or null.</summary>
    public string? GetFullPath(string pPath, string pGroup)
    {
        if (string.IsNullOrEmpty(pPath)) return null;
        return GetGroup(pGroup)?.PathOf(pPath);
    }

    /// <summary>The path at position <paramref name="pID"/> of <paramref name="pGroup"/>, or null.</summary>
    public string? GetFullPath(int pID, string pGroup)
    {
        var aGroup = GetGroup(pGroup);
        return aGroup is null || pID < 0 || pID >= aGroup.Count ? null : aGroup.PathAt(pID);
    }

    /// <summary>The group's names and paths in name order, or null (unknown group, or the index not built).</summary>
    public ResourceGroup? GetGroup(string pGroup)
    {
        if (string.IsNullOrEmpty(pGroup) || !mResources.TryGetValue(PathsKey, out var aTable)) return null;
        return aTable is Dictionary<string, ResourceGroup> aGroups && aGroups.TryGetValue(pGroup, out var aGroup) ? aGroup : null;
    }

    /// <summary>The first sprite of the resource at <paramref name="aPath"/>, or null (logged).</summary>
    public Sprite? LoadSprite(string aPath)
    {
        Sprite[]? aSprites;
        try
        {
            aSprites = Runtime.Drawing.Sprites.GetSprites(aPath);
        }
        catch (Exception aEx)
        {
            LogError($"{mClassName}.LoadSprite(): Exception: {aEx.Message}: aPath: [{aPath}]\n{aEx.StackTrace}");
            return null;
        }
        if (aSprites is null || aSprites.Length == 0)
        {
            var aWhy = aSprites is null ? "no sprite resource has this path" : "the resource holds no sprites";
            LogError($"{mClassName}.LoadSprite(): Exception: {aWhy}: aPath: [{aPath}]\n{new StackTrace(1, false)}");
            return null;
        }
        var aFirst = aSprites[0];
        if (aFirst is null)
        {
            LogError($"{mClassName}.LoadSprite(): Loading Failed: aPath: [{aPath}]\n{new StackTrace(1, false)}");
            return null;
        }
        return aFirst;
    }

    /// <summary>All sprites of the resource at <paramref name="aPath"/>, empty or not, or null (logged) when it cannot be loaded.</summary>
    public Sprite[]? LoadSpriteArray(string aPath)
    {
        Sprite[]? aSprites;
        try
        {
            aSprites = Runtime.Drawing.Sprites.GetSprites(aPath);
        }
        catch (Exception aEx)
        {
            LogError($"{mClassName}.LoadSpriteArray(): Exception: {aEx.Message}: aPath: [{aPath}]\n{aEx.StackTrace}");
            return null;
        }
        if (aSprites is null)
        {
            LogError($"{mClassName}.LoadSpriteArray(): Loading Failed: aPath: [{aPath}]\n{new StackTrace(1, false)}");
            return null;
        }
        return aSprites;
    }

    // ---------------------------------------------------------------- caches

    private static GroupCache? GetCache(string pGroup) =>
        mResources.TryGetValue(pGroup, out var aCache) ? aCache as GroupCache : null;

    private static GroupCache GetOrMakeCache(string pGroup)
    {
        if (mResources.TryGetValue(pGroup, out var aStored) && aStored is GroupCache aCache) return aCache;
        aCache = new GroupCache();
        mResources[pGroup] = aCache;
        return aCache;
    }

    private static void LogError(string pText) => GenLog.LogError(pText);

    private static void LogWarning(string pText) => GenLog.LogWarning(pText);

    /// <summary>
    /// The cache of one group. The game uses each group with one kind of lookup; a lookup of another kind on the same
    /// group is served from its own map, so every kind is still loaded once.
    /// </summary>
    internal sealed class GroupCache
    {
        public Dictionary<string, Sprite>? mSpritesByName;
        public Dictionary<int, Sprite>? mSpritesByIx;
        public Dictionary<string, Sprite[]>? mArraysByName;
        public Dictionary<int, Sprite[]>? mArraysByIx;
    }
}

/// <summary>One resource group of the index: name to path, in ordinal order of the names; positions follow that order.</summary>
public sealed class ResourceGroup
{
    private readonly SortedList<string, string> mPaths = new(StringComparer.Ordinal);

    public int Count => mPaths.Count;

    /// <summary>The names in order.</summary>
    public IList<string> Names => mPaths.Keys;

    /// <summary>Adds a name; false (and nothing changes) when the name is already there.</summary>
    internal bool TryAdd(string pName, string pPath) => mPaths.TryAdd(pName, pPath);

    public string? PathOf(string pName) => mPaths.TryGetValue(pName, out var aPath) ? aPath : null;

    public string PathAt(int pIx) => mPaths.Values[pIx];
}
