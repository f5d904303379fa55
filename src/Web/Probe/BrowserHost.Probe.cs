using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Drawing;
using Engine.Resources;
using Engine.UI;
using Web.Probe;

namespace Web.Browser;

/// <summary>
/// What the browser tests read of the host: the frame-time figures (steps, draws, the game's work per animation
/// frame, the gaps between frames, the engine's phases), the peak of live particles, where an object is on the screen,
/// and the level sets they hand over.
/// </summary>
internal sealed partial class BrowserHost
{
    private readonly FrameProbe mProbe = new();
    private readonly List<ParticleSystem> mParticleSystems = new();
    private long mFrameStart;
    private double mFrameAtMs;
    private string? mLastScene;

    /// <summary>Each scene's first frame: its name and the frame's time stamp (ms since the navigation began), oldest first.</summary>
    private readonly List<(string Scene, double AtMs)> mSceneFrames = new();

    public FrameProbe Probe => mProbe;

    /// <summary>The components' step times by type, while the probe asks for them.</summary>
    public Engine.ComponentStepTimes StepTimes { get; } = new();

    /// <summary>The test bot, once a test started it (it plays the next live board until its level is decided).</summary>
    private ProbeBot? mBot;

    public void StartBot() => mBot = new ProbeBot(mRuntime, mInput);

    public string BotState => mBot?.State ?? "none";

    /// <summary>The board games' test bot, once a test started it (it plays the next live board game until it is decided).</summary>
    private ProbeBoardBot? mBoardBot;

    public void StartBoardBot() => mBoardBot = new ProbeBoardBot(mRuntime, mInput);

    public string BoardBotState => mBoardBot?.State ?? "none";

    /// <summary>
    /// While set, the profile in play counts as one that chose to skip all help (its save copy's flag is set after
    /// every step, since a level's start or a profile change replaces that copy): the tests that are not about the
    /// tutorials play without the help pages pausing the game or balloons over the board.
    /// </summary>
    public bool SkipTutorials { get; set; }

    /// <summary>
    /// Resources the browser tests hand over (their own level sets), looked up after the game's own: a test play
    /// finds such a set by its resource path, as it finds a shipped one.
    /// </summary>
    public DictionaryProvider Fixtures { get; } = new();

    partial void Made()
    {
        mRuntime.Phases = mProbe.Phases;
        mStage.Probe = mProbe;
        mProbe.Clock = mClock;
        mRuntime.Resources.Add(Fixtures);
    }

    partial void FrameStarting(double pNowMs)
    {
        mProbe.FrameStarting(pNowMs);
        mFrameAtMs = pNowMs;
        mFrameStart = Stopwatch.GetTimestamp();
    }

    // A step's times come from the runtime's phases (its own, and for the drawn step the draw list and the drawing
    // stage); the test bot's move after it is left out.
    partial void StepEnded()
    {
        mProbe.StepEnded(mStage.Armed);
        LogSwitchStep();
        mBot?.AfterStep();
        mBoardBot?.AfterStep();
        if (SkipTutorials && Norvex.GameManagerNx.GetPlayStats() is { } aStats) aStats.mPlrSaveData.mHelpIsSkipped = true;
    }

    partial void FrameEnded()
    {
        var aFrameMs = Stopwatch.GetElapsedTime(mFrameStart).TotalMilliseconds;
        mProbe.FrameEnded(aFrameMs);
        LogSwitchFrame(aFrameMs);
        if (mProbe.CountParticles) mProbe.RecordParticles(LiveParticles());
        var aScene = mRuntime.Scenes.ActiveSceneName;
        if (aScene != mLastScene && !string.IsNullOrEmpty(aScene)) mSceneFrames.Add((aScene, mFrameAtMs));
        mLastScene = aScene;
    }

    /// <summary>
    /// The probe's log of long steps on or off (see <see cref="FrameProbe.LogLongSteps"/>); by type, the runtime times
    /// every component's step for it, in the place a test's own timing by type (ProbeStepTimes) would take.
    /// </summary>
    public void LogLongSteps(double pMs, bool pByType)
    {
        var aOwn = mProbe.LongStepTypes;
        mProbe.LogLongSteps(pMs, pByType);
        if (mProbe.LongStepTypes is { } aTypes) mRuntime.StepTimes = aTypes;
        else if (aOwn is not null && ReferenceEquals(mRuntime.StepTimes, aOwn)) mRuntime.StepTimes = null;
    }

    /// <summary>Steps logged from a scene load on: the step that loaded and the ones after it.</summary>
    private const int SwitchStepsLogged = 10;

    private readonly List<string> mSwitchLog = new();
    private readonly Engine.ComponentStepTimes mSwitchStepTimes = new();
    private readonly System.Text.StringBuilder mSwitchLine = new();
    private int mSeenGeneration, mSwitchStepsLeft, mFrameSteps;

    // The step that loaded a scene and the steps after it, one line each: where the step's time went (each phase; for
    // the loading step the old scene's teardown, the builder and the created hooks; for the others the costliest
    // component steps), and a line for each frame with its game work and its steps. Only the newest 64 lines are kept.
    private void LogSwitchStep()
    {
        mFrameSteps++;
        var aScenes = mRuntime.Scenes;
        var aLoaded = aScenes.Generation != mSeenGeneration;
        if (aLoaded)
        {
            mSeenGeneration = aScenes.Generation;
            mSwitchStepsLeft = SwitchStepsLogged;
            // The steps after the load also name their costliest component types, unless a test times the steps itself.
            if (mRuntime.StepTimes is null) mRuntime.StepTimes = mSwitchStepTimes;
        }
        if (mSwitchStepsLeft == 0) return;
        var aLine = mSwitchLine.Clear();
        aLine.Append(CultureInfo.InvariantCulture, $"{aScenes.ActiveSceneName} step +{SwitchStepsLogged - mSwitchStepsLeft}: {mProbe.Phases.LastMilliseconds(0, FramePhases.DrawStage):0.0} ms;");
        if (aLoaded)
        {
            static double Ms(long pTicks) => pTicks * 1000.0 / Stopwatch.Frequency;
            aLine.Append(CultureInfo.InvariantCulture, $" unload {Ms(aScenes.LastUnloadTicks):0.0}, build {Ms(aScenes.LastBuildTicks):0.0}, hooks {Ms(aScenes.LastHooksTicks):0.0};");
        }
        for (var i = 0; i < FramePhases.Names.Length; i++) aLine.Append(CultureInfo.InvariantCulture, $" {FramePhases.Names[i]} {mProbe.Phases.LastMilliseconds(i):0.0}");
        if (!aLoaded && mRuntime.StepTimes == mSwitchStepTimes)
        {
            aLine.Append("; costliest:");
            foreach (var aType in mSwitchStepTimes.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(4)) aLine.Append(" [").Append(aType).Append(']');
        }
        mSwitchStepTimes.Reset();
        AddSwitchLine(aLine.ToString());
        mSwitchStepsLeft--;
        if (mSwitchStepsLeft == 0 && mRuntime.StepTimes == mSwitchStepTimes) mRuntime.StepTimes = null;
    }

    private void LogSwitchFrame(double pFrameMs)
    {
        if (mSwitchStepsLeft > 0 || mSwitchLog.Count > 0 && mSwitchLog[^1].Contains(" step +", StringComparison.Ordinal))
            AddSwitchLine(string.Create(CultureInfo.InvariantCulture, $"{mRuntime.Scenes.ActiveSceneName} frame: {pFrameMs:0.0} ms, {mFrameSteps} steps"));
        mFrameSteps = 0;
    }

    private void AddSwitchLine(string pLine)
    {
        mSwitchLog.Add(pLine);
        if (mSwitchLog.Count > 64) mSwitchLog.RemoveAt(0);
    }

    /// <summary>The log of the steps and frames around each scene load (see <see cref="LogSwitchStep"/>), oldest first, a line each.</summary>
    public string SwitchLog() => string.Join("\n", mSwitchLog);

    /// <summary>Each scene's first frame as "name@ms" lines, oldest first (ms: the frame's time stamp since the navigation began).</summary>
    public string SceneFrames() => string.Join("\n", mSceneFrames.Select(static s => string.Create(CultureInfo.InvariantCulture, $"{s.Scene}@{s.AtMs:0.0}")));

    partial void ClockRestarted() => mProbe.ClockRestarted();

    /// <summary>The particles alive in every active particle system of the scene (a walk of the whole scene).</summary>
    private int LiveParticles()
    {
        var aCount = 0;
        foreach (var aRoot in mRuntime.Roots)
        {
            if (!aRoot.ActiveInHierarchy) continue;
            mParticleSystems.Clear();
            aRoot.GetComponentsInChildren(mParticleSystems);
            foreach (var aSystem in mParticleSystems) aCount += aSystem.ParticleCount;
        }
        return aCount;
    }

    /// <summary>
    /// The screen rectangle ("x y width height" in canvas pixels) of the active object of that name: its interface
    /// rectangle, else the bounds of the first renderer on it or below it; "" when there is neither.
    /// </summary>
    public string FindOnScreen(string pName)
    {
        var aObject = mRuntime.FindObject(pName);
        if (aObject is null) return string.Empty;
        RectF aRect;
        var aUiRect = aObject.GetComponent<RectTransform>();
        if (aUiRect is not null)
        {
            aRect = aUiRect.WorldRect.Transform(mRuntime.Drawing.GetView(RenderPass.Interface).WorldToScreenMatrix);
        }
        else
        {
            var aRenderer = aObject.GetComponentInChildren<Renderer>();
            if (aRenderer is null) return string.Empty;
            aRect = aRenderer.Bounds.Transform(mRuntime.Drawing.GetView(aRenderer.Pass).WorldToScreenMatrix);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{aRect.X:0.##} {aRect.Y:0.##} {aRect.Width:0.##} {aRect.Height:0.##}");
    }
}
