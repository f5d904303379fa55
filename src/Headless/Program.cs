using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Scenes;

// The headless host: runs the game's scenes with no window at the fixed step and prints what the console says.
//   Headless [--frames N] [--realtime] [--data FOLDER] [--scene NAME [--set SET] [--level N] [--difficulty D] [--lose L]]
//     (--scene: the screen NAME opened directly, with the long-lived services, the profile and the level, see DirectStart)
//   Headless --scene NAME [--click-every S [--click-at X,Y]] [--until-scene NAME2]   (a left click every S seconds at
//     X, Y reference units from the screen's centre, default its centre; the run stops when NAME2 is the scene and
//     fails when it never is)
//   Headless --scene NAME --click-on A,B,... [--click-every S] [--until-scene NAME2]   (the elements named A, B, ...
//     clicked at their centres in turn, one each S seconds (default 1) once the element is active, then, with
//     --click-at X,Y, clicks there; with --until-scene Game the level then playing is printed)
//   Headless --scene MiniGames --set SET --level N --bot [--seed N] [--moves N] [--data FOLDER]   (see BoardGamePlay)
//   Headless --scene HiddenObjectN --records all --bot [--seed N] [--data FOLDER] [--hint] [--skip]   (see HiddenObjectPlay)
//   Headless play --set SET --types memory,jigsaw,slider --levels all --bot [--seed N] [--moves N]   (see BoardGamePlay)
//   Headless play --set SET --levels all --bot [--seed N]   (levels played by the bot, see BotPlay)
//   Headless play --flow --levels A-B --bot [--seed N] [--data FOLDER]   (A, B: 0-based casual levels played through
//     the game's level flow on the folder's profile, see FlowPlay)
//   Headless flow [--data FOLDER] [--type-name NAME] [--choose D,M] [--until level-playing]   (a new player from the
//     logos through the main menu, the name, Play and both choices to the first level's play, see MenuFlow)
//   Headless --scene GameEditor [--data FOLDER] editor [--load NAME] [--visit-all] [--save NAME] [--level N]
//     [--test-play [--bot] [--until-scene SCENE]]   (the match-3 level editor driven through its screen, see EditorRun)
//   Headless --scene PipePuzzleEditor [--data FOLDER] pipe-editor [--load NAME] [--visit-all] [--save NAME] [--level N]
//     [--test-play [--bot]]   (the pipe-pack editor driven through its screen, see PipeEditorRun)
//   Headless levelset --rewrite NAME   (the game's writer of its reader of a level-set resource)
//   Headless save-writer --data FOLDER [--rounds N]   (the three player-data files written in a loop, see SaveWriterLoop)
//   Headless prove --set SET --modes moves,timed --seeds N [--levels A-B] [--report FILE]   (every level played by the
//     bots under each limit over seeds 1..N, with the report; exit 1 when a level misses its target, see ProveCommand)
//   Headless soak [--set SET | --campaign] [--modes moves,timed,none] [--seed N] [--levels A-B]   (see Soak)
//   Headless validate --set SET   (the loader's checks and the campaign rules on every level, see CampaignValidate)
if (args.Length > 0 && args[0] == "play") return Headless.BotPlay.Run(args);
if (args.Length > 0 && args[0] == "flow") return Headless.MenuFlow.Run(args);
if (args.Length > 0 && args[0] == "levelset") return Headless.EditorRun.RewriteLevelSet(args);
if (args.Length > 0 && args[0] == "save-writer") return Headless.SaveWriterLoop.Run(args);
if (args.Length > 0 && args[0] == "prove") return Headless.ProveCommand.Run(args);
if (args.Length > 0 && args[0] == "soak") return Headless.Soak.Run(args);
if (args.Length > 0 && args[0] == "validate") return Headless.CampaignValidate.Run(args);
if (args.Contains("editor")) return Headless.EditorRun.Run(args);
if (args.Contains("pipe-editor")) return Headless.PipeEditorRun.Run(args);

var aFrames = 600;
var aRealTime = false;
string? aDataFolder = null;
string? aScene = null;
var aSceneValues = new List<KeyValuePair<string, string>>();
var aSceneBot = false;
var aSeed = 1;
int? aMoves = null;
string? aRecords = null;
var aUseHint = false;
var aUseSkip = false;
float aClickEvery = 0f;
var aClickAt = System.Numerics.Vector2.Zero;
var aClickAtGiven = false;
string? aUntilScene = null;
string[] aClickOn = [];
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scene" when i + 1 < args.Length:
            aScene = args[++i];
            break;
        case "--set" or "--level" or "--difficulty" or "--lose" when i + 1 < args.Length:
            aSceneValues.Add(new(args[i][2..], args[++i]));
            break;
        case "--bot":
            aSceneBot = true;
            break;
        case "--records" when i + 1 < args.Length:
            aRecords = args[++i];
            break;
        case "--hint":
            aUseHint = true;
            break;
        case "--skip":
            aUseSkip = true;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aSeedValue):
            aSeed = aSeedValue;
            i++;
            break;
        case "--moves" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aMoveLimit):
            aMoves = aMoveLimit;
            i++;
            break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aCount):
            aFrames = aCount;
            i++;
            break;
        case "--click-every" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var aEvery) && aEvery > 0f:
            aClickEvery = aEvery;
            i++;
            break;
        case "--click-at" when i + 1 < args.Length && args[i + 1].Split(',') is [var aX, var aY]
            && float.TryParse(aX, NumberStyles.Float, CultureInfo.InvariantCulture, out var aAtX) && float.TryParse(aY, NumberStyles.Float, CultureInfo.InvariantCulture, out var aAtY):
            aClickAt = new System.Numerics.Vector2(aAtX, aAtY);
            aClickAtGiven = true;
            i++;
            break;
        case "--click-on" when i + 1 < args.Length:
            aClickOn = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        case "--until-scene" when i + 1 < args.Length:
            aUntilScene = args[++i];
            break;
        case "--realtime":
            aRealTime = true;
            break;
        case "--data" when i + 1 < args.Length:
            aDataFolder = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: Headless [--frames N] [--realtime] [--data FOLDER] [--scene NAME [--set SET] [--level N] [--difficulty D] [--lose MOVES|TIMED|NONE]] [--click-every S [--click-at X,Y]] [--click-on A,B,...] [--until-scene NAME]");
            return 2;
    }
}

if (aSceneBot && aScene is not null && GameScenes.HiddenObjectScenes.Contains(aScene))
    return Headless.HiddenObjectPlay.Run(aScene, aRecords ?? "all", aSeed, aDataFolder, aUseHint, aUseSkip);

if (aSceneBot)
{
    if (aScene != MiniGamesScene.SceneName)
    {
        Console.Error.WriteLine("--bot plays the \"MiniGames\" scene only: --scene MiniGames --set SET --level N --bot [--seed N] [--moves N] [--data FOLDER].");
        return 2;
    }
    var aBotErrors = new List<string>();
    var aBotOptions = DirectStartOptions.From(aScene, aSceneValues, aBotErrors);
    foreach (var aError in aBotErrors) Console.Error.WriteLine($"--scene {aScene}: {aError}.");
    return aBotErrors.Count > 0 ? 2 : Headless.BoardGamePlay.RunScene(aBotOptions, aSeed, aMoves, aDataFolder);
}

var aConsole = new DiagnosticConsole();
var aErrorLines = 0;
aConsole.LineWritten += pLine =>
{
    if (pLine.Channel == ConsoleChannel.Error) aErrorLines++;
    var aWriter = pLine.Channel == ConsoleChannel.Error ? Console.Error : Console.Out;
    aWriter.WriteLine($"[{pLine.Channel}] {pLine.Text}");
};

// Without --data the data folder lives in memory and is gone when the run ends.
IDataFolder? aFolder = aDataFolder is null ? null : new DiskDataFolder(Path.GetFullPath(aDataFolder), aConsole);
using var aRuntime = new Runtime(new RuntimeOptions
{
    Console = aConsole,
    Seed = (ulong)Environment.TickCount64,
    DataFolder = aFolder,
    Preferences = aFolder is null ? null : new DataFolderPreferenceStore(aFolder, "Preferences.json", aConsole),
    Resources = GameResources.CreateStore(aConsole),
});
GameScenes.RegisterAll(aRuntime);
if (aScene is null)
{
    aRuntime.Scenes.Load(GameScenes.FirstScene);
}
else
{
    if (!DirectStart.Opens(aRuntime, aScene))
    {
        Console.Error.WriteLine($"The game has no screen \"{aScene}\" to open directly.");
        return 2;
    }
    var aErrors = new List<string>();
    var aOptions = DirectStartOptions.From(aScene, aSceneValues, aErrors);
    foreach (var aError in aErrors) Console.Error.WriteLine($"--scene {aScene}: {aError}.");
    if (aErrors.Count > 0) return 2;
    DirectStart.Begin(aRuntime, aOptions);
}

var aClock = Stopwatch.StartNew();
if (aClickOn.Length > 0 && aClickEvery <= 0f) aClickEvery = 1f;
var aClickFrames = aClickEvery > 0f ? Math.Max(1, (int)Math.Round(aClickEvery / FrameTime.FixedStep)) : 0;
var aClickedOn = 0;
var aStepped = 0;
for (var aFrame = 0; aFrame < aFrames; aFrame++)
{
    if (aClickFrames > 0 && aFrame > 0 && aFrame % aClickFrames == 0 && aRuntime.Input.Backend is Engine.Input.ScriptedInput aInput)
    {
        var aView = aRuntime.Drawing.GetView(Engine.Drawing.RenderPass.Interface);
        if (aClickOn.Length == 0 || aClickedOn == aClickOn.Length && aClickAtGiven)
        {
            aInput.Click(aView.WorldToScreen(aClickAt));
        }
        else if (aClickedOn < aClickOn.Length && aRuntime.FindObject(aClickOn[aClickedOn]) is { } aTarget)
        {
            // The named element is live and shown: a click at its centre, and the next name waits for the next tick.
            aInput.Click(aView.WorldToScreen(Engine.UI.RectTransform.Of(aTarget).WorldRect.Center));
            Console.Out.WriteLine($"Clicked \"{aClickOn[aClickedOn]}\" in the scene \"{aRuntime.Scenes.ActiveSceneName}\".");
            aClickedOn++;
        }
    }
    aRuntime.Step();
    aStepped++;
    if (aUntilScene is not null && aRuntime.Scenes.ActiveSceneName == aUntilScene) break;
    if (!aRealTime) continue;
    var aDue = TimeSpan.FromSeconds((aFrame + 1) * (double)FrameTime.FixedStep);
    var aAhead = aDue - aClock.Elapsed;
    if (aAhead > TimeSpan.Zero) Thread.Sleep(aAhead);
}
Console.Out.WriteLine($"Stepped {aStepped} frames ({aStepped * FrameTime.FixedStep:0.00} s of game time) in {aClock.Elapsed.TotalMilliseconds:0} ms.");
if (aUntilScene is not null && aRuntime.Scenes.ActiveSceneName != aUntilScene)
{
    Console.Error.WriteLine($"The scene \"{aUntilScene}\" did not come within {aFrames} frames (the scene is \"{aRuntime.Scenes.ActiveSceneName}\").");
    return 1;
}
if (aClickedOn < aClickOn.Length)
{
    Console.Error.WriteLine($"The element \"{aClickOn[aClickedOn]}\" was never shown to click within {aFrames} frames.");
    return 1;
}
if (aUntilScene == GameScene.SceneName)
{
    // The level scene has come; its host starts play after the board is dealt.
    var aWait = 0;
    while (aRuntime.FindComponent<Norvex.GameplayHandler>(true) is not { mState: Norvex.GameplayHandler.PlayHandlerState.Play } && aWait++ < 600) aRuntime.Step();
    if (aWait > 600)
    {
        Console.Error.WriteLine("The level scene came but its play did not start within 600 frames.");
        return 1;
    }
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Level {Norvex.GameManagerNx.GetCurrentLevel()} (0-based) is playing, difficulty {Norvex.GameManagerNx.GetCurDifficulty()}, lose condition {Norvex.GameManagerNx.GetLoseCondition()}."));
}
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{aErrorLines} errors logged."));
return aRuntime.HookFailures == 0 ? 0 : 1;
