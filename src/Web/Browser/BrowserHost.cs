using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Game;
using Game.Scenes;
using Web.Hosting;
using Web.Scenes;

namespace Web.Browser;

/// <summary>
/// The game in the browser: one runtime with the browser's backends (canvas drawing, pointer and key input, Web
/// Audio, local storage, the display), stepped at the fixed 1/60 s from the page's animation frames.
/// </summary>
internal sealed partial class BrowserHost
{
    /// <summary>Prefix of the data folder's keys in local storage.</summary>
    public const string StoragePrefix = "game/";

    public const string PreferencesFile = "preferences.json";

    private readonly Runtime mRuntime;
    private readonly InputEventQueue mInput = new(256);
    private readonly FrameClock mClock = new();
    private readonly CanvasDrawStage mStage;
    private readonly AssetCatalog mAssets;
    private readonly PageAudioCommands mAudio = WebAudioBackend.Create();
    private bool mReportedFrameFailure;
    private int mClockBuildWork;
    private bool mShowsSceneLoading;
    private readonly HostTextEntry mTextEntry;
    private bool mTextEntryFailed;

    private BrowserHost(Runtime pRuntime, AssetCatalog pAssets)
    {
        mRuntime = pRuntime;
        mAssets = pAssets;
        mStage = new CanvasDrawStage(pAssets);
        pRuntime.DrawStage = mStage;
        pRuntime.Input.Backend = new TouchPointerParking(mInput);
        var aAudio = new StreamedAudioBackend(pAssets.Sounds, mAudio, pRuntime.Console);
        pAssets.Arrived += aAudio.Arrived;
        pRuntime.Audio.Backend = aAudio;
        // The page sounds only after the player's first press; main.js reports it (HostExports.AudioUnlocked).
        pRuntime.Audio.Unlocked = false;
        var aScreen = new BrowserScreenBackend(pAssets, pRuntime.Console);
        pRuntime.Screen.Backend = aScreen;
        pRuntime.Screen.ScreenshotBackend = aScreen;
        mTextEntry = new HostTextEntry(pRuntime);
        Made();
    }

    /// <summary>The running host, once <see cref="StartAsync"/> finished.</summary>
    public static BrowserHost? Current { get; private set; }

    public Runtime Runtime => mRuntime;
    public CanvasDrawStage Stage => mStage;
    public AssetCatalog Assets => mAssets;

    /// <summary>The page's text input over the game's text fields.</summary>
    public HostTextEntry TextEntry => mTextEntry;

    /// <summary>
    /// Makes the runtime, loads what the first scene needs and the scene. <paramref name="pScene"/> is the scene the
    /// page asked for (empty: the game's first scene). The other assets come in the background after the first frame;
    /// a scene asked for before its own have arrived waits for them (the page shows the loading bar meanwhile).
    /// </summary>
    public static async Task StartAsync(string pScene, double pWidth, double pHeight, string pQuery = "")
    {
        var aConsole = new DiagnosticConsole();
        aConsole.LineWritten += static pLine => PageImports.Log((int)pLine.Channel, pLine.Text);
        var aFolder = new KeyValueDataFolder(new BrowserStorage(), StoragePrefix, aConsole);
        var aRuntime = new Runtime(new RuntimeOptions
        {
            Console = aConsole,
            DataFolder = aFolder,
            Preferences = new DataFolderPreferenceStore(aFolder, PreferencesFile, aConsole),
            Resources = GameResources.CreateStore(aConsole),
            Seed = (ulong)DateTime.UtcNow.Ticks,
        });
        PageImports.StoragePersist();
        aRuntime.Screen.Device = new DeviceInfo
        {
            Model = SafeDeviceModel(),
            GraphicsVendor = "Canvas 2D",
            ProcessorType = "WebAssembly",
        };

        var aAssets = new AssetCatalog(aRuntime);
        var aHost = new BrowserHost(aRuntime, aAssets);
        Current = aHost;
        aHost.Resize(pWidth, pHeight, false, 0, 0);
        // The editors' export is a download and their import the page's file picker.
        Game.Editors.EditorFiles.Download = PageImports.FileDownload;
        Game.Editors.EditorFiles.CanImport = true;

        GameScenes.RegisterAll(aRuntime);
        // The first picture comes before the services the logos do not use (they follow at the next step).
        aRuntime.Scenes.Register(GameScenes.FirstScene, LogoScene.BuildPictureFirst);
        // The main menu's switched-off dialogs are made over the frames after its switch.
        aRuntime.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.BuildSpread);
        WebCheckScene.Register(aRuntime);
        var aScene = ChooseScene(aRuntime.Scenes, pScene);
        await aAssets.LoadFirstAsync(aScene);
        aRuntime.Scenes.AssetGate = aAssets.Queue;
        // The host's own check scene is not one of the game's screens: it starts alone, with no services or profile.
        if (aScene != WebCheckScene.Name && DirectStart.Opens(aRuntime, aScene))
        {
            var aErrors = new List<string>();
            var aOptions = DirectStartOptions.From(aScene, QueryValues(pQuery), aErrors);
            foreach (var aError in aErrors) aConsole.Warning($"Browser host: ?scene={aScene}: {aError}; it is left out.");
            aConsole.Info($"Browser host: opening the screen \"{aScene}\" directly.");
            DirectStart.Begin(aRuntime, aOptions);
            return;
        }
        aConsole.Info($"Browser host: starting the scene \"{aScene}\".");
        aRuntime.Scenes.Load(aScene);
    }

    /// <summary>The name and value pairs of a page's query ("?a=1&amp;b=2"), unescaped.</summary>
    internal static IEnumerable<KeyValuePair<string, string>> QueryValues(string pQuery)
    {
        foreach (var aPart in pQuery.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var aAt = aPart.IndexOf('=');
            if (aAt <= 0) continue;
            yield return new(Uri.UnescapeDataString(aPart[..aAt]), Uri.UnescapeDataString(aPart[(aAt + 1)..].Replace('+', ' ')));
        }
    }

    /// <summary>The page decoded an asset, or failed to; returns how many assets are still to come.</summary>
    public int AssetLoaded(int pKey, bool pOk, string pInfo) => mAssets.Complete(pKey, pOk, pInfo);

    private static string ChooseScene(SceneManager pScenes, string pAsked)
    {
        if (!string.IsNullOrEmpty(pAsked))
        {
            if (pScenes.IsRegistered(pAsked)) return pAsked;
            Runtime.Current?.Console.Warning($"Browser host: the page asked for the scene \"{pAsked}\", which the game does not have.");
        }
        return GameScenes.FirstScene;
    }

    private static string SafeDeviceModel()
    {
        try
        {
            return PageImports.DeviceModel();
        }
        catch (Exception)
        {
            return DeviceInfo.Unknown;
        }
    }

    // ---------------------------------------------------------------- the frame loop

    /// <summary>One animation frame at <paramref name="pNowMs"/>: as many fixed steps as real time asks (capped), the last one drawn.</summary>
    public void Frame(double pNowMs)
    {
        FrameStarting(pNowMs);
        mAudio.Holding = true;
        var aSteps = mClock.Advance(pNowMs);
        var aStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < aSteps; i++)
        {
            // A catch-up step that would make the frame a long one is its last.
            if (i > 0) aSteps = mClock.CapCatchUp(i, aSteps, System.Diagnostics.Stopwatch.GetElapsedTime(aStarted).TotalMilliseconds);
            var aLast = i == aSteps - 1;
            var aBuildWork = mRuntime.Scenes.BuildWork;
            mStage.Armed = aLast;
            StepStarting();
            try
            {
                // Only the last step of the frame is seen: the others build no draw list.
                mRuntime.Step(FrameTime.FixedStep, pDraw: aLast);
            }
            catch (Exception aEx)
            {
                // The runtime guards every hook; this is the engine itself failing. Say it once, keep the page alive.
                if (!mReportedFrameFailure)
                {
                    mReportedFrameFailure = true;
                    mRuntime.Console.Error($"Browser host: a frame failed: {aEx}");
                }
            }
            StepEnded();
            // A step that switched scenes or built a part of the scene is the frame's last: the steps left would add
            // their work to its (the frame is then not drawn; the next one runs one step and draws).
            if (!aLast && mRuntime.Scenes.BuildWork != aBuildWork) break;
        }
        mStage.Armed = false;
        HandOverAudio();
        // The time of a frame that switched scenes, or built a part of the new scene after the switch, is the scene's
        // build, not play: the frame after it runs one step at most rather than catching that time up with several
        // (each building a little more). A load between frames, asked for from outside a frame, counts with the frame after it.
        if (mRuntime.Scenes.BuildWork != mClockBuildWork)
        {
            mClockBuildWork = mRuntime.Scenes.BuildWork;
            mClock.DropLag();
        }
        // Nor is a long frame's time (a collection, a costly step of play) caught up with several steps.
        else if (aSteps > 0) mClock.FrameWorked(System.Diagnostics.Stopwatch.GetElapsedTime(aStarted).TotalMilliseconds);
        if (aSteps > 0) FrameEnded();
        if (aSteps > 0) AfterDrawnFrame();
        if (aSteps > 0) PlaceTextEntry();
    }

    /// <summary>
    /// The frame's sounds that the drawn step did not hand over (a step that failed, or a frame cut short after a
    /// scene's build) go to the page now; until the next frame each command goes as it is given.
    /// </summary>
    private void HandOverAudio()
    {
        mAudio.Holding = false;
        try
        {
            mAudio.HandOver();
        }
        catch (Exception aEx)
        {
            mRuntime.Console.Error($"Audio: the backend failed: {aEx}");
        }
    }

    /// <summary>Shows, moves or hides the page's text input over the game's text field after a frame that ran.</summary>
    private void PlaceTextEntry()
    {
        if (mTextEntryFailed || !mTextEntry.Update(out var aPlacement)) return;
        try
        {
            if (aPlacement is not { } aAt)
            {
                PageImports.TextEntryHide();
                return;
            }
            PageImports.TextEntryShow(aAt.X, aAt.Y, aAt.Width, aAt.Height, aAt.FontPixels, aAt.Font, aAt.Rgb, aAt.Alpha, aAt.Align,
                aAt.Focused, aAt.Text, aAt.Content, aAt.SelectAll);
        }
        catch (Exception aEx)
        {
            // Said once; the game's field draws its own text again and the page's input is not tried again.
            mTextEntryFailed = true;
            mTextEntry.Release();
            mRuntime.Console.Error($"Browser host: the page's text input failed: {aEx.Message}");
        }
    }

    /// <summary>
    /// After a drawn frame: the first lets the background loading begin; while a scene waits for its assets the page
    /// draws the loading bar (that scene's share that is in) over the picture.
    /// </summary>
    private void AfterDrawnFrame()
    {
        var aQueue = mAssets.Queue;
        if (aQueue.BackgroundHeld && mStage.FramesDrawn > 0) aQueue.ReleaseBackground();
        var aWaiting = mRuntime.Scenes.PendingLoad;
        if (aWaiting is not null)
        {
            PageImports.LoadingProgress(aQueue.Progress(aWaiting));
            mShowsSceneLoading = true;
        }
        else if (mShowsSceneLoading)
        {
            PageImports.LoadingProgress(-1.0);
            mShowsSceneLoading = false;
        }
    }

    /// <summary>
    /// The page was hidden or became visible again: time spent hidden is not caught up. Hiding is the last moment a
    /// phone reliably gives a page, so the preferences are saved then (a failure is logged by the data folder).
    /// </summary>
    public void SetVisible(bool pVisible)
    {
        mClock.Restart();
        ClockRestarted();
        if (pVisible) return;
        mInput.Push(InputEvent.ReleaseAll());
        mRuntime.Preferences.Save();
    }

    /// <summary>The canvas's size in device pixels and whether the page is in full screen.</summary>
    public void Resize(double pWidth, double pHeight, bool pFullScreen, double pDisplayWidth, double pDisplayHeight)
    {
        var aWidth = (int)Math.Clamp(Math.Round(pWidth), 1, ScreenService.MaxSide);
        var aHeight = (int)Math.Clamp(Math.Round(pHeight), 1, ScreenService.MaxSide);
        mRuntime.Drawing.SetScreenSize(aWidth, aHeight);
        var aDisplayWidth = (int)Math.Clamp(Math.Round(pDisplayWidth), 0, ScreenService.MaxSide);
        var aDisplayHeight = (int)Math.Clamp(Math.Round(pDisplayHeight), 0, ScreenService.MaxSide);
        if (aDisplayWidth == 0 || aDisplayHeight == 0) aDisplayWidth = aDisplayHeight = 0;
        mRuntime.Screen.ReportHostState(aWidth, aHeight, pFullScreen, aDisplayWidth, aDisplayHeight);
    }

    // ---------------------------------------------------------------- input

    /// <summary>Kinds of pointer events the page sends.</summary>
    public const int PointerMove = 0, PointerDown = 1, PointerUp = 2, PointerCancel = 3;

    /// <summary>What the page does inside a pointer event for the game: nothing, enter full screen, leave it, open the file picker.</summary>
    public const int GestureNone = 0, GestureEnterFullScreen = 1, GestureLeaveFullScreen = 2, GestureOpenFilePicker = 3;

    /// <summary>
    /// Queues a pointer event for the next frame. A release that will flip the game's full-screen switch answers what
    /// the page must ask the browser for there and then, inside the player's gesture (the frame comes too late).
    /// </summary>
    public int Pointer(int pKind, int pButton, double pX, double pY, bool pTouch, int pTouchId)
    {
        var aPosition = new Vector2((float)pX, (float)pY);
        if (!float.IsFinite(aPosition.X) || !float.IsFinite(aPosition.Y)) return GestureNone;
        var aButton = pButton switch { 1 => PointerButton.Middle, 2 => PointerButton.Right, _ => PointerButton.Left };
        switch (pKind)
        {
            case PointerMove:
                mInput.Push(InputEvent.PointerMove(aPosition));
                if (pTouch) mInput.Push(InputEvent.TouchMove(pTouchId, aPosition));
                break;
            case PointerDown:
                if (pTouch) mInput.Push(InputEvent.TouchBegin(pTouchId, aPosition));
                mInput.Push(InputEvent.PointerDown(aButton, aPosition));
                break;
            case PointerUp:
                if (pTouch) mInput.Push(InputEvent.TouchEnd(pTouchId, aPosition));
                mInput.Push(InputEvent.PointerUp(aButton, aPosition));
                if (aButton != PointerButton.Left) break;
                return mRuntime.Screen.FullScreenForGesture(aPosition) switch
                {
                    true => GestureEnterFullScreen,
                    false => GestureLeaveFullScreen,
                    null => Game.Editors.EditorFiles.OpensPickerAt(aPosition) ? GestureOpenFilePicker : GestureNone,
                };
            case PointerCancel:
                // The browser took the pointer away: nothing is pressed any more, and no click comes of it.
                mInput.Push(InputEvent.ReleaseAll());
                break;
        }
        return GestureNone;
    }

    public void KeyEvent(string pCode, bool pDown)
    {
        var aKey = KeyMap.FromCode(pCode);
        if (aKey == Key.None) return;
        mInput.Push(pDown ? InputEvent.KeyDown(aKey) : InputEvent.KeyUp(aKey));
    }

    public void Wheel(double pX, double pY)
    {
        if (!double.IsFinite(pX) || !double.IsFinite(pY)) return;
        mInput.Push(InputEvent.Wheel(new Vector2((float)pX, (float)pY)));
    }

    public void ReleaseAll() => mInput.Push(InputEvent.ReleaseAll());

    // ---------------------------------------------------------------- what a build with the test hooks adds

    // The browser tests' probe (Probe/BrowserHost.Probe.cs) gives these a body; a build without the test hooks has
    // none, and the compiler leaves out their calls with their arguments.

    /// <summary>The host is made, its runtime given the browser's backends.</summary>
    partial void Made();

    /// <summary>An animation frame at <paramref name="pNowMs"/> begins, before the clock is advanced.</summary>
    partial void FrameStarting(double pNowMs);

    partial void StepStarting();

    partial void StepEnded();

    /// <summary>A frame that ran at least one step (the last one drawn) ended.</summary>
    partial void FrameEnded();

    /// <summary>The clock starts afresh (the page was hidden or shown): no gap runs across it.</summary>
    partial void ClockRestarted();
}
