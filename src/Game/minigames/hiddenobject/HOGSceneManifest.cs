// The manifest of one hidden-object scene, a text resource at "HiddenObjects/<scene name>/scene.json" (for example
// "HiddenObjects/HiddenObject1/scene.json"), written by the art tool beside the scene's pictures. Its shape:
//
// {
//     "mScene": "HiddenObject1",                       // the scene name the manifest belongs to
//     "mBackground": "HiddenObjects/HiddenObject1/Background",
//     "mObjects": [
//         {
//             "mId": "hog1_key",                       // unique in the scene; the list's key
//             "mName": "HOG_1_key",                    // localisation term of the name shown in the list
//             "mSprite": "HiddenObjects/HiddenObject1/Objects#hog1_key",
//             "mPickedSprite": "HiddenObjects/HiddenObject1/Objects#hog1_key",
//             "mX": -412.5, "mY": 120.0,               // world position of the sprite's pivot (y up, origin at the
//                                                      // screen centre, one unit per reference pixel)
//             "mSortingOrder": 12,                     // drawing order on the scene's layer; higher is drawn on top
//             "mScenery": false,                       // true: drawn only (no collider, never in play)
//             "mOutline": [x0, y0, x1, y1, ...]        // the collider's outline, in units around the pivot (y up)
//         }
//     ],
//     "mBannerX": 0.0, "mBannerY": 0.0,                // where the tutorial's banner stands, beside a typical object
//     "mHOGData": [
//         { "ObjectsFixed": ["hog1_key", "hog1_coin"], "ObjectsRandomized": ["hog1_ring", ...], "NumObjectsToFind": 8 }
//     ]
// }
//
// A sprite is named by the resource path of its sheet, and, for one frame of a sheet of several, "#" and the frame's
// name. Keys are the field names; unknown keys are skipped.

using Engine;
using Engine.Drawing;
using Engine.Json;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>One hidden-object scene as the art tool ships it: background, objects and level records (shape above).</summary>
public sealed class HOGSceneManifest
{
    /// <summary>The folder of every scene's files below the resources.</summary>
    public const string Folder = "HiddenObjects/";

    /// <summary>The manifest's file name inside the scene's folder.</summary>
    public const string FileName = "scene.json";

    public string mScene = string.Empty;
    public string mBackground = string.Empty;
    public List<HOGObjectRecord> mObjects = new();
    public float mBannerX;
    public float mBannerY;
    public List<HOGDataRecord> mHOGData = new();

    /// <summary>The resource path of a scene's manifest.</summary>
    public static string PathOf(string pSceneName) => Folder + pSceneName + "/" + FileName;

    /// <summary>The object of that id, or null.</summary>
    public HOGObjectRecord? Find(string pId)
    {
        foreach (var aObject in mObjects)
        {
            if (aObject is not null && aObject.mId == pId) return aObject;
        }
        return null;
    }
}

/// <summary>One drawn object of a scene: a hidden object (pickable) or a piece of scenery drawn over others.</summary>
public sealed class HOGObjectRecord
{
    public string mId = string.Empty;
    public string mName = string.Empty;
    public string mSprite = string.Empty;
    public string mPickedSprite = string.Empty;
    public float mX;
    public float mY;
    public int mSortingOrder;
    public bool mScenery;
    public float[] mOutline = [];
}

/// <summary>One level record of a scene by object ids; the scene builder turns it into a <see cref="HOGData"/>.</summary>
public sealed class HOGDataRecord
{
    public string[] ObjectsFixed = [];
    public string[] ObjectsRandomized = [];
    public int NumObjectsToFind;
}

/// <summary>Reads scene manifests and resolves their sprite names.</summary>
public static class HOGSceneManifestLoader
{
    /// <summary>Separates a sheet's path from a frame name in a sprite name.</summary>
    public const char FrameSeparator = '#';

    /// <summary>
    /// The manifest of the scene from the game's resources, or null when it is missing or unreadable (logged with the
    /// scene's name).
    /// </summary>
    public static HOGSceneManifest? Load(Runtime pRuntime, string pSceneName)
    {
        var aPath = HOGSceneManifest.PathOf(pSceneName);
        string? aText;
        try
        {
            aText = pRuntime.Resources.LoadText(aPath);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"HOGSceneManifestLoader.Load(): reading [{aPath}] failed: {aEx.Message}");
            return null;
        }
        if (aText is null)
        {
            GenLog.LogError($"HOGSceneManifestLoader.Load(): the scene \"{pSceneName}\" has no manifest [{aPath}].");
            return null;
        }
        return Read(aText, aPath);
    }

    /// <summary>The manifest in a text, or null when the text is not one (logged with <paramref name="pSource"/>).</summary>
    public static HOGSceneManifest? Read(string pText, string pSource)
    {
        if (!JsonRecords.TryRead(pText ?? string.Empty, HiddenObjectJsonContext.Default.HOGSceneManifest, out var aManifest, out var aError))
        {
            GenLog.LogError($"HOGSceneManifestLoader.Read(): [{pSource}] cannot be read: {aError}");
            return null;
        }
        aManifest.mScene ??= string.Empty;
        aManifest.mBackground ??= string.Empty;
        aManifest.mObjects ??= new();
        aManifest.mHOGData ??= new();
        aManifest.mObjects.RemoveAll(static o => o is null);
        aManifest.mHOGData.RemoveAll(static r => r is null);
        foreach (var aObject in aManifest.mObjects)
        {
            aObject.mId ??= string.Empty;
            aObject.mName ??= string.Empty;
            aObject.mSprite ??= string.Empty;
            aObject.mPickedSprite ??= string.Empty;
            aObject.mOutline ??= [];
        }
        foreach (var aRecord in aManifest.mHOGData)
        {
            aRecord.ObjectsFixed ??= [];
            aRecord.ObjectsRandomized ??= [];
        }
        return aManifest;
    }

    /// <summary>The sprite a manifest names ("sheet" or "sheet#frame"), or null when the runtime holds no such sprite.</summary>
    public static Sprite? ResolveSprite(Runtime pRuntime, string pName)
    {
        if (string.IsNullOrEmpty(pName)) return null;
        var aCut = pName.IndexOf(FrameSeparator);
        var aSprites = pRuntime.Drawing.Sprites;
        return aCut < 0 ? aSprites.GetSprite(pName) : aSprites.GetSprite(pName[..aCut], pName[(aCut + 1)..]);
    }

    /// <summary>The sheet part of a sprite name (the resource a host must fetch).</summary>
    public static string SheetOf(string pName)
    {
        var aCut = (pName ?? string.Empty).IndexOf(FrameSeparator);
        return aCut < 0 ? pName ?? string.Empty : pName![..aCut];
    }
}
