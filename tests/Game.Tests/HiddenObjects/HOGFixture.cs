using Engine;
using Engine.Drawing;
using Engine.Resources;
using Game.Minigames.HiddenObject;

namespace Game.Tests.HiddenObjects;

/// <summary>
/// A small hidden-object scene for tests: a background, four pickable squares (two of them overlapping, "box" drawn
/// over "key"), a scenery plank drawn over part of "coin", and three level records. Its sprites are plain images
/// filed under the names the manifest uses.
/// </summary>
internal static class HOGFixture
{
    public const string SceneName = "HiddenObjectFixture";

    public const string Sheet = "HiddenObjects/HiddenObjectFixture/Objects";

    public const string Background = "HiddenObjects/HiddenObjectFixture/Background";

    /// <summary>The manifest: squares of 80 units around their pivots.</summary>
    public const string ManifestJson = """
    {
        "mScene": "HiddenObjectFixture",
        "mBackground": "HiddenObjects/HiddenObjectFixture/Background",
        "mObjects": [
            { "mId": "fix_key", "mName": "HOG_F_key", "mSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_key",
              "mPickedSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_key", "mX": -300, "mY": 100, "mSortingOrder": 1,
              "mScenery": false, "mOutline": [-40, -40, 40, -40, 40, 40, -40, 40] },
            { "mId": "fix_box", "mName": "HOG_F_box", "mSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_box",
              "mPickedSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_box", "mX": -260, "mY": 100, "mSortingOrder": 2,
              "mScenery": false, "mOutline": [-40, -40, 40, -40, 40, 40, -40, 40] },
            { "mId": "fix_coin", "mName": "HOG_F_coin", "mSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_coin",
              "mPickedSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_coin", "mX": 200, "mY": -150, "mSortingOrder": 1,
              "mScenery": false, "mOutline": [-40, -40, 40, -40, 40, 40, -40, 40] },
            { "mId": "fix_ring", "mName": "HOG_F_ring", "mSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_ring",
              "mPickedSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_ring", "mX": 450, "mY": 250, "mSortingOrder": 1,
              "mScenery": false, "mOutline": [-40, -40, 40, -40, 40, 40, -40, 40] },
            { "mId": "fix_plank", "mName": "", "mSprite": "HiddenObjects/HiddenObjectFixture/Objects#fix_plank",
              "mPickedSprite": "", "mX": 230, "mY": -150, "mSortingOrder": 5, "mScenery": true, "mOutline": [] }
        ],
        "mBannerX": 120, "mBannerY": -40,
        "mHOGData": [
            { "ObjectsFixed": ["fix_key", "fix_box"], "ObjectsRandomized": ["fix_coin", "fix_ring"], "NumObjectsToFind": 3 },
            { "ObjectsFixed": ["fix_coin"], "ObjectsRandomized": [], "NumObjectsToFind": 1 },
            { "ObjectsFixed": [], "ObjectsRandomized": ["fix_key", "fix_box", "fix_coin", "fix_ring"], "NumObjectsToFind": 4 }
        ]
    }
    """;

    /// <summary>The frame names of the object sheet, each an 80 x 80 square (the plank 60 x 30).</summary>
    public static readonly string[] Frames = ["fix_key", "fix_box", "fix_coin", "fix_ring", "fix_plank"];

    /// <summary>Files the manifest among the runtime's resources and its pictures in its sprite library.</summary>
    public static void Install(Runtime pRuntime, string pManifest = ManifestJson)
    {
        pRuntime.Resources.Add(new DictionaryProvider { { HOGSceneManifest.PathOf(SceneName), pManifest } });
        var aSprites = pRuntime.Drawing.Sprites;
        aSprites.AddImage(Background, 1366, 768);
        var aFrames = new List<SpriteFrameData>();
        for (var i = 0; i < Frames.Length; i++)
        {
            var aPlank = Frames[i] == "fix_plank";
            aFrames.Add(new SpriteFrameData(Frames[i], i * 82, 0, aPlank ? 60 : 80, aPlank ? 30 : 80));
        }
        aSprites.AddSheet(new SpriteSheetData(Sheet, Sheet, 512, 128, aFrames));
    }
}
