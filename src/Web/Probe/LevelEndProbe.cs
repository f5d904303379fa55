using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Engine;
using Engine.Input;
using Engine.Randomness;
using Game.Match3;
using Game.PlayerData;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of a level's end use: a returning player planted in the page's storage, a level begun as
/// the main menu begins one, the test bot playing the live board, a field of a component read by name, and the time
/// of one save write.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>
    /// Writes the files of a returning player named <paramref name="pPlayer"/> (profile list, settings, a save with the
    /// start cutscene seen) into the page's data folder; the game reads them at its next start (a reload). "" when it
    /// worked, else the reason.
    /// </summary>
    [JSExport]
    public static string PlantPlayer(string pPlayer)
    {
        if (BrowserHost.Current is not { } aHost) return "the game has not started";
        if (pPlayer.Length is 0 or > 32 || !pPlayer.All(char.IsAsciiLetterOrDigit)) return $"\"{pPlayer}\" is not a name of 1 to 32 letters and digits";
        LevelBotRun.SeedPlayer(aHost.Runtime.DataFolder, pPlayer, pStartCutsceneSeen: true);
        return aHost.Runtime.DataFolder.Exists(LevelBotRun.SaveFileOf(pPlayer)) ? string.Empty : "the save file was not written";
    }

    /// <summary>Begins casual level <paramref name="pLevel"/> as the main menu does ("BeginGame"); false without the game's services.</summary>
    [JSExport]
    public static bool BeginGame(int pLevel)
    {
        if (BrowserHost.Current is null || !Norvex.GameManagerNx.IsInstantiated()) return false;
        LevelBotRun.BeginGame(pLevel);
        return true;
    }

    /// <summary>
    /// Starts the game's two random sources again from <paramref name="pSeed"/>, so that what follows (a board's fill,
    /// the bot's choices) runs as a seeded headless run does; false without the game.
    /// </summary>
    [JSExport]
    public static bool Reseed(int pSeed)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        if (aHost.Runtime.Random is not SeededRandom aRandom || aHost.Runtime.CosmeticRandom is not SeededRandom aCosmetic) return false;
        aRandom.Reseed((ulong)pSeed);
        aCosmetic.Reseed((ulong)pSeed ^ 0x9E3779B97F4A7C15UL);
        return true;
    }

    /// <summary>Whether the profile in play counts as one that skips all help (see <see cref="BrowserHost.SkipTutorials"/>); false without the game.</summary>
    [JSExport]
    public static bool SkipTutorials(bool pSkip)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        aHost.SkipTutorials = pSkip;
        return true;
    }

    /// <summary>Lets the test bot play the next board that is live (one move check after every step) until its level is decided.</summary>
    [JSExport]
    public static bool RunBot()
    {
        if (BrowserHost.Current is not { } aHost) return false;
        aHost.StartBot();
        return true;
    }

    /// <summary>"none" (no bot started), "waiting" (for a board), "playing", "won" or "lost".</summary>
    [JSExport]
    public static string BotState() => BrowserHost.Current?.BotState ?? "none";

    /// <summary>
    /// The value of a field of the first component (active or not) whose type has the name <paramref name="pType"/>,
    /// as text (invariant culture); "" when there is no such component or field.
    /// </summary>
    [JSExport]
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "A test hook: it reads fields of the scene's own components by name; a field the trimmer removed reads as \"\".")]
    public static string FieldOf(string pType, string pField)
    {
        if (BrowserHost.Current is not { } aHost) return string.Empty;
        var aComponents = new List<Component>();
        foreach (var aRoot in aHost.Runtime.Roots)
        {
            aComponents.Clear();
            aRoot.GetComponentsInChildren(aComponents, pIncludeInactive: true);
            foreach (var aComponent in aComponents)
            {
                if (aComponent.GetType().Name != pType) continue;
                var aField = aComponent.GetType().GetField(pField, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
                return aField?.GetValue(aComponent) is { } aValue ? Convert.ToString(aValue, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
            }
        }
        return string.Empty;
    }

    /// <summary>
    /// Writes the held save record <paramref name="pTimes"/> times through the save store (as the save step does after
    /// a level; the content stays the same) and times each write: {"file":..., "bytes":N, "ms":[...]}; "{}" without a
    /// save.
    /// </summary>
    [JSExport]
    public static string TimeSaveWrite(int pTimes)
    {
        if (BrowserHost.Current is not { } aHost || SaveGameManager._mInstance is null) return "{}";
        var aPlayer = PlrProfileManager.GetCurrentProfile();
        var aFile = LevelBotRun.SaveFileOf(aPlayer);
        var aText = new StringBuilder();
        for (var i = 0; i < Math.Clamp(pTimes, 1, 20); i++)
        {
            var aStart = Stopwatch.GetTimestamp();
            SaveGameManager.Save();
            var aMs = Stopwatch.GetElapsedTime(aStart).TotalMilliseconds;
            if (aText.Length > 0) aText.Append(',');
            aText.Append(aMs.ToString("0.###", CultureInfo.InvariantCulture));
        }
        var aBytes = aHost.Runtime.DataFolder.ReadText(aFile) is { } aSaved ? Encoding.UTF8.GetByteCount(aSaved) : -1;
        return string.Create(CultureInfo.InvariantCulture, $"{{\"file\":\"{aFile}\",\"bytes\":{aBytes},\"ms\":[{aText}]}}");
    }
}

/// <summary>The test bot on the page's live board: a fresh <see cref="LevelBot"/> per board, stepped after every engine step until its level is decided.</summary>
internal sealed class ProbeBot
{
    private readonly Runtime mRuntime;
    private readonly InputEventQueue mInput;
    private Match3Manager? mReferee;
    private LevelBot? mBot;

    public ProbeBot(Runtime pRuntime, InputEventQueue pInput)
    {
        mRuntime = pRuntime;
        mInput = pInput;
    }

    public string State { get; private set; } = "waiting";

    public void AfterStep()
    {
        if (State is "won" or "lost") return;
        var aReferee = Match3Manager._mInstance;
        if (aReferee is null) return;
        if (!ReferenceEquals(aReferee, mReferee))
        {
            mReferee = aReferee;
            mBot = new LevelBot(mRuntime, mInput);
            State = "playing";
        }
        var aGame = aReferee.GetGameState();
        if (aGame.mIsGameOver)
        {
            State = aGame.mPlayerWon ? "won" : "lost";
            mBot = null;
            return;
        }
        mBot?.Step();
    }
}
