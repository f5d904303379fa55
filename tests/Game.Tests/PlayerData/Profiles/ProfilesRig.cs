using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Game.Tests.Audio;
using Game.Tests.GameFlow;

namespace Game.Tests.PlayerData.Profiles;

/// <summary>
/// The main menu as the profiles and achievements dialogs meet it: the game started from "Logo" to "MainMenu" on a
/// data folder that holds the given profiles (each with its own save file, the first current), then one interface
/// canvas with both dialogs built on it. Presses and typing go through scripted input at the parts' centres, as a
/// player's would; each press is followed by one frame.
/// </summary>
internal sealed class ProfilesRig : IDisposable
{
    public readonly TestHost Host;
    public readonly MemoryDataFolder Folder = new();
    public readonly ProfilePanel Profiles;
    public readonly PanelAchievements Achievements;
    public readonly Canvas Canvas;
    private readonly int mLinesAtStart;

    /// <param name="pCurrent">The row of the current profile.</param>
    /// <param name="pProfiles">The profiles in list order. Each save's furthest level is its row.</param>
    public ProfilesRig(int pCurrent, params string[] pProfiles)
    {
        var aList = new PlrProfileManager.PlayerProfiles { mCurrentPlayer = pProfiles[pCurrent] };
        for (var i = 0; i < pProfiles.Length; i++)
        {
            aList.mPlayers.Add(new PlrProfileManager.PlayerProfileData(pProfiles[i], PlayerDataFiles.FullPath(Folder, FlowKit.SaveFileOf(pProfiles[i]))));
            FlowKit.WriteSave(Folder, new PlayerSaveDataNx(pProfiles[i]) { mCurLevel = i });
        }
        Folder.WriteText(PlayerDataKit.ProfilesFile, PlayerDataFiles.ToText(aList, PlayerDataJsonContext.Default.PlayerProfiles));
        Folder.WriteText(PlayerDataKit.SettingsFile,
            PlayerDataFiles.ToText(new PlrGameSettingsManager.PlayerGameSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData));
        Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: Folder);
        Host.StartToMainMenu();
        // The working copy holds the current profile's save, as it does once the player has played.
        Norvex.GameManagerNx.LoadSaveGame();
        Canvas? aCanvas = null;
        ProfilePanel? aProfiles = null;
        PanelAchievements? aAchievements = null;
        Host.Runtime.Build(() =>
        {
            if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            aCanvas = new SceneObject("Menu Canvas").AddComponent<Canvas>();
            aProfiles = ProfilePanel.Build(aCanvas.Object);
            aAchievements = PanelAchievements.Build(aCanvas.Object);
        });
        Canvas = aCanvas!;
        Profiles = aProfiles!;
        Achievements = aAchievements!;
        Host.Step();
        mLinesAtStart = Host.Console.Lines.Count;
    }

    public ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;

    /// <summary>Opens a dialog as the menu does (0.3 s after 0.2 s) and lets the opening end.</summary>
    public void Open(ProfilePanel pPanel)
    {
        pPanel.Fade(true, 0.3f, 0.2f);
        Settle();
    }

    public void Open(PanelAchievements pPanel)
    {
        pPanel.Fade(true, 0.3f, 0.2f);
        Settle();
    }

    /// <summary>Lets every running fade end (0.6 s).</summary>
    public void Settle() => Host.StepSeconds(0.6f);

    /// <summary>A press and release at the centre of <paramref name="pPart"/>, then one frame.</summary>
    public void Click(SceneObject pPart)
    {
        var aView = Host.Runtime.Drawing.GetView(RenderPass.Interface);
        Input.Click(aView.WorldToScreen(RectTransform.Of(pPart).WorldRect.Center));
        Host.Step();
    }

    /// <summary>A press and release at a point of the interface (world units from the canvas centre), then one frame.</summary>
    public void ClickAt(Vector2 pWorld)
    {
        Input.Click(Host.Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(pWorld));
        Host.Step();
    }

    public void Press(ProfilePanel.UIIDs pButton) => Click(Profiles.mUIObjects[(int)pButton]!);

    /// <summary>The profiles dialog's name rows as they show, top to bottom.</summary>
    public List<string> Rows => Profiles.mPlayerObjs.Select(static o => o.GetComponent<ProfilePanelPlrNameButton>()!.ButtonText!.Text).ToList();

    /// <summary>The rows whose highlight is on.</summary>
    public List<int> Highlighted => Profiles.mPlayerObjs.Select((o, i) => (o, i))
        .Where(static p => p.o.GetComponent<ProfilePanelPlrNameButton>()!.HighlightImage!.Enabled).Select(static p => p.i).ToList();

    /// <summary>Clicks row <paramref name="pRow"/> of the list.</summary>
    public void ChooseRow(int pRow) => Click(Profiles.mPlayerObjs[pRow]);

    /// <summary>AddPlayer, then the name typed into the text entry and its OK (or its Cancel when null).</summary>
    public void AddByName(string? pName)
    {
        Press(ProfilePanel.UIIDs.AddPlayer);
        Settle();
        var aEntry = Profiles.mDlgPlayerName!;
        if (pName is null)
        {
            Click(aEntry.mUIObjects[(int)DialogTextEntry.UIIDs.CancelButton]!);
        }
        else
        {
            Input.Type(pName);
            Host.Step();
            Click(aEntry.mUIObjects[(int)DialogTextEntry.UIIDs.OKButton1]!);
        }
        Settle();
    }

    /// <summary>RemovePlayer, then the question answered with OK (yes) or Cancel (no).</summary>
    public void RemoveCurrent(bool pYes)
    {
        Press(ProfilePanel.UIIDs.RemovePlayer);
        Settle();
        var aQuestion = Profiles.mDlgConfirm!;
        Click(aQuestion.mUIObjects[(int)(pYes ? DialogYesNo.UIIDs.OKButton : DialogYesNo.UIIDs.CancelButton)]!);
        Settle();
    }

    /// <summary>The information dialog's message while it shows, or null.</summary>
    public string? Message => Profiles.mDlgInfo is { } aInfo && aInfo.Object.ActiveInHierarchy
        ? aInfo.mUIObjects[(int)DialogInfo.UIIDs.InstructionText]!.GetComponent<Label>()!.Text
        : null;

    /// <summary>A term of the running language formatted with a name, as the game's texts read.</summary>
    public static string Text(string pTerm, string pName) => string.Format(GenMiscHelpers.GetTranslatedText(pTerm), pName);

    public int Starts(string pSound) => AudioKit.Starts(Host, pSound).Count;

    /// <summary>The profile list as stored in the data folder: "NAME,NAME|CURRENT".</summary>
    public string StoredList()
    {
        var aList = System.Text.Json.JsonSerializer.Deserialize(Folder.ReadText(PlayerDataKit.ProfilesFile)!, PlayerDataJsonContext.Default.PlayerProfiles)!;
        return string.Join(",", aList.mPlayers.Select(static p => p.mPlayerName)) + "|" + aList.mCurrentPlayer;
    }

    /// <summary>The errors logged since the rig was made (a new profile's first load warns that it has no save yet).</summary>
    public List<string> Errors() => [.. Host.Console.Lines.Skip(mLinesAtStart)
        .Where(static l => l.Channel is Engine.Diagnostics.ConsoleChannel.Error).Select(static l => l.Text)];

    public void Dispose() => Host.Dispose();
}
