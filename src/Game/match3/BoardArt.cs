using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The board's art, read from the manifest "Board/BoardArt.json" (written with the sheets by tools/ArtGen): the
/// sheets "Board/Runes" and "Board/Squares" with their sprite rectangles, and named frame sets. The first use in a
/// runtime files the sheets in its sprite library (so the headless runtime knows every sprite without decoding an
/// image, and the browser's decoded images gain their rectangles), builds the sets, and files the modifier overlays
/// as the sheets that "ResourcesPath" lists in the resource group "Modifiers". A missing or broken manifest, sheet or
/// set is logged once and gives empty arrays.
/// </summary>
public static class BoardArt
{
    /// <summary>The manifest's text resource.</summary>
    public const string ManifestPath = "Board/BoardArt";

    /// <summary>The resource group of the modifier overlays: position k holds the frames of the modifier 2^k.</summary>
    public const string ModifiersGroup = "Modifiers";

    /// <summary>Where the overlays are filed in the sprite library (the paths "ResourcesPath" lists).</summary>
    public const string ModifiersFolder = "Board/Modifiers/";

    /// <summary>The overlay names in bit order (their ordinal order is their bit order, as the index sorts names).</summary>
    public static readonly IReadOnlyList<string> ModifierNames = ["0_VertMatcher", "1_HorizMatcher", "2_ClearColumn", "3_ClearRow", "4_Bomb"];

    /// <summary>The number of square kinds (0 to 32).</summary>
    public const int SquareKinds = 33;

    /// <summary>The number of border styles ("Border0" to "Border2").</summary>
    public const int BorderStyles = 3;

    // Positions of the square loader's arrays, as the board manager reads them.
    public const int SquareBaseArray = 0;
    public const int SquareMiddleArray = 1;
    public const int SquareCoverArray = 2;
    public const int BorderArray = 3;
    public const int CounterArray = 4;
    public const int SquareShineArray = 5;
    public const int ExtrasArray = 6;
    public const int SquareArrayCount = 7;

    private static Runtime? sRuntime;
    private static Loaded? sArt;

    /// <summary>The board art's manifest part-read by <see cref="Preload"/>, for <see cref="sRuntime"/>.</summary>
    private static Reading? sReading;

    /// <summary>Other manifests of the same shape (the interface sheets), by path, for <see cref="sRuntime"/>.</summary>
    private static readonly Dictionary<string, Loaded> sOthers = new(StringComparer.Ordinal);

    static BoardArt() => StaticState.Register(static () => ForRuntime(null));

    /// <summary>The sets by name and the sets already reported missing.</summary>
    private sealed class Loaded
    {
        public readonly Dictionary<string, Sprite[]> Sets = new(StringComparer.Ordinal);
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public bool Failed;
    }

    // ---------------------------------------------------------------- the loaders the board reads

    /// <summary>
    /// The square sprite loader: arrays 0, 1 and 2 the base, middle and cover layer of each square kind (by
    /// <see cref="SquareType"/>, null where a kind has no such layer), 3 the default border pieces, 4 the badge behind
    /// a lock's counter, 5 the square
    /// shine, 6 the drop markers (holy water, weight); the first array group holds the border styles 0, 1 and 2.
    /// </summary>
    public static SpritesLoaderHelper SquareSprites()
    {
        var aLoader = new SpritesLoaderHelper
        {
            mArrays = new SpritesLoaderHelper.SpriteArray[SquareArrayCount],
        };
        for (var i = 0; i < SquareArrayCount; i++) aLoader.mArrays[i] = new SpritesLoaderHelper.SpriteArray();
        aLoader.mArrays[SquareBaseArray].mSprites = Layers("base");
        aLoader.mArrays[SquareMiddleArray].mSprites = Layers("middle");
        aLoader.mArrays[SquareCoverArray].mSprites = Layers("cover");
        aLoader.mArrays[BorderArray].mSprites = Frames("border/0");
        aLoader.mArrays[CounterArray].mSprites = Frames("square/counter");
        aLoader.mArrays[SquareShineArray].mSprites = Frames("square/shine");
        aLoader.mArrays[ExtrasArray].mSprites = Frames("markers");
        var aBorders = new SpritesLoaderHelper.SpriteArray[BorderStyles];
        for (var s = 0; s < BorderStyles; s++) aBorders[s] = new SpritesLoaderHelper.SpriteArray { mSprites = Frames($"border/{s}") };
        aLoader.mAllArrays = [new SpritesLoaderHelper.SpriteArrayArray { ArrayType = "Borders", AllArrays = aBorders }];
        return aLoader;
    }

    /// <summary>
    /// The rune sprite loader: <c>mArrays</c> indexed by rune id (id 0, no rune, is empty), the first array group
    /// holding the shine animations 0 and 1. Also makes sure the "Modifiers" group is registered.
    /// </summary>
    public static SpritesLoaderHelper RuneSprites()
    {
        var aLoader = new SpritesLoaderHelper
        {
            mArrays = new SpritesLoaderHelper.SpriteArray[RuneIds.RUNE_NUM],
        };
        aLoader.mArrays[RuneIds.RUNE_NONE] = new SpritesLoaderHelper.SpriteArray();
        for (var aId = 1; aId < RuneIds.RUNE_NUM; aId++) aLoader.mArrays[aId] = new SpritesLoaderHelper.SpriteArray { mSprites = Frames($"rune/{aId}") };
        aLoader.mAllArrays =
        [
            new SpritesLoaderHelper.SpriteArrayArray
            {
                ArrayType = "RuneShines",
                AllArrays = [new SpritesLoaderHelper.SpriteArray { mSprites = Frames("rune/shine0") }, new SpritesLoaderHelper.SpriteArray { mSprites = Frames("rune/shine1") }],
            },
        ];
        RegisterModifiers();
        return aLoader;
    }

    /// <summary>The hint arrows: left, right, up, down (empty, logged, when the art is missing).</summary>
    public static Sprite[] HintSprites()
    {
        var aArrows = Frames("hint");
        if (aArrows.Length == 4) return aArrows;
        if (aArrows.Length > 0) Report(ArtFor(), "hint", $"the set \"hint\" holds {aArrows.Length} arrows, not 4");
        return [];
    }

    /// <summary>The soft glow behind the hint arrow, or null (logged) when it is missing.</summary>
    public static Sprite? HintGlowSprite()
    {
        var aGlow = Frames("hint_glow");
        return aGlow.Length > 0 ? aGlow[0] : null;
    }

    /// <summary>The overlay frames of one modifier bit (empty for a value that is not a single known bit).</summary>
    public static Sprite[] ModifierSprites(uint pModifier)
    {
        var aBit = ModifierBit(pModifier);
        return aBit < 0 ? [] : Frames($"modifier/{aBit}");
    }

    /// <summary>The bit number of a single-bit modifier, or -1.</summary>
    public static int ModifierBit(uint pModifier)
    {
        if (pModifier == 0 || (pModifier & (pModifier - 1)) != 0) return -1;
        var aBit = BitOperations.Log2(pModifier);
        return aBit < ModifierNames.Count ? aBit : -1;
    }

    /// <summary>
    /// Files each modifier's overlay frames in the sprite library as the sheet "Board/Modifiers/&lt;name&gt;", the path
    /// "ResourcesPath" lists, so that the resource index's <c>ResourceManagerNx.GetSpriteArray(k, "Modifiers")</c> gives
    /// the overlay of the modifier 2^k (the names sort in bit order). The index itself is left to the index. False
    /// (logged) when the art is missing. Safe to call again.
    /// </summary>
    public static bool RegisterModifiers()
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return false;
        var aArt = ArtFor();
        var aSprites = aRuntime.Drawing.Sprites;
        var aAll = true;
        for (var k = 0; k < ModifierNames.Count; k++)
        {
            var aPath = ModifiersFolder + ModifierNames[k];
            if (!aSprites.Contains(aPath))
            {
                var aFrames = Frames(aArt, $"modifier/{k}");
                if (aFrames.Length == 0)
                {
                    aAll = false;
                    continue;
                }
                var aTexture = aFrames[0].Texture;
                var aData = new SpriteFrameData[aFrames.Length];
                for (var f = 0; f < aFrames.Length; f++)
                {
                    var aFrame = aFrames[f];
                    aData[f] = new SpriteFrameData(aFrame.Name, aFrame.Rect.X, aFrame.Rect.Y, aFrame.Rect.Width, aFrame.Rect.Height, aFrame.Pivot.X, aFrame.Pivot.Y);
                }
                aSprites.AddSheet(new SpriteSheetData(aPath, aTexture.Name, aTexture.Width, aTexture.Height, aData, aFrames[0].PixelsPerUnit));
            }
        }
        return aAll;
    }

    // ---------------------------------------------------------------- sets

    /// <summary>The frames of a named set of the manifest, in showing order; empty (logged once) when it is missing.</summary>
    public static Sprite[] Frames(string pSet) => Frames(ArtFor(), pSet);

    /// <summary>
    /// The frames of a named set of another manifest of the same shape (<paramref name="pManifest"/>, a text resource
    /// such as "Ui/Hud"), loaded at its first use; empty (logged once) when the manifest or the set is missing.
    /// </summary>
    public static Sprite[] SheetFrames(string pManifest, string pSet) => Frames(ArtFor(pManifest), pSet);

    /// <summary>The first frame of a set of a sheet (see <see cref="SheetFrames"/>), or null when there is none.</summary>
    public static Sprite? SheetFrame(string pManifest, string pSet)
    {
        var aFrames = SheetFrames(pManifest, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }

    /// <summary>
    /// Loads a part of the board art for the running runtime, one call a frame (the manifest read, then a sheet a call,
    /// then <see cref="SetsPerPart"/> sets a call), so that no frame of a level's start does it all; false once it is
    /// loaded. A use of the art before the last part loads the rest at once.
    /// </summary>
    public static bool Preload()
    {
        var aRuntime = Runtime.Current;
        if (!ReferenceEquals(sRuntime, aRuntime)) ForRuntime(aRuntime);
        if (sArt is not null) return false;
        if (aRuntime is null)
        {
            _ = ArtFor();
            return true;
        }
        sReading ??= new Reading(aRuntime, ManifestPath);
        if (sReading.Step()) return true;
        sArt = sReading.Finish();
        sReading = null;
        return true;
    }

    /// <summary>Sets of the manifest a call of <see cref="Preload"/> reads.</summary>
    public const int SetsPerPart = 40;

    /// <summary>True when the manifest has a set of that name.</summary>
    public static bool HasSet(string pSet) => ArtFor().Sets.ContainsKey(pSet);

    private static Sprite[] Frames(Loaded pArt, string pSet)
    {
        if (pArt.Sets.TryGetValue(pSet, out var aFrames)) return aFrames;
        if (!pArt.Failed) Report(pArt, pSet, $"the board art has no set \"{pSet}\"; it is drawn without it");
        return [];
    }

    /// <summary>One layer of every square kind, by kind; null where the kind has none.</summary>
    private static Sprite[] Layers(string pLayer)
    {
        var aArt = ArtFor();
        var aSprites = new Sprite[SquareKinds];
        for (var t = 0; t < SquareKinds; t++)
        {
            if (aArt.Sets.TryGetValue($"square/{pLayer}/{t}", out var aFrames) && aFrames.Length > 0) aSprites[t] = aFrames[0];
        }
        return aSprites;
    }

    private static void Report(Loaded pArt, string pKey, string pText)
    {
        if (pArt.Reported.Add(pKey)) GenLog.LogError($"BoardArt: {pText}.");
    }

    // ---------------------------------------------------------------- loading

    /// <summary>The art of the running runtime, loaded at its first use.</summary>
    private static Loaded ArtFor()
    {
        var aRuntime = Runtime.Current;
        if (!ReferenceEquals(sRuntime, aRuntime)) ForRuntime(aRuntime);
        if (sArt is not null) return sArt;
        if (sReading is { } aReading)
        {
            // Asked for before its preload is over: the rest at once.
            sReading = null;
            while (aReading.Step())
            {
            }
            return sArt = aReading.Finish();
        }
        return sArt = LoadNew(aRuntime, ManifestPath);
    }

    /// <summary>The art of another manifest for the running runtime, loaded at its first use.</summary>
    private static Loaded ArtFor(string pManifest)
    {
        var aRuntime = Runtime.Current;
        if (!ReferenceEquals(sRuntime, aRuntime)) ForRuntime(aRuntime);
        if (sOthers.TryGetValue(pManifest, out var aArt)) return aArt;
        return sOthers[pManifest] = LoadNew(aRuntime, pManifest);
    }

    /// <summary>Forgets the art loaded for another runtime.</summary>
    private static void ForRuntime(Runtime? pRuntime)
    {
        sRuntime = pRuntime;
        sArt = null;
        sReading?.Finish();
        sReading = null;
        sOthers.Clear();
    }

    private static Loaded LoadNew(Runtime? pRuntime, string pManifest)
    {
        var aArt = new Loaded();
        if (pRuntime is null)
        {
            aArt.Failed = true;
            GenLog.LogError("BoardArt: there is no runtime; the board is drawn without art.");
            return aArt;
        }
        Load(pRuntime, aArt, pManifest);
        return aArt;
    }

    private static void Load(Runtime pRuntime, Loaded pArt, string pManifest)
    {
        var aReading = new Reading(pRuntime, pManifest, pArt);
        while (aReading.Step())
        {
        }
        aReading.Finish();
    }

    /// <summary>
    /// The reading of one manifest in parts (<see cref="Step"/>, until it says it is done): the text and its parse,
    /// then one sheet a step, then <see cref="SetsPerPart"/> sets a step. A missing or broken manifest fails the
    /// art, logged, at the step that finds it; a fault met in a later step clears what the earlier ones read, as a
    /// read in one go does.
    /// </summary>
    private sealed class Reading
    {
        private readonly Runtime mRuntime;
        private readonly string mManifest;
        private readonly Loaded mArt;
        private readonly Dictionary<string, SpriteSheet> mSheets = new(StringComparer.Ordinal);
        private JsonDocument? mDocument;
        private JsonElement.ArrayEnumerator mImages;
        private JsonElement.ArrayEnumerator mSets;
        private int mStage;

        public Reading(Runtime pRuntime, string pManifest, Loaded? pArt = null)
        {
            mRuntime = pRuntime;
            mManifest = pManifest;
            mArt = pArt ?? new Loaded();
        }

        private const int Parse = 0, Sheets = 1, Sets = 2, Done = 3;

        /// <summary>Reads the next part; false once nothing is left.</summary>
        public bool Step()
        {
            try
            {
                switch (mStage)
                {
                    case Parse:
                        ReadText();
                        break;
                    case Sheets:
                        FileNextSheet();
                        break;
                    case Sets:
                        ReadSets();
                        break;
                }
            }
            catch (Exception aEx) when (aEx is JsonException or InvalidOperationException or FormatException)
            {
                mArt.Failed = true;
                mArt.Sets.Clear();
                GenLog.LogError($"BoardArt: the manifest \"{mManifest}\" is broken ({aEx.Message}); the board is drawn without art.");
                mStage = Done;
            }
            return mStage != Done;
        }

        /// <summary>The art read (complete only once <see cref="Step"/> has said it is done); the parse is let go.</summary>
        public Loaded Finish()
        {
            mDocument?.Dispose();
            mDocument = null;
            mStage = Done;
            return mArt;
        }

        private void ReadText()
        {
            string? aText;
            try
            {
                aText = mRuntime.Resources.LoadText(mManifest);
            }
            catch (Exception aEx)
            {
                aText = null;
                GenLog.LogError($"BoardArt: reading \"{mManifest}\" failed: {aEx.Message}");
            }
            if (aText is null)
            {
                mArt.Failed = true;
                GenLog.LogError($"BoardArt: the manifest \"{mManifest}\" is missing; the board is drawn without art.");
                mStage = Done;
                return;
            }
            mDocument = JsonDocument.Parse(aText);
            var aRoot = mDocument.RootElement;
            if (aRoot.ValueKind == JsonValueKind.Object && aRoot.TryGetProperty("images", out var aImages) && aImages.ValueKind == JsonValueKind.Array)
            {
                mImages = aImages.EnumerateArray();
                mStage = Sheets;
            }
            else
            {
                SheetsRead();
            }
        }

        private void FileNextSheet()
        {
            if (mImages.MoveNext()) FileSheet(mRuntime, mImages.Current, mSheets, mManifest);
            else SheetsRead();
        }

        private void SheetsRead()
        {
            if (mSheets.Count == 0)
            {
                mArt.Failed = true;
                GenLog.LogError($"BoardArt: the manifest \"{mManifest}\" lists no usable sheet; the board is drawn without art.");
                mStage = Done;
                return;
            }
            var aRoot = mDocument!.RootElement;
            if (aRoot.TryGetProperty("sets", out var aSets) && aSets.ValueKind == JsonValueKind.Array)
            {
                mSets = aSets.EnumerateArray();
                mStage = Sets;
            }
            else
            {
                mStage = Done;
            }
        }

        private void ReadSets()
        {
            for (var i = 0; i < SetsPerPart; i++)
            {
                if (!mSets.MoveNext())
                {
                    mStage = Done;
                    return;
                }
                ReadSet(mSets.Current, mSheets, mArt);
            }
        }
    }

    /// <summary>Files one sheet of the manifest: its texture (by its resource name, the file without extension) and its rectangles.</summary>
    private static void FileSheet(Runtime pRuntime, JsonElement pImage, Dictionary<string, SpriteSheet> pSheets, string pManifest)
    {
        var aName = pImage.TryGetProperty("name", out var aNameValue) && aNameValue.ValueKind == JsonValueKind.String ? aNameValue.GetString() ?? "" : "";
        var aWidth = Int(pImage, "width");
        var aHeight = Int(pImage, "height");
        if (aName.Length == 0 || aWidth <= 0 || aHeight <= 0)
        {
            GenLog.LogError($"BoardArt: a sheet of \"{pManifest}\" has no name or no size (\"{aName}\", {aWidth} x {aHeight}); left out.");
            return;
        }
        var aPixelsPerUnit = pImage.TryGetProperty("pixelsPerUnit", out var aPpu) && aPpu.ValueKind == JsonValueKind.Number ? aPpu.GetSingle() : 1f;
        var aFrames = new List<SpriteFrameData>();
        if (pImage.TryGetProperty("sprites", out var aSprites) && aSprites.ValueKind == JsonValueKind.Array)
        {
            foreach (var aSprite in aSprites.EnumerateArray())
            {
                var aSpriteName = aSprite.TryGetProperty("name", out var aValue) && aValue.ValueKind == JsonValueKind.String ? aValue.GetString() ?? "" : "";
                aFrames.Add(new SpriteFrameData(aSpriteName, Int(aSprite, "x"), Int(aSprite, "y"), Int(aSprite, "width"), Int(aSprite, "height")));
            }
        }
        // Filed under its texture's name: the browser has already made a one-sprite sheet of the decoded image by that
        // name, which this replaces with the sheet's rectangles (the decoded image's size wins over the manifest's).
        pSheets[aName] = pRuntime.Drawing.Sprites.AddSheet(new SpriteSheetData(aName, aName, aWidth, aHeight, aFrames, aPixelsPerUnit));
    }

    private static void ReadSet(JsonElement pSet, Dictionary<string, SpriteSheet> pSheets, Loaded pArt)
    {
        var aName = pSet.TryGetProperty("name", out var aNameValue) && aNameValue.ValueKind == JsonValueKind.String ? aNameValue.GetString() ?? "" : "";
        var aImage = pSet.TryGetProperty("image", out var aImageValue) && aImageValue.ValueKind == JsonValueKind.String ? aImageValue.GetString() ?? "" : "";
        if (aName.Length == 0) return;
        if (!pSheets.TryGetValue(aImage, out var aSheet))
        {
            Report(pArt, aName, $"the set \"{aName}\" is on the sheet \"{aImage}\", which is not loaded");
            return;
        }
        var aFrames = new List<Sprite>();
        if (pSet.TryGetProperty("frames", out var aList) && aList.ValueKind == JsonValueKind.Array)
        {
            foreach (var aFrame in aList.EnumerateArray())
            {
                var aFrameName = aFrame.ValueKind == JsonValueKind.String ? aFrame.GetString() ?? "" : "";
                var aSprite = aSheet.Find(aFrameName);
                if (aSprite is null) Report(pArt, aName + "#" + aFrameName, $"the set \"{aName}\" names the sprite \"{aFrameName}\", which \"{aImage}\" does not hold; left out");
                else aFrames.Add(aSprite);
            }
        }
        pArt.Sets[aName] = aFrames.ToArray();
    }

    private static int Int(JsonElement pObject, string pProperty) =>
        pObject.TryGetProperty(pProperty, out var aValue) && aValue.ValueKind == JsonValueKind.Number && aValue.TryGetInt32(out var aNumber) ? aNumber : 0;
}
