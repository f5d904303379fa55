using System.Text.Json;
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The achievement pictures and the pop-up's panel, read from the manifest "Ui/Achievements.json" (written with the
/// sheet by tools/ArtGen): the sheet's texture name, pixel size and its sprite rectangles, two per achievement (the
/// earned medal named by its id text, the locked one by the id text and "_Locked"), and "Panel". The first use in a
/// runtime files the sheet in its sprite library (the headless runtime knows the sprites from the manifest alone; in
/// the browser the decoded image gains its rectangles). A missing or broken manifest is logged once and gives no
/// pictures (the pop-up then shows its name on a plain panel).
/// </summary>
public static class AchievementArt
{
    /// <summary>The manifest's text resource.</summary>
    public const string ManifestPath = "Ui/Achievements";

    /// <summary>The sheet's picture (a resource path without its extension, also the texture's name).</summary>
    public const string SheetPath = "Ui/Achievements";

    /// <summary>The sprite of the pop-up's panel.</summary>
    public const string PanelSprite = "Panel";

    private static Runtime? sRuntime;
    private static SpriteSheet? sSheet;

    static AchievementArt() => StaticState.Register(static () =>
    {
        sRuntime = null;
        sSheet = null;
    });

    /// <summary>The picture of the achievement with that id text, or null (logged once with the manifest's fault).</summary>
    public static Sprite? Picture(string pIdText) => SheetFor()?.Find(pIdText);

    /// <summary>The suffix of a locked picture's sprite name: the id text and "_Locked".</summary>
    public const string LockedSuffix = "_Locked";

    /// <summary>The picture of an achievement not yet earned (a dimmed medal with a padlock), or null.</summary>
    public static Sprite? LockedPicture(string pIdText) => SheetFor()?.Find(pIdText + LockedSuffix);

    /// <summary>The pop-up's panel, or null.</summary>
    public static Sprite? Panel() => SheetFor()?.Find(PanelSprite);

    private static SpriteSheet? SheetFor()
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return null;
        if (ReferenceEquals(sRuntime, aRuntime)) return sSheet;
        sRuntime = aRuntime;
        sSheet = Load(aRuntime);
        return sSheet;
    }

    private static SpriteSheet? Load(Runtime pRuntime)
    {
        string? aText;
        try
        {
            aText = pRuntime.Resources.LoadText(ManifestPath);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"AchievementArt: reading \"{ManifestPath}\" failed: {aEx.Message}; the pop-ups show no pictures.");
            return null;
        }
        if (aText is null)
        {
            GenLog.LogError($"AchievementArt: the manifest \"{ManifestPath}\" is missing; the pop-ups show no pictures.");
            return null;
        }
        try
        {
            using var aDocument = JsonDocument.Parse(aText);
            var aRoot = aDocument.RootElement;
            var aName = aRoot.GetProperty("name").GetString() ?? string.Empty;
            var aWidth = aRoot.GetProperty("width").GetInt32();
            var aHeight = aRoot.GetProperty("height").GetInt32();
            var aFrames = new List<SpriteFrameData>();
            foreach (var aSprite in aRoot.GetProperty("sprites").EnumerateArray())
            {
                aFrames.Add(new SpriteFrameData(aSprite.GetProperty("name").GetString() ?? string.Empty,
                    aSprite.GetProperty("x").GetInt32(), aSprite.GetProperty("y").GetInt32(),
                    aSprite.GetProperty("width").GetInt32(), aSprite.GetProperty("height").GetInt32()));
            }
            if (aName.Length == 0 || aWidth <= 0 || aHeight <= 0)
            {
                GenLog.LogError($"AchievementArt: the manifest \"{ManifestPath}\" gives no sheet name or size; the pop-ups show no pictures.");
                return null;
            }
            // Filed under the texture's name, where the browser has filed the decoded image as a one-sprite sheet.
            return pRuntime.Drawing.Sprites.AddSheet(new SpriteSheetData(aName, aName, aWidth, aHeight, aFrames));
        }
        catch (Exception aEx) when (aEx is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            GenLog.LogError($"AchievementArt: the manifest \"{ManifestPath}\" is broken ({aEx.Message}); the pop-ups show no pictures.");
            return null;
        }
    }
}
