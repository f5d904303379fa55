using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.UI;
using Game.Framework;
using Game.Minigames.HiddenObject;

namespace Game.Scenes;

/// <summary>
/// The hidden-object scenes ("HiddenObject1" to "HiddenObject3"), each built by one code path from its manifest
/// (<see cref="HOGSceneManifest"/>): the background, the hidden objects with their picked copies and colliders from
/// their outlines, the scenery drawn over them, the set-up, pointer, hint burst, play controller, list, statistics
/// and sounds, and on the canvas the list panel, the hint and skip buttons, the top information line, the win
/// dialog with its trophy and door panels, the tutorial's elements and the fader, black at the start.
/// The camera stays at the origin, so interface and world positions line up (the picked copies fly into the list).
/// </summary>
public static class HiddenObjectScene
{
    public const string CanvasName = "HOGCanvas";
    public const string FoundEvent = "ObjectActivatedHOG";

    /// <summary>The drawing order of the picked copies, over the interface (their flight ends in the list).</summary>
    public const int PickedCopyOrder = 1000;

    /// <summary>The order of the scene's canvas among the interface's sources (below the picked copies).</summary>
    public const int CanvasOrder = 10;

    public const float ListWidth = 1200f, ListHeight = 120f;

    /// <summary>Registers a builder for each hidden-object scene name.</summary>
    public static void RegisterAll(Runtime pRuntime)
    {
        foreach (var aName in GameScenes.HiddenObjectScenes) pRuntime.Scenes.Register(aName, pRt => Build(pRt, aName));
    }

    /// <summary>Builds the scene named <paramref name="pSceneName"/> from its manifest; without one the scene holds no objects (logged).</summary>
    public static void Build(Runtime pRuntime, string pSceneName)
    {
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        if (pRuntime.Drawing.MainCamera is { } aCamera)
        {
            aCamera.Object.Position = new Vector3(0f, 0f, aCamera.Object.Position.Z);
            aCamera.BackgroundColor = Color.Black;
        }
        var aManifest = HOGSceneManifestLoader.Load(pRuntime, pSceneName) ?? new HOGSceneManifest { mScene = pSceneName };
        var aRoot = new SceneObject(pSceneName);
        var aHandler = BuildWorld(pRuntime, aRoot, aManifest, pSceneName);

        var aHint = new SceneObject("HintBurst", aRoot);
        var aBurst = HOGInterface.Particles(aHint, HOGArt.HintBurstParticle, new Color(1f, 0.9f, 0.5f), 28f, 140f, 0.9f, 30, false);
        aBurst.WorldSpace = true;
        aBurst.SortingOrder = PickedCopyOrder - 1;
        var aHintDisplay = aRoot.AddComponent<HOGHintDisplay>();
        aHintDisplay.HintParticleSystem = aHint;
        aHintDisplay.mScriptHogHandler = aHandler;
        aRoot.AddComponent<HOGInputHandler>();
        new SceneObject("SceneObjBanner", aRoot).Position = new Vector3(aManifest.mBannerX, aManifest.mBannerY, 0f);

        var aCanvasObject = new SceneObject(CanvasName);
        var aCanvas = aCanvasObject.AddComponent<Canvas>();
        aCanvas.SortOrder = CanvasOrder;
        var aList = HOGInterface.BuildList(aCanvasObject);
        var aListHandler = aRoot.AddComponent<HOGListHandler>();
        aListHandler.mObjGrid = aList.Grid;
        aListHandler.PrefaHOGText = HOGInterface.EntryTemplate;
        var aPlay = aRoot.AddComponent<HOGPlayHandler>();
        aPlay.mHOGHandler = aHandler;
        aPlay.mHOGListHandler = aListHandler;
        aRoot.AddComponent<HOGPlayStatsManager>();
        aRoot.AddComponent<HOGSfxPlayer>();

        var aUi = aCanvasObject.AddComponent<UIHandler>();
        aUi.mHOGListPanel = aList.Panel;
        aUi.mButtonHint = HOGInterface.BuildHintButton(aCanvasObject).Object;
        aUi.mButtonSkip = HOGInterface.BuildSkipButton(aCanvasObject, aUi);
        HOGInterface.BuildInfoLine(aCanvasObject);
        aUi.mWinDialog = HOGInterface.BuildWinDialog(aCanvasObject).Object;
        HOGInterface.BuildTutorialElements(aCanvasObject);
        aUi.mFader = HOGInterface.BuildFader(aCanvasObject);
    }

    /// <summary>The background, the objects and their picked copies, and the set-up component with the level records.</summary>
    private static HOGHandler BuildWorld(Runtime pRuntime, SceneObject pRoot, HOGSceneManifest pManifest, string pSceneName)
    {
        var aBackground = new SceneObject("Background", pRoot);
        var aBgRenderer = aBackground.AddComponent<SpriteRenderer>();
        aBgRenderer.Sprite = HOGSceneManifestLoader.ResolveSprite(pRuntime, pManifest.mBackground);
        if (aBgRenderer.Sprite is null && pManifest.mBackground.Length > 0)
        {
            // A host that decodes no pictures (headless) holds none by that name: the background is filed at the
            // reference screen's size it is painted at. A browser host has filed the decoded picture already.
            pRuntime.Drawing.Sprites.AddImage(pManifest.mBackground, (int)Canvas.ReferenceResolution.X, (int)Canvas.ReferenceResolution.Y);
        }
        aBgRenderer.Sprite ??= Sprite(pRuntime, pManifest.mBackground, pSceneName, "background");
        aBgRenderer.SortingOrder = -1000;
        aBackground.AddComponent<HOGSceneBG>();

        var aPickables = new List<SceneObject>();
        var aById = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var aRecord in pManifest.mObjects)
        {
            var aObject = new SceneObject(aRecord.mId.Length > 0 ? aRecord.mId : "Scenery", pRoot) { Position = new Vector3(aRecord.mX, aRecord.mY, 0f) };
            var aRenderer = aObject.AddComponent<SpriteRenderer>();
            aRenderer.Sprite = Sprite(pRuntime, aRecord.mSprite, pSceneName, aRecord.mId);
            aRenderer.SortingOrder = aRecord.mSortingOrder;
            if (aRecord.mScenery) continue;
            aObject.Tag = HOGInputHandler.PickableTag;
            var aPoints = new Vector2[aRecord.mOutline.Length / 2];
            for (var i = 0; i < aPoints.Length; i++) aPoints[i] = new Vector2(aRecord.mOutline[2 * i], aRecord.mOutline[2 * i + 1]);
            aObject.AddComponent<PolygonCollider2D>().SetPoints(aPoints);
            var aPickable = aObject.AddComponent<HOGSceneOBJPickable>();
            aPickable.mObjData.mId = aRecord.mId;
            aPickable.mObjData.mName = aRecord.mName;
            aPickable.mObjData.mEvents = [FoundEvent];
            var aCopy = BuildPickedCopy(pRuntime, pRoot, aRecord, pSceneName);
            if (aCopy is not null) aPickable.mObjDataStatic.mObjs = [aCopy];
            aPickables.Add(aObject);
            aById.TryAdd(aRecord.mId, aObject);
        }

        var aHandler = pRoot.AddComponent<HOGHandler>();
        aHandler.SceneName = pSceneName;
        aHandler.ObjectsAll = [.. aPickables];
        var aRecords = new List<HOGData>();
        foreach (var aData in pManifest.mHOGData)
        {
            aRecords.Add(new HOGData
            {
                ObjectsFixed = Objects(aData.ObjectsFixed, aById, pSceneName),
                ObjectsRandomized = Objects(aData.ObjectsRandomized, aById, pSceneName),
                NumObjectsToFind = aData.NumObjectsToFind,
            });
        }
        aHandler.mHOGData = [.. aRecords];
        return aHandler;
    }

    /// <summary>The picked copy: the object's picture, hidden, drawn over the interface.</summary>
    private static SceneObject? BuildPickedCopy(Runtime pRuntime, SceneObject pRoot, HOGObjectRecord pRecord, string pSceneName)
    {
        if (string.IsNullOrEmpty(pRecord.mPickedSprite)) return null;
        var aCopy = new SceneObject(pRecord.mId + "_picked", pRoot) { Position = new Vector3(pRecord.mX, pRecord.mY, 0f) };
        var aRenderer = aCopy.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = Sprite(pRuntime, pRecord.mPickedSprite, pSceneName, pRecord.mId + " (picked copy)");
        aRenderer.Pass = RenderPass.Interface;
        aRenderer.SortingOrder = PickedCopyOrder;
        aRenderer.Alpha = 0f;
        var aPicked = aCopy.AddComponent<HOGSceneObjPicked>();
        aPicked.mObjData.mId = pRecord.mId;
        aPicked.mObjData.mName = pRecord.mName;
        aCopy.SetActive(false);
        return aCopy;
    }

    private static SceneObject[] Objects(string[] pIds, Dictionary<string, SceneObject> pById, string pSceneName)
    {
        var aList = new List<SceneObject>(pIds.Length);
        foreach (var aId in pIds)
        {
            if (pById.TryGetValue(aId ?? string.Empty, out var aObject)) aList.Add(aObject);
            else GenLog.LogError($"HiddenObjectScene: scene \"{pSceneName}\" has a level record naming the object \"{aId}\", which is no hidden object of the scene; it is left out.");
        }
        return [.. aList];
    }

    private static Sprite? Sprite(Runtime pRuntime, string pName, string pSceneName, string pWhat)
    {
        var aSprite = HOGSceneManifestLoader.ResolveSprite(pRuntime, pName);
        if (aSprite is null && !string.IsNullOrEmpty(pName))
            GenLog.LogError($"HiddenObjectScene: scene \"{pSceneName}\" {pWhat}: the picture \"{pName}\" is not loaded; it is drawn blank.");
        return aSprite;
    }
}
