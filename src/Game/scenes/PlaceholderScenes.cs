using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Scenes;

/// <summary>
/// Stand-ins for the scenes whose screens are not built yet, so that every scene the game asks for by name exists:
/// each builds one object named after the scene with a component that logs the scene's start. A real builder takes a
/// scene's name over by being registered in its place in <see cref="GameScenes.RegisterAll"/>.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>The scenes stood in for, hidden-object scenes included.</summary>
    public static IEnumerable<string> Names =>
        new[] { "Cutscene", "EndScene", "Credits" }
            .Concat(GameScenes.HiddenObjectScenes);

    /// <summary>Registers a stand-in for each of <see cref="Names"/>, and the level editor's.</summary>
    public static void RegisterAll(Runtime pRuntime)
    {
        foreach (var aName in Names) pRuntime.Scenes.Register(aName, pRt => Build(aName));
        pRuntime.Scenes.Register(GameScenes.GameEditor, static _ => BuildGameEditor());
    }

    private static SceneObject Build(string pSceneName)
    {
        var aObject = new SceneObject(pSceneName);
        aObject.AddComponent<PlaceholderSceneLog>().SceneName = pSceneName;
        if (pSceneName == CutsceneStandIn.SceneName) BuildCutscene(aObject);
        else if (pSceneName == CreditsStandIn.SceneName) aObject.AddComponent<CreditsStandIn>();
        return aObject;
    }

    /// <summary>The cutscene's stand-in: a black panel on a canvas, clear until the stand-in ends.</summary>
    private static void BuildCutscene(SceneObject pObject)
    {
        pObject.AddComponent<Canvas>();
        var aPanel = new SceneObject("Fader", pObject);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = Color.Black;
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pObject.AddComponent<CutsceneStandIn>().mFader = aPanel.AddComponent<PanelFadeToBlack>();
    }

    /// <summary>
    /// The level editor ends the running game manager: its test play reloads "Logo", where a new manager starts from
    /// None and reads the test-play preferences again.
    /// </summary>
    private static void BuildGameEditor() => Build(GameScenes.GameEditor).AddComponent<DestroyDontDestroyOnLoad>();
}

/// <summary>Logs that its stand-in scene has started.</summary>
public sealed class PlaceholderSceneLog : Component
{
    public string SceneName = string.Empty;

    protected override void OnStarted() =>
        GenLog.Log($"Scene \"{SceneName}\" started at frame {Time.FrameCount} (its screen is not built yet).");
}

/// <summary>A stand-in that does one thing a set time after its scene starts.</summary>
public abstract class TimedStandIn : Component
{
    private float mTimer = float.NaN;
    private bool mDone;

    /// <summary>Seconds from the scene's start to <see cref="Finish"/>.</summary>
    protected abstract float Delay { get; }

    protected abstract void Finish();

    protected override void Step()
    {
        if (mDone) return;
        if (float.IsNaN(mTimer)) mTimer = Delay;
        mTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mTimer)) return;
        mDone = true;
        Finish();
    }
}

/// <summary>
/// Stands in for the cutscene scene as it ends a group it has no lines for: 1 s after it starts it fades to black and
/// goes on as the end of the group played would, "BeginGame" with 0.4 s for the start cutscene (group 0, from the
/// preference "CutsceneToPlay"; a missing preference counts as 1), the credits for any other group.
/// </summary>
public sealed class CutsceneStandIn : TimedStandIn
{
    public const string SceneName = "Cutscene";
    public const float BeginDelay = 0.4f;

    public PanelFadeToBlack? mFader;

    protected override float Delay => 1f;

    protected override void Finish()
    {
        mFader?.Fade(true, 0.3f, 0f);
        var aPrefs = Runtime.Preferences;
        var aGroup = aPrefs.HasKey(GameSceneLoader.CutsceneToPlayPref) ? aPrefs.GetInt(GameSceneLoader.CutsceneToPlayPref) : 1;
        if (aGroup > 0) GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { CreditsStandIn.SceneName });
        else GameEventManagerNx.EnqueueEvent("BeginGame", BeginDelay);
    }
}

/// <summary>Stands in for the credits roll: 2 s after it starts it asks for the main menu.</summary>
public sealed class CreditsStandIn : TimedStandIn
{
    public const string SceneName = "Credits";

    protected override float Delay => 2f;

    protected override void Finish() => GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { GameScenes.MainMenu });
}
