using Engine;
using Engine.Input;
using Game.Minigames.HiddenObject;
using Game.Scenes;
using Norvex;

namespace Game.Match3;

/// <summary>
/// The hidden-object levels of a proof: each begun as the main menu begins a level ("BeginGame", the scene loader
/// picks the scene), the bot presses every object of the list at a clickable patch through the input model, one
/// after each reaction time, then OK in the win dialog, and the scene leaves. The scenes have no move or time limit:
/// a level is won when the whole list is found.
/// </summary>
public static class HiddenObjectProof
{
    /// <summary>Presses one scene may take at most (a list is a few dozen objects).</summary>
    private const int MaxPresses = 200;

    internal static List<LevelProofPlay> Play(LevelProofOptions pOptions, LevelData[] pRecords, int pDifficulty, GameLoseCondition pMode, int pSeed, List<int> pLevels)
    {
        var aPlays = new List<LevelProofPlay>();
        using var aGame = new LevelProof.ProofGame(pOptions, pSeed, pStartCutsceneSeen: true);
        var aRuntime = aGame.Runtime;
        var aInput = new ScriptedInput();
        aRuntime.Input.Backend = aInput;
        DirectStart.Begin(aRuntime, new DirectStartOptions { Scene = GameScenes.MainMenu, LevelSet = pOptions.Set, Level = 0 });
        RunUntil(aRuntime, () => aRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, 1200);
        aRuntime.StepFrames(2);
        LevelBotRun.PrepareProfile();
        var aReaction = LevelProof.ReactionFrames(pOptions);
        var aHeld = aGame.Resources();
        foreach (var aLevel in pLevels)
        {
            var aErrorsBefore = aGame.Errors;
            var (aWon, aDecided, aMoves, aSeconds) = PlayOne(aRuntime, aInput, pOptions.Set, pDifficulty, pMode, aLevel, aReaction);
            var aNow = aGame.Resources();
            var aPlay = new LevelProofPlay(pDifficulty, aLevel, pRecords[aLevel].mGamePlayMode, pMode, pSeed, aWon, aDecided, aMoves, aSeconds, 0f, 0,
                LevelProof.Minus(aNow, aHeld), aGame.Errors - aErrorsBefore);
            aHeld = aNow;
            aPlays.Add(aPlay);
            LevelProof.Say(pOptions, aPlay);
        }
        return aPlays;
    }

    private static (bool Won, bool Decided, int Moves, float Seconds) PlayOne(Runtime pRuntime, ScriptedInput pInput, string pSet, int pDifficulty,
        GameLoseCondition pMode, int pLevel, int pReaction)
    {
        GameManagerNx.SetLevelFilePath(pSet);
        LevelDataMananger.LoadLevels(pSet);
        LevelBotRun.BeginGame(pLevel);
        GameManagerNx.SetCurDifficulty(pDifficulty);
        GameManagerNx.SetLoseCondition(pMode);
        if (!RunUntil(pRuntime, () => GameScenes.HiddenObjectScenes.Contains(pRuntime.Scenes.ActiveSceneName) && HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing, 1200))
            return (false, false, 0, 0f);
        var aScene = pRuntime.Scenes.ActiveSceneName;
        var aHandler = HOGPlayHandler.Instance!.mHOGHandler!;
        var aPresses = 0;
        while (aHandler.mObjectsInUse.Count > 0 && aPresses++ < MaxPresses)
        {
            pRuntime.StepFrames(pReaction);
            // A found object leaves the list a few frames after its press.
            if (aHandler.mObjectsInUse.Count == 0) break;
            var aTarget = aHandler.mObjectsInUse[0];
            if (HOGBot.ClickablePoint(pRuntime, aTarget) is not { } aPoint) return (false, false, GameManagerNx.GetPlayStats()?.mMoves ?? 0, GameManagerNx.GetPlayStats()?.mPlayTimer ?? 0f);
            var aScreen = HOGBot.ToScreen(pRuntime, aPoint);
            pInput.MoveTo(aScreen).Click(aScreen);
            // A press that finds nothing leaves the object in the list; the next press aims at it again.
            pRuntime.StepFrames(1);
        }
        var aStats = GameManagerNx.GetPlayStats();
        var aMoves = aStats?.mMoves ?? 0;
        var aSeconds = aStats?.mPlayTimer ?? 0f;
        var aUi = pRuntime.FindObject(HiddenObjectScene.CanvasName)?.GetComponent<UIHandler>();
        var aWon = aHandler.mObjectsInUse.Count == 0
            && RunUntil(pRuntime, () => aUi?.mWinDialog is { ActiveSelf: true } d && d.GetComponent<UIWinDialog>()?.mState == UIWinDialog.State.Idle, 60 * 20);
        if (aWon && aUi!.mWinDialog!.GetComponent<UIWinDialog>()!.mUIObjects[(int)UIWinDialog.UIIDs.ButtonOK] is { } aOk)
        {
            var aScreen = HOGBot.ScreenOf(pRuntime, aOk);
            pInput.MoveTo(aScreen).Click(aScreen);
            pRuntime.StepFrames(1);
        }
        // The door sequence closes the dialog and the scene leaves (to the main menu, or on to what follows the level).
        RunUntil(pRuntime, () => pRuntime.Scenes.ActiveSceneName != aScene, 60 * 30);
        pRuntime.StepFrames(10);
        return (aWon, true, aMoves, aSeconds);
    }

    private static bool RunUntil(Runtime pRuntime, Func<bool> pCondition, int pMaxFrames)
    {
        for (var i = 0; i < pMaxFrames; i++)
        {
            if (pCondition()) return true;
            pRuntime.Step();
        }
        return pCondition();
    }
}
