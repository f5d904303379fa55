using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Engine;
using Engine.Drawing;
using Game.Framework;
using Game.Scenes;
using Web.Hosting;
using Web.Scenes;

namespace Web.Browser;

/// <summary>
/// The images, sounds and fonts among the game's resources, which the page fetches and decodes one at a time in the
/// order the <see cref="AssetLoadQueue"/> decides, and which are referred to by number afterwards. Images become
/// textures (single-image sheets named by their path without the extension) unless a sheet already filed them; sounds
/// become clips named by their file name, and play under the ids the game's sound manifest gives their files; fonts
/// become font families named by their file name, and every font's metrics are measured so that texts lay out as they
/// are drawn.
/// </summary>
internal sealed class AssetCatalog
{
    /// <summary>The characters whose advances are measured: Latin, Cyrillic and common punctuation.</summary>
    private static readonly string sMeasuredCharacters = BuildMeasuredCharacters();

    private readonly Runtime mRuntime;
    private readonly Dictionary<string, int> mImages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QueuedAsset> mImagesComing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, byte[]> mHeldBytes = new();
    private readonly Dictionary<string, List<GameAudioClips.ClipInfo>> mClipsOfFile = new(StringComparer.Ordinal);
    private readonly List<string> mFonts = new();
    private TaskCompletionSource? mFirstScene;
    private string mWaitedScene = string.Empty;

    public AssetCatalog(Runtime pRuntime)
    {
        mRuntime = pRuntime;
        var aConsole = pRuntime.Console;
        Queue = new AssetLoadQueue(NeedsOf, SceneAssets.LoadOrder, Start, aConsole);
        var aClips = GameAudioClips.ReadManifest(pRuntime);
        var aFiles = AssetManifest.Read(aConsole);
        Queue.AddFiles(aFiles, aClips);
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
            mHeldBytes[Queue.Add(aName, aKind, null, aBytes.Length).Key] = aBytes;
        }

        Sounds = new StreamedSounds(pKey => Queue.Find(pKey)?.State ?? AssetState.Failed);
        foreach (var aAsset in Queue.Assets)
        {
            if (aAsset.Kind == AssetKind.Sound && !Sounds.Add(aAsset, aClips))
                aConsole.Warning($"Assets: a sound id of \"{aAsset.Name}\" already plays another file, which keeps it.");
            if (aAsset.Kind == AssetKind.Image && !mImagesComing.TryAdd(AssetNames.TextureName(aAsset.Name), aAsset))
                aConsole.Warning($"Assets: two images make the texture \"{AssetNames.TextureName(aAsset.Name)}\"; \"{aAsset.Name}\" is left out.");
        }
        // The game's sound manifest names each clip's file: those ids play the file, whatever its name, for the
        // clip's exact length within what the browser decodes.
        foreach (var aClip in aClips)
        {
            if (!Sounds.TryGetKey(aClip.Id, out _))
            {
                aConsole.Warning($"Assets: the sound manifest names \"{aClip.File}\" for \"{aClip.Id}\", which is not served.");
                continue;
            }
            if (!mClipsOfFile.TryGetValue(aClip.File, out var aOfFile)) mClipsOfFile[aClip.File] = aOfFile = new List<GameAudioClips.ClipInfo>(1);
            aOfFile.Add(aClip);
        }
        Queue.Settled += File;
    }

    public AssetLoadQueue Queue { get; }

    /// <summary>The sounds by sound id, and the music waiting for its sound.</summary>
    public StreamedSounds Sounds { get; }

    /// <summary>Grows each time an image is filed or given up.</summary>
    public int ImageVersion { get; private set; }

    /// <summary>Raised after an asset was filed (or given up): the host's backends look at what arrived.</summary>
    public event Action<QueuedAsset>? Arrived;

    /// <summary>The asset key of an image by its texture name or resource name; 0 when it is not loaded.</summary>
    public int FindImage(string pName)
    {
        if (string.IsNullOrEmpty(pName)) return 0;
        if (mImages.TryGetValue(pName, out var aKey)) return aKey;
        return mImages.TryGetValue(AssetNames.TextureName(pName), out aKey) ? aKey : 0;
    }

    /// <summary>True while the image of a texture name (or resource name) is still to arrive.</summary>
    public bool IsImageComing(string pName)
    {
        if (string.IsNullOrEmpty(pName)) return false;
        return (mImagesComing.TryGetValue(pName, out var aAsset) || mImagesComing.TryGetValue(AssetNames.TextureName(pName), out aAsset))
            && !aAsset.IsSettled;
    }

    /// <summary>
    /// Fetches and decodes what <paramref name="pScene"/> (the first scene) needs and measures the fonts; the rest
    /// follows once the first frame is drawn (<see cref="AssetLoadQueue.ReleaseBackground"/>).
    /// </summary>
    public async Task LoadFirstAsync(string pScene)
    {
        mWaitedScene = pScene;
        mFirstScene = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PageImports.LoadingProgress(Queue.Progress(pScene));
        Queue.Begin(pScene);
        if (!Queue.IsReady(pScene)) await mFirstScene.Task;
        mFirstScene = null;
        MeasureFonts();
    }

    /// <summary>The page's answer for an asset; returns how many assets are still to come.</summary>
    public int Complete(int pKey, bool pOk, string pInfo)
    {
        Queue.Complete(pKey, pOk, pInfo);
        return Queue.Remaining;
    }

    private SceneAssetNeeds? NeedsOf(string pScene) => pScene == WebCheckScene.Name ? SceneAssetNeeds.None : SceneAssets.For(pScene);

    private void Start(QueuedAsset pAsset)
    {
        try
        {
            if (pAsset.Url is not null) PageImports.FetchAsset(pAsset.Key, (int)pAsset.Kind, pAsset.Url);
            else PageImports.QueueAsset(pAsset.Key, (int)pAsset.Kind, pAsset.Name, new ArraySegment<byte>(mHeldBytes[pAsset.Key]));
        }
        catch (JSException aEx)
        {
            Queue.Complete(pAsset.Key, false, aEx.Message);
        }
    }

    private void File(QueuedAsset pAsset)
    {
        if (pAsset.State == AssetState.Loaded) FileLoaded(pAsset);
        if (pAsset.Url is null) mHeldBytes.Remove(pAsset.Key);
        if (pAsset.Kind == AssetKind.Image) ImageVersion++;
        Arrived?.Invoke(pAsset);
        if (mFirstScene is not null)
        {
            PageImports.LoadingProgress(Queue.Progress(mWaitedScene));
            if (Queue.IsReady(mWaitedScene)) mFirstScene.TrySetResult();
        }
    }

    private void FileLoaded(QueuedAsset pAsset)
    {
        var aConsole = mRuntime.Console;
        var aParts = pAsset.Info.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (pAsset.Kind)
        {
            case AssetKind.Image:
            {
                if (aParts.Length < 2 || !TryInt(aParts[0], out var aWidth) || !TryInt(aParts[1], out var aHeight))
                {
                    aConsole.Error($"Assets: the page gave no size for the image \"{pAsset.Name}\".");
                    return;
                }
                var aTexture = AssetNames.TextureName(pAsset.Name);
                if (!mImagesComing.TryGetValue(aTexture, out var aOwner) || aOwner != pAsset) return; // a second image of that texture
                mImages[aTexture] = pAsset.Key;
                var aSprites = mRuntime.Drawing.Sprites;
                if (aSprites.Textures.Find(aTexture) is null) aSprites.AddImage(aTexture, aWidth, aHeight);
                break;
            }
            case AssetKind.Sound:
            {
                var aLength = aParts.Length > 0 && double.TryParse(aParts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var aSeconds) ? aSeconds : 0.0;
                mRuntime.Audio.Clips.Register(AssetNames.Stem(pAsset.Name), (float)aLength);
                // "seconds samples rate": the decoded buffer's length in samples and its rate place each clip of the file.
                if (aParts.Length > 2 && long.TryParse(aParts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var aSamples)
                    && double.TryParse(aParts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var aRate)
                    && mClipsOfFile.TryGetValue(pAsset.Name, out var aClips))
                {
                    foreach (var aClip in aClips) PlaceClip(aClip, pAsset.Key, aSamples, aRate);
                }
                break;
            }
            case AssetKind.Font:
                mFonts.Add(AssetNames.Stem(pAsset.Name));
                break;
        }
    }

    /// <summary>Tells the page where the clip lies in its decoded buffer, so it plays no encoder delay or padding.</summary>
    private void PlaceClip(GameAudioClips.ClipInfo pClip, int pKey, long pDecodedLength, double pDecodedRate)
    {
        var aSpan = SoundSpan.Find(pDecodedLength, pDecodedRate, pClip.SampleRate, pClip.Samples, pClip.PreSkip, pClip.TrailingSamples, pClip.SeamSamples);
        if (aSpan is not { } aFound) return;
        if (aFound.Short)
        {
            mRuntime.Console.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Assets: \"{pClip.File}\" decoded to {pDecodedLength} samples at {pDecodedRate} Hz, too few for the {pClip.Samples} of \"{pClip.Id}\"; it plays shorter."));
        }
        PageImports.AudioClipSpan(pKey, aFound.StartSeconds, aFound.Seconds, aFound.SeamSeconds);
        mRuntime.Audio.Clips.Register(pClip.Id, (float)aFound.Seconds);
    }

    private void MeasureFonts()
    {
        var aNames = new List<string>(mFonts.Count + 1) { "Default" };
        aNames.AddRange(mFonts);
        foreach (var aName in aNames)
        {
            // A font the game already knows (its own, from its advance table) keeps its line height and the advance of
            // what it lacks, and every character of its table is measured too, so the two agree where the font drew.
            var aKnown = mRuntime.Drawing.Fonts.Contains(aName) ? mRuntime.Drawing.Fonts.Get(aName) : null;
            var aCharacters = aKnown is null ? sMeasuredCharacters : WithTable(aKnown);
            double[] aAdvances;
            try
            {
                aAdvances = PageImports.MeasureFont(aName, aCharacters);
            }
            catch (JSException aEx)
            {
                mRuntime.Console.Warning($"Assets: the font \"{aName}\" could not be measured ({aEx.Message}); texts use the default metrics.");
                continue;
            }
            if (aAdvances.Length != aCharacters.Length)
            {
                mRuntime.Console.Warning($"Assets: measuring the font \"{aName}\" gave {aAdvances.Length} advances for {aCharacters.Length} characters; ignored.");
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
            var aMetrics = aKnown is not null
                ? new FontMetrics(aName, aKnown.DefaultAdvance, aKnown.LineHeight)
                : new FontMetrics(aName, aCount > 0 ? (float)(aSum / aCount) : 0.5f);
            for (var i = 0; i < aAdvances.Length; i++) aMetrics.SetAdvance(aCharacters[i], (float)aAdvances[i]);
            mRuntime.Drawing.Fonts.Register(aMetrics);
        }
    }

    /// <summary>The measured characters and those of a font's own table (each once).</summary>
    private static string WithTable(FontMetrics pKnown)
    {
        var aChars = new List<char>(sMeasuredCharacters);
        var aSeen = new HashSet<char>(sMeasuredCharacters);
        foreach (var aChar in pKnown.Characters)
        {
            if (aSeen.Add(aChar)) aChars.Add(aChar);
        }
        return new string(aChars.ToArray());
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
