using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Drawing;
using Engine.Resources;
using Game.Framework;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// The logo sequence of the scene "Logo": loads the logo images from the streaming assets, shows them one after
/// another between fades to black while the loading music plays, and then asks for the main menu, or, with a test
/// play of an edited level pending ("EditorPlayFile"), raises "LoadGame" and "BeginGame" so that level starts at once.
/// <para>
/// With the default <see cref="LogoTime"/> of 1.2 s the first logo is up 2.2 s (its 1 s fade from black included),
/// each further logo 1.7 s (its 0.5 s fade included), and each change to black takes 0.4 s.
/// </para>
/// </summary>
public sealed class LogoManager : Singleton<LogoManager>
{
    private const string ClassName = nameof(LogoManager);

    public enum State
    {
        Loading = 0,
        Showing = 1,
        Switching = 2,
        Finishing = 3,
        Done = 4,
    }

    /// <summary>The streaming asset that gives each logo image's size in pixels.</summary>
    public const string ManifestFile = "Logos.json";

    /// <summary>The size a logo takes when the manifest does not give one: the reference screen.</summary>
    public const int DefaultWidth = 1366, DefaultHeight = 768;

    public const string LoadingMusic = "Loading";
    public const float MusicReplay = 20f;
    public const float BlackTime = 0.4f;
    public const float FadeLead = 0.001f;

    /// <summary>
    /// Seconds a host that fetches its pictures while the game runs is given for a logo image. An image that has not
    /// arrived by then, or that failed, counts as shown: the sequence goes on without it.
    /// </summary>
    public const float LoadTimeout = 5f;

    /// <summary>File names of the logo images in the streaming assets, in showing order (set in the scene).</summary>
    public List<string> mLogoImageName = new();

    /// <summary>The loaded images; the first is the one on display.</summary>
    public readonly List<Sprite> mLogoImages = new();

    /// <summary>Where the current logo is drawn (set in the scene).</summary>
    public SpriteRenderer? mLogoDisplay;

    /// <summary>Seconds a logo stays fully shown.</summary>
    public float LogoTime = 1.2f;

    /// <summary>The full-screen black panel (set in the scene), carrying a <see cref="PanelFadeToBlack"/>.</summary>
    public SceneObject? FaderPanel;

    public float mLogoTimer;
    public State mState = State.Loading;
    public float mPlayingCounter;

    private int mLoadsStarted;
    private int mLoadsFinished;

    public static LogoManager? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    protected override void OnStarted()
    {
        mState = State.Loading;
        StartRoutine(LoadImages());
    }

    /// <summary>Loads the images of <see cref="mLogoImageName"/> one after another.</summary>
    public IEnumerator LoadImages()
    {
        foreach (var aName in mLogoImageName.ToArray())
        {
            mLoadsStarted++;
            yield return StartRoutine(LoadImageFromStreaming1(GetFilePath(aName)));
        }
    }

    /// <summary>
    /// Asks for one image of the streaming assets and, a frame later, appends a sprite of the whole image (pivot in
    /// the middle, one pixel per world unit). The browser has decoded the image under its path without extension; a
    /// host without images files one of the size the manifest gives. In a host that fetches pictures while the game
    /// runs, an image that failed, or has not arrived within <see cref="LoadTimeout"/>, is left out (logged): it
    /// counts as shown, and the sequence never waits for it.
    /// </summary>
    public IEnumerator LoadImageFromStreaming1(string aPath)
    {
        yield return Wait.NextFrame;
        var aSprites = Runtime.Drawing.Sprites;
        var aTextureName = TextureName(aPath);
        var aSprite = aSprites.GetSprite(aTextureName);
        var aGate = Runtime.Scenes.AssetGate;
        if (aSprite is null && aGate is not null)
        {
            var aWaited = 0f;
            while (aSprite is null && !aGate.IsReady(LogoScene.SceneName) && aWaited < LoadTimeout)
            {
                yield return Wait.NextFrame;
                aWaited += Time.DeltaTime;
                aSprite = aSprites.GetSprite(aTextureName);
            }
            if (aSprite is null)
            {
                GenLog.LogWarning($"{ClassName}.LoadImageFromStreaming1(): \"{aPath}\" {(aWaited >= LoadTimeout ? $"did not arrive within {LoadTimeout} s" : "could not be loaded")}; it counts as shown.");
                mLoadsFinished++;
                yield break;
            }
        }
        if (aSprite is null)
        {
            var (aWidth, aHeight) = ManifestSize(aPath[ResourceStore.StreamingFolder.Length..]);
            aSprite = aSprites.AddImage(aTextureName, aWidth, aHeight).Get(0)!;
        }
        mLogoImages.Add(aSprite);
        mLoadsFinished++;
    }

    /// <summary>The streaming-assets path of a file.</summary>
    public static string GetFilePath(string pFileName) => ResourceStore.StreamingFolder + pFileName;

    private static string TextureName(string pPath)
    {
        var aDot = pPath.LastIndexOf('.');
        return aDot > pPath.LastIndexOf('/') + 1 ? pPath[..aDot] : pPath;
    }

    private (int Width, int Height) ManifestSize(string pFileName)
    {
        var aText = Runtime.Resources.LoadStreamingText(ManifestFile);
        if (aText is not null)
        {
            try
            {
                using var aDoc = JsonDocument.Parse(aText);
                foreach (var aLogo in aDoc.RootElement.GetProperty("logos").EnumerateArray())
                {
                    if (aLogo.GetProperty("file").GetString() == pFileName)
                        return (aLogo.GetProperty("width").GetInt32(), aLogo.GetProperty("height").GetInt32());
                }
            }
            catch (Exception aEx) when (aEx is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                GenLog.LogError($"{ClassName}.LoadImageFromStreaming1(): \"{ManifestFile}\" cannot be read: {aEx.Message}\n{aEx.StackTrace}");
                return (DefaultWidth, DefaultHeight);
            }
        }
        GenLog.LogWarning($"{ClassName}.LoadImageFromStreaming1(): \"{ManifestFile}\" gives no size for \"{pFileName}\"; it is taken as {DefaultWidth} x {DefaultHeight}.");
        return (DefaultWidth, DefaultHeight);
    }

    protected override void Step()
    {
        KeepMusicPlaying();
        var aDt = Time.DeltaTime;
        switch (mState)
        {
            case State.Loading:
                if (mLoadsStarted < mLogoImageName.Count || mLoadsFinished < mLogoImageName.Count) break;
                if (mLogoImages.Count == 0)
                {
                    // No logo to show (none listed, or none that loaded): on at once, the screen still black.
                    mLogoTimer = 0f;
                    mState = State.Finishing;
                    break;
                }
                ShowFirst();
                mLogoTimer = LogoTime + 1f;
                FadeBlack(false, 1f);
                mState = State.Showing;
                break;
            case State.Showing:
                mLogoTimer -= aDt;
                if (!FrameTimers.RunOut(mLogoTimer)) break;
                if (mLogoImages.Count > 0) mLogoImages.RemoveAt(0);
                mLogoTimer = BlackTime;
                FadeBlack(true, BlackTime * 0.95f);
                mState = mLogoImages.Count == 0 ? State.Finishing : State.Switching;
                break;
            case State.Switching:
                mLogoTimer -= aDt;
                if (!FrameTimers.RunOut(mLogoTimer)) break;
                mLogoTimer = LogoTime + 0.5f;
                ShowFirst();
                FadeBlack(false, 0.5f);
                mState = State.Showing;
                break;
            case State.Finishing:
                mLogoTimer -= aDt;
                if (!FrameTimers.RunOut(mLogoTimer)) break;
                Finish();
                mState = State.Done;
                break;
        }
    }

    private void KeepMusicPlaying() => AudioManager.KeepPlaying(LoadingMusic, ref mPlayingCounter, Time.DeltaTime, MusicReplay);

    private void ShowFirst()
    {
        if (mLogoImages.Count > 0 && mLogoDisplay.IsAlive()) mLogoDisplay!.Sprite = mLogoImages[0];
    }

    private void FadeBlack(bool pToBlack, float pTimer)
    {
        var aFader = FaderPanel.IsAlive() ? FaderPanel!.GetComponent<PanelFadeToBlack>() : null;
        aFader?.Fade(pToBlack, pTimer, FadeLead);
    }

    private static void Finish()
    {
        if (Runtime.Current?.Preferences.HasKey(GameManagerNx.EditorPlayFilePref) == true)
        {
            GameEventManagerNx.EnqueueEvent("LoadGame", string.Empty);
            GameEventManagerNx.EnqueueEvent("BeginGame", LogoScene.TestPlayBeginDelay);
        }
        else
        {
            GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { GameScenes.MainMenu });
        }
    }
}
