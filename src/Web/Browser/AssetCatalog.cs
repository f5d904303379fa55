using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Engine;
using Engine.Drawing;
using Game.Framework;
using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// The images, sounds and fonts among the game's resources, decoded by the page once before the first frame and
/// referred to by number afterwards. Images become textures (single-image sheets named by their path without the
/// extension) unless a sheet already filed them; sounds become clips named by their file name, and play under the
/// ids the game's sound manifest gives their files; fonts become font families named by their file name, and every
/// font's metrics are measured so that texts lay out as they are drawn.
/// </summary>
internal sealed class AssetCatalog
{
    /// <summary>The characters whose advances are measured: Latin, Cyrillic and common punctuation.</summary>
    private static readonly string sMeasuredCharacters = BuildMeasuredCharacters();

    private readonly Dictionary<string, int> mImages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> mSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> mSoundFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (long Length, double Rate)> mDecodedSounds = new();
    private readonly List<string> mFonts = new();

    /// <summary>Asset keys of the sounds by sound id: the game's sound manifest's ids, the file names and the paths without the extension.</summary>
    public IReadOnlyDictionary<string, int> Sounds => mSounds;

    /// <summary>The asset key of an image by its texture name or resource name; 0 when there is none.</summary>
    public int FindImage(string pName)
    {
        if (string.IsNullOrEmpty(pName)) return 0;
        if (mImages.TryGetValue(pName, out var aKey)) return aKey;
        return mImages.TryGetValue(AssetNames.TextureName(pName), out aKey) ? aKey : 0;
    }

    /// <summary>
    /// Decodes every asset: the images and sounds the page fetches as files, and those among the runtime's resources,
    /// then files them with the engine. Failures are logged.
    /// </summary>
    public static async Task<AssetCatalog> LoadAsync(Runtime pRuntime)
    {
        var aCatalog = new AssetCatalog();
        var aConsole = pRuntime.Console;
        var aQueued = new Dictionary<int, (AssetKind Kind, string Name)>();
        var aKey = 0;
        foreach (var aFile in AssetManifest.Read(aConsole))
        {
            var aName = aFile.Name;
            var aKind = AssetNames.KindOf(aName);
            if (aKind == AssetKind.None) continue;
            aKey++;
            aQueued[aKey] = (aKind, aName);
            PageImports.FetchAsset(aKey, (int)aKind, aFile.Url);
        }
        foreach (var aName in pRuntime.Resources.AllNames())
        {
            var aKind = AssetNames.KindOf(aName);
            if (aKind == AssetKind.None) continue;
            var aBytes = pRuntime.Resources.LoadBytes(aName);
            if (aBytes is null || aBytes.Length == 0)
            {
                aConsole.Error($"Assets: \"{aName}\" could not be read; left out.");
                continue;
            }
            aKey++;
            aQueued[aKey] = (aKind, aName);
            PageImports.QueueAsset(aKey, (int)aKind, aName, new ArraySegment<byte>(aBytes));
        }

        string aAnswer;
        try
        {
            aAnswer = await PageImports.FinishAssets();
        }
        catch (JSException aEx)
        {
            aConsole.Error($"Assets: the page failed to decode the assets: {aEx.Message}");
            aAnswer = string.Empty;
        }

        foreach (var aLine in aAnswer.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var aParts = aLine.Split(' ', 5);
            if (aParts.Length < 2 || !int.TryParse(aParts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var aDone)
                || !aQueued.Remove(aDone, out var aAsset))
            {
                aConsole.Error($"Assets: the page answered \"{aLine}\", which names no queued asset.");
                continue;
            }
            if (aParts[1] != "ok")
            {
                aConsole.Error($"Assets: \"{aAsset.Name}\" could not be decoded: {(aParts.Length > 2 ? string.Join(' ', aParts[2..]) : "no reason given")}.");
                continue;
            }
            aCatalog.File(pRuntime, aDone, aAsset.Kind, aAsset.Name, aParts);
        }
        foreach (var aMissing in aQueued.Values) aConsole.Error($"Assets: the page never answered for \"{aMissing.Name}\".");

        // The game's sound manifest names each clip's file: those ids play the file, whatever its name, for the
        // clip's exact length within what the browser decoded.
        foreach (var aClip in GameAudioClips.ReadManifest(pRuntime))
        {
            if (!aCatalog.mSoundFiles.TryGetValue(aClip.File, out var aSoundKey))
            {
                aConsole.Warning($"Assets: the sound manifest names \"{aClip.File}\" for \"{aClip.Id}\", which was not loaded.");
                continue;
            }
            aCatalog.mSounds[aClip.Id] = aSoundKey;
            aCatalog.PlaceClip(pRuntime, aClip, aSoundKey);
        }

        aCatalog.MeasureFonts(pRuntime);
        return aCatalog;
    }

    /// <summary>Tells the page where the clip lies in its decoded buffer, so it plays no encoder delay or padding.</summary>
    private void PlaceClip(Runtime pRuntime, GameAudioClips.ClipInfo pClip, int pKey)
    {
        if (!mDecodedSounds.TryGetValue(pKey, out var aDecoded)) return;
        var aSpan = SoundSpan.Find(aDecoded.Length, aDecoded.Rate, pClip.SampleRate, pClip.Samples, pClip.PreSkip, pClip.TrailingSamples, pClip.SeamSamples);
        if (aSpan is not { } aFound) return;
        if (aFound.Short)
        {
            pRuntime.Console.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Assets: \"{pClip.File}\" decoded to {aDecoded.Length} samples at {aDecoded.Rate} Hz, too few for the {pClip.Samples} of \"{pClip.Id}\"; it plays shorter."));
        }
        PageImports.AudioClipSpan(pKey, aFound.StartSeconds, aFound.Seconds, aFound.SeamSeconds);
        pRuntime.Audio.Clips.Register(pClip.Id, (float)aFound.Seconds);
    }

    private void File(Runtime pRuntime, int pKey, AssetKind pKind, string pName, string[] pParts)
    {
        var aConsole = pRuntime.Console;
        switch (pKind)
        {
            case AssetKind.Image:
            {
                if (pParts.Length < 4 || !TryInt(pParts[2], out var aWidth) || !TryInt(pParts[3], out var aHeight))
                {
                    aConsole.Error($"Assets: the page gave no size for the image \"{pName}\".");
                    return;
                }
                var aTexture = AssetNames.TextureName(pName);
                if (!mImages.TryAdd(aTexture, pKey))
                {
                    aConsole.Warning($"Assets: two images make the texture \"{aTexture}\"; \"{pName}\" is left out.");
                    return;
                }
                var aSprites = pRuntime.Drawing.Sprites;
                if (aSprites.Textures.Find(aTexture) is null) aSprites.AddImage(aTexture, aWidth, aHeight);
                break;
            }
            case AssetKind.Sound:
            {
                mSoundFiles[pName] = pKey;
                var aId = AssetNames.Stem(pName);
                var aLength = pParts.Length > 2 && double.TryParse(pParts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var aSeconds) ? aSeconds : 0.0;
                // "key ok seconds samples rate": the decoded buffer's length in samples and its rate.
                if (pParts.Length > 4 && long.TryParse(pParts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var aSamples)
                    && double.TryParse(pParts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var aRate))
                {
                    mDecodedSounds[pKey] = (aSamples, aRate);
                }
                if (!mSounds.TryAdd(aId, pKey))
                {
                    aConsole.Warning($"Assets: two sounds are named \"{aId}\"; \"{pName}\" is left out.");
                    return;
                }
                // A sound may also be asked for by its path ("Sounds/sfx_ObjectPickup").
                mSounds.TryAdd(AssetNames.TextureName(pName), pKey);
                pRuntime.Audio.Clips.Register(aId, (float)aLength);
                break;
            }
            case AssetKind.Font:
                mFonts.Add(AssetNames.Stem(pName));
                break;
        }
    }

    private void MeasureFonts(Runtime pRuntime)
    {
        var aNames = new List<string>(mFonts.Count + 1) { "Default" };
        aNames.AddRange(mFonts);
        foreach (var aName in aNames)
        {
            double[] aAdvances;
            try
            {
                aAdvances = PageImports.MeasureFont(aName, sMeasuredCharacters);
            }
            catch (JSException aEx)
            {
                pRuntime.Console.Warning($"Assets: the font \"{aName}\" could not be measured ({aEx.Message}); texts use the default metrics.");
                continue;
            }
            if (aAdvances.Length != sMeasuredCharacters.Length)
            {
                pRuntime.Console.Warning($"Assets: measuring the font \"{aName}\" gave {aAdvances.Length} advances for {sMeasuredCharacters.Length} characters; ignored.");
                continue;
            }
            var aSum = 0.0;
            var aCount = 0;
            foreach (var aAdvance in aAdvances)
            {
                if (!(aAdvance > 0.0) || !double.IsFinite(aAdvance)) continue;
                aSum += aAdvance;
                aCount++;
            }
            var aMetrics = new FontMetrics(aName, aCount > 0 ? (float)(aSum / aCount) : 0.5f);
            for (var i = 0; i < aAdvances.Length; i++) aMetrics.SetAdvance(sMeasuredCharacters[i], (float)aAdvances[i]);
            pRuntime.Drawing.Fonts.Register(aMetrics);
        }
    }

    private static bool TryInt(string pText, out int pValue) =>
        int.TryParse(pText, NumberStyles.None, CultureInfo.InvariantCulture, out pValue) && pValue > 0;

    private static string BuildMeasuredCharacters()
    {
        var aChars = new List<char>();
        for (var c = (char)0x20; c <= (char)0x7E; c++) aChars.Add(c);
        for (var c = (char)0x400; c <= (char)0x45F; c++) aChars.Add(c);
        aChars.AddRange("«»–—…‘’“”•№°×");
        return new string(aChars.ToArray());
    }
}
