using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game;
using Game.Framework;
using Game.Meta.Menu;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Headless;

/// <summary>
/// The "flow" command: a new player's road from an empty data folder to the first level, played through the screens
/// with presses at the centres of their buttons, as a player's would be: the logos, the main menu, the name typed
/// into the first-player dialog, Play, the difficulty and the ending mode, the start cutscene and the level scene.
///   Headless flow [--data FOLDER] [--type-name NAME] [--choose D,M] [--until level-playing] [--seed N]
/// D and M are the 0-based choices of the difficulty and ending-mode panels. The exit code is 1 when a step did not
/// come within its time, the level reached is not level 0 playing, or an error was logged.
/// </summary>
internal static class MenuFlow
{
    public const string Usage =
        "Usage: Headless flow [--data FOLDER] [--type-name NAME] [--choose D,M] [--until level-playing] [--seed N]   (D, M: 0-based choices)";

    /// <summary>The files a first start does not find yet.</summary>
    private static readonly string[] FirstStartFiles = ["PlayerPrefs.json", "PlrGameSettings.json"];

    /// <summary>Frames any one step may take (10 s of game time).</summary>
    private const int StepFrames = 600;

    private sealed class Options
    {
        public string? Data;
        public string Name = "Ann";
        public int Difficulty;
        public int Mode;
        public ulong Seed = 1;
    }

    public static int Run(string[] pArgs)
    {
        var aOptions = Parse(pArgs);
        if (aOptions is null) return 2;

        var aConsole = new DiagnosticConsole();
        var aErrors = 0;
        IDataFolder aFolder = aOptions.Data is null ? new MemoryDataFolder() : new DiskDataFolder(Path.GetFullPath(aOptions.Data), aConsole);
        // A first start logs that the profile list and the settings are not there yet; that is what a new player has.
        var aFirstStart = !aFolder.Exists(FirstStartFiles[0]);
        aConsole.LineWritten += pLine =>
        {
            if (pLine.Channel != ConsoleChannel.Error) return;
            if (aFirstStart && Array.Exists(FirstStartFiles, f => pLine.Text.Contains($"\"{f}\" is not in the data folder", StringComparison.Ordinal))) return;
            aErrors++;
            Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        using var aRuntime = FlowPlay.StartGame(aFolder, aConsole, aOptions.Seed);
        var aFlow = new Walker(aRuntime);

        var aOk = aFlow.Until("the main menu", () => aRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu)
            && aFlow.Until("the name dialog", () => Menu(aRuntime)?.mAddPlayerDialog is { } d && d.Object.ActiveInHierarchy && FullyShown(d.Object))
            && aFlow.TypeAndConfirm(aOptions.Name)
            && aFlow.Until("the profile", () => PlrProfileManager.GetCurrentProfile() == aOptions.Name && Menu(aRuntime)?.mAddPlayerDialog is null)
            && aFlow.Until("the menu buttons", () => Menu(aRuntime) is { mState: MainMenuKV.MenuState.Normal })
            && aFlow.Press(Element(aRuntime, MainMenuKV.UIIDs.Play))
            && aFlow.Choose(Element(aRuntime, MainMenuKV.UIIDs.PanelDifficultySel), aOptions.Difficulty)
            && aFlow.Choose(Element(aRuntime, MainMenuKV.UIIDs.PanelTimeModeSel), aOptions.Mode)
            && aFlow.Until("Scene \"Cutscene\" (the start cutscene)", () => aRuntime.Scenes.ActiveSceneName == CutsceneScene.SceneName)
            && aFlow.CutsceneLines()
            && aFlow.Until("the level scene", () => aRuntime.Scenes.ActiveSceneName == GameScene.SceneName)
            && aFlow.Until("the level's play", () => FindHost(aRuntime) is { mState: GameplayHandler.PlayHandlerState.Play });
        if (!aOk) return 1;

        var aLevel = GameManagerNx.GetCurrentLevel();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level {aLevel} is playing (difficulty {GameManagerNx.GetCurDifficulty()}, ending mode {GameManagerNx.GetLoseCondition()}) for \"{PlrProfileManager.GetCurrentProfile()}\" after {aFlow.Frames} frames ({aFlow.Frames * FrameTime.FixedStep:0.0} s); {aErrors} errors."));
        return aLevel == 0 && aErrors == 0 && aRuntime.HookFailures == 0 ? 0 : 1;
    }

    private static MainMenuKV? Menu(Runtime pRuntime) => pRuntime.FindObject(GameScenes.MainMenu)?.GetComponent<MainMenuKV>();

    private static SceneObject? Element(Runtime pRuntime, MainMenuKV.UIIDs pId) => Menu(pRuntime)?.mUIElements[(int)pId];

    private static GameplayHandler? FindHost(Runtime pRuntime)
    {
        foreach (var aRoot in pRuntime.Roots)
        {
            if (aRoot.GetComponentInChildren<GameplayHandler>() is { } aHost) return aHost;
        }
        return null;
    }

    private static bool FullyShown(SceneObject pPanel) => pPanel.GetComponent<CanvasGroup>() is not { } aGroup || aGroup.Alpha >= 1f;

    /// <summary>Steps the game and presses its buttons through the scripted input; says what it is waiting for.</summary>
    private sealed class Walker(Runtime pRuntime)
    {
        public int Frames { get; private set; }

        /// <summary>Waits for each line of the cutscene playing and says it, then for its end ("BeginGame" or the credits).</summary>
        public bool CutsceneLines()
        {
            var aDriver = pRuntime.FindComponent<Game.Meta.Story.CutsceneHandler>();
            if (aDriver is null)
            {
                Console.Error.WriteLine("flow: the cutscene scene has no driver.");
                return false;
            }
            var aText = aDriver.mTextMesh?.GetComponent<FadeTmProText>();
            var aBegun = false;
            GameEventHandler aHeard = e =>
            {
                if (e.mEventType == "BeginGame") aBegun = true;
            };
            GameEventManagerNx.AddHandler("BeginGame", aHeard);
            try
            {
                for (var aLine = 0; !aDriver.mIsCutsceneEnded; aLine++)
                {
                    var aIx = aLine;
                    if (!Until($"line {aIx + 1} or the end", () => aDriver.mIsCutsceneEnded || aDriver.mCutsceneIx >= aIx)) return false;
                    if (aDriver.mIsCutsceneEnded) break;
                    var aShown = Until($"line {aIx + 1}'s text", () => aDriver.mCutsceneIx > aIx || aText is null || aText.GetText().Length > 0 && !aText.GetText().Equals(mPreviousText, StringComparison.Ordinal));
                    mPreviousText = aText?.GetText() ?? string.Empty;
                    Console.Out.WriteLine($"flow:   \"{mPreviousText.Replace('\n', ' ')}\"");
                    if (!aShown) return false;
                }
                return Until("BeginGame", () => aBegun);
            }
            finally
            {
                GameEventManagerNx.RemoveHandler("BeginGame", aHeard);
            }
        }

        private string mPreviousText = string.Empty;

        private ScriptedInput Input => (ScriptedInput)pRuntime.Input.Backend;

        public bool Until(string pWhat, Func<bool> pDone)
        {
            for (var i = 0; i < StepFrames; i++)
            {
                if (pDone()) return Say(pWhat);
                Step();
            }
            if (pDone()) return Say(pWhat);
            Console.Error.WriteLine($"flow: {pWhat} did not come within {StepFrames * FrameTime.FixedStep:0} s (at frame {Frames}).");
            return false;
        }

        /// <summary>A press and release at the centre of the element, then one frame.</summary>
        public bool Press(SceneObject? pElement)
        {
            if (!pElement.IsAlive())
            {
                Console.Error.WriteLine("flow: the button to press is not there.");
                return false;
            }
            var aView = pRuntime.Drawing.GetView(RenderPass.Interface);
            Input.Click(aView.WorldToScreen(RectTransform.Of(pElement!).WorldRect.Center));
            Step();
            return true;
        }

        public bool TypeAndConfirm(string pName)
        {
            var aDialog = Menu(pRuntime)!.mAddPlayerDialog!;
            Input.Type(pName);
            Step();
            if (aDialog.EnteredText != pName)
            {
                Console.Error.WriteLine($"flow: the name field holds \"{aDialog.EnteredText}\", not \"{pName}\".");
                return false;
            }
            return Press(aDialog.mUIObjects[(int)DialogTextEntry.UIIDs.OKButton2]);
        }

        /// <summary>Waits for a choice panel to be shown, presses the choice (0-based) and the confirm button.</summary>
        public bool Choose(SceneObject? pPanel, int pChoice)
        {
            var aSelect = pPanel?.GetComponent<DifficultySelect>();
            if (aSelect is null || pChoice < 0 || pChoice > 2 || !aSelect.mUIObjects[pChoice + 1].IsAlive())
            {
                Console.Error.WriteLine($"flow: the panel {pPanel?.Name ?? "(none)"} offers no choice {pChoice}.");
                return false;
            }
            return Until(pPanel!.Name, () => pPanel.ActiveInHierarchy && FullyShown(pPanel))
                && Press(aSelect.mUIObjects[pChoice + 1])
                && Press(aSelect.mUIObjects[(int)DifficultySelect.UIIDs.ButtonClose])
                && Until($"the choice {pChoice} of {pPanel.Name}", aSelect.DifficultySelected);
        }

        private void Step()
        {
            pRuntime.Step();
            Frames++;
        }

        private bool Say(string pWhat)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flow: {pWhat} at {Frames * FrameTime.FixedStep:0.00} s"));
            return true;
        }
    }

    private static Options? Parse(string[] pArgs)
    {
        var aOptions = new Options();
        for (var i = 1; i < pArgs.Length; i++)
        {
            var aHasValue = i + 1 < pArgs.Length;
            switch (pArgs[i])
            {
                case "--data" when aHasValue:
                    aOptions.Data = pArgs[++i];
                    break;
                case "--type-name" when aHasValue && pArgs[i + 1].Length > 0:
                    aOptions.Name = pArgs[++i];
                    break;
                case "--choose" when aHasValue && TryPair(pArgs[i + 1], out var aDifficulty, out var aMode):
                    (aOptions.Difficulty, aOptions.Mode) = (aDifficulty, aMode);
                    i++;
                    break;
                case "--until" when aHasValue && pArgs[i + 1] == "level-playing":
                    i++;
                    break;
                case "--seed" when aHasValue && ulong.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aSeed):
                    aOptions.Seed = aSeed;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{pArgs[i]}\". {Usage}");
                    return null;
            }
        }
        return aOptions;
    }

    private static bool TryPair(string pText, out int pFirst, out int pSecond)
    {
        pFirst = pSecond = -1;
        var aParts = pText.Split(',');
        return aParts.Length == 2
            && int.TryParse(aParts[0], NumberStyles.None, CultureInfo.InvariantCulture, out pFirst)
            && int.TryParse(aParts[1], NumberStyles.None, CultureInfo.InvariantCulture, out pSecond);
    }
}
