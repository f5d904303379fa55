using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.PlayerData.Profiles;

public sealed class ProfilePanelTests
{
    private const string Removed = "UI_Player_Removed";
    private const string IsLast = "UI_PlayerIsLast";

    // Profiles (the current one at row pCurrent), what the player does in the open dialog, and then: the rows, the
    // highlighted row, the current profile, the message the information dialog shows (term and name, "" for none),
    // whether the profile list file was written by the action, and the profiles whose save file exists.
    //   choose:R  clicks row R;  add:NAME  types NAME and presses OK;  cancel  opens the name entry and cancels;
    //   remove  answers yes to the removal;  keep  answers no.
    [Theory]
    [InlineData("Ann,Bob,Cid", 0, "choose:1", "Ann,Bob,Cid", 1, "Bob", "", false, "Ann,Bob,Cid")]
    [InlineData("Ann,Bob,Cid", 1, "choose:1", "Ann,Bob,Cid", 1, "Bob", "", false, "Ann,Bob,Cid")]
    [InlineData("Ann,Bob", 0, "add:Dan", "Ann,Bob,Dan", 2, "Dan", "", true, "Ann,Bob,Dan")]
    [InlineData("Ann,Bob,Cid", 0, "add:Bob", "Ann,Bob,Cid", 1, "Bob", "", true, "Ann,Bob,Cid")] // a listed name: chosen, no row added
    [InlineData("Ann", 0, "add:Аня", "Ann,Аня", 1, "Аня", "", true, "Ann,Аня")]
    [InlineData("Ann", 0, "add:<size=60>Zed</size>", "Ann,<size=60>Zed</size>", 1, "<size=60>Zed</size>", "", true, "Ann,<size=60>Zed</size>")]
    [InlineData("Ann,Bob", 0, "cancel", "Ann,Bob", 0, "Ann", "", false, "Ann,Bob")]
    [InlineData("Ann,Bob,Cid", 1, "remove", "Ann,Cid", 1, "Cid", Removed + ":Bob", true, "Ann,Cid")] // the next row's profile
    [InlineData("Ann,Bob,Cid", 2, "remove", "Ann,Bob", 1, "Bob", Removed + ":Cid", true, "Ann,Bob")] // the last row: the previous row's
    [InlineData("Ann,Bob,Cid", 0, "remove", "Bob,Cid", 0, "Bob", Removed + ":Ann", true, "Bob,Cid")]
    [InlineData("Ann", 0, "remove", "Ann", 0, "Ann", IsLast + ":Ann", false, "Ann")] // the only profile is kept
    [InlineData("Ann,Bob", 1, "keep", "Ann,Bob", 1, "Bob", "", false, "Ann,Bob")]
    public void Choosing_adding_and_removing_profiles(string pProfiles, int pCurrent, string pAction,
        string pExpRows, int pExpHighlight, string pExpCurrent, string pExpMessage, bool pExpListWritten, string pExpSaves)
    {
        var aProfiles = pProfiles.Split(',');
        using var aRig = new ProfilesRig(pCurrent, aProfiles);
        aRig.Open(aRig.Profiles);
        Assert.Equal(aProfiles, aRig.Rows);
        Assert.Equal([pCurrent], aRig.Highlighted);
        var aListBefore = aRig.Folder.ReadText(PlayerDataKit.ProfilesFile);

        var (aVerb, aArg) = pAction.Contains(':') ? (pAction[..pAction.IndexOf(':')], pAction[(pAction.IndexOf(':') + 1)..]) : (pAction, "");
        switch (aVerb)
        {
            case "choose": aRig.ChooseRow(int.Parse(aArg)); aRig.Settle(); break;
            case "add": aRig.AddByName(aArg); break;
            case "cancel": aRig.AddByName(null); break;
            case "remove": aRig.RemoveCurrent(true); break;
            case "keep": aRig.RemoveCurrent(false); break;
        }

        Assert.Equal(pExpRows.Split(','), aRig.Rows);
        Assert.Equal([pExpHighlight], aRig.Highlighted);
        Assert.Equal(pExpCurrent, PlrProfileManager.GetCurrentProfile());
        // Names show as typed: no row reads tags.
        Assert.All(aRig.Profiles.mPlayerObjs, o => Assert.False(o.GetComponent<ProfilePanelPlrNameButton>()!.ButtonText!.RichText));
        Assert.Equal(pExpCurrent.Length, aRig.Profiles.mPlayerObjs[pExpHighlight].GetComponent<ProfilePanelPlrNameButton>()!.ButtonText!.CharacterCount);
        var aExpMessage = pExpMessage.Length == 0 ? null : ProfilesRig.Text(pExpMessage[..pExpMessage.IndexOf(':')], pExpMessage[(pExpMessage.IndexOf(':') + 1)..]);
        Assert.Equal(aExpMessage, aRig.Message);
        Assert.Equal(pExpListWritten, aRig.Folder.ReadText(PlayerDataKit.ProfilesFile) != aListBefore);
        if (pExpListWritten) Assert.Equal(pExpRows + "|" + pExpCurrent, aRig.StoredList());
        foreach (var aName in aProfiles.Concat(pExpSaves.Split(',')).Distinct())
            Assert.Equal(pExpSaves.Split(',').Contains(aName), aRig.Folder.Exists(FlowKit.SaveFileOf(aName)));
        // The working copy is the current profile's own save (each seeded save's furthest level is its row).
        Assert.Equal(pExpCurrent, FlowKit.WorkingSave.mPlayerName);
        Assert.Equal(Math.Max(0, Array.IndexOf(aProfiles, pExpCurrent)), FlowKit.WorkingSave.mCurLevel);
        // A new profile's first load finds no save yet (the game manager then writes a fresh one); nothing else is amiss.
        var aNewProfile = !aProfiles.Contains(pExpCurrent);
        Assert.Equal("", string.Join("\n", aRig.Errors().Where(e => !(aNewProfile && e.Contains("SaveGameManager._LoadSave(): ")))));
    }

    [Fact]
    public void Done_closes_the_dialog_and_writes_the_chosen_profile()
    {
        using var aRig = new ProfilesRig(0, "Ann", "Bob");
        aRig.Open(aRig.Profiles);
        aRig.ChooseRow(1);
        Assert.Equal("Ann,Bob|Ann", aRig.StoredList());

        aRig.Press(ProfilePanel.UIIDs.Done);
        aRig.Host.StepSeconds(0.3f);

        Assert.False(aRig.Profiles.Object.ActiveSelf);
        Assert.Equal("Ann,Bob|Bob", aRig.StoredList());
        // Every button of the dialog clicks: the row and Done.
        Assert.Equal(2, aRig.Starts(SoundIds.UiButtonClickSmall));
    }

    [Fact]
    public void Six_profiles_at_most()
    {
        using var aRig = new ProfilesRig(0, "Ann", "Bob", "Cid", "Dan", "Eve");
        aRig.Open(aRig.Profiles);
        var aAdd = aRig.Profiles.mUIObjects[(int)ProfilePanel.UIIDs.AddPlayer]!;
        Assert.True(aAdd.GetComponent<Button>()!.IsInteractable());
        Assert.Equal(1f, aAdd.GetComponent<Image>()!.Alpha);

        aRig.AddByName("Fay");
        Assert.Equal(6, aRig.Rows.Count);
        Assert.False(aAdd.GetComponent<Button>()!.IsInteractable());
        Assert.Equal(0.4f, aAdd.GetComponent<Image>()!.Alpha);

        // The unusable button opens no name entry, so no seventh profile can be typed.
        aRig.Press(ProfilePanel.UIIDs.AddPlayer);
        aRig.Settle();
        Assert.False(aRig.Profiles.mDlgPlayerName!.Object.ActiveSelf);
        Assert.Equal(6, PlrProfileManager.GetPlayerCount());

        aRig.RemoveCurrent(true);
        aRig.Host.Step();
        Assert.Equal(5, aRig.Rows.Count);
        Assert.True(aAdd.GetComponent<Button>()!.IsInteractable());
        Assert.Equal(1f, aAdd.GetComponent<Image>()!.Alpha);
    }

    [Fact]
    public void One_name_is_added_per_opening_of_the_name_entry()
    {
        using var aRig = new ProfilesRig(0, "Ann");
        aRig.Open(aRig.Profiles);
        aRig.AddByName("Eve");
        var aEntry = aRig.Profiles.mDlgPlayerName!;
        // A second answer of the same opening is refused.
        aEntry.mTextEntryDelegates!.Invoke("Fay");
        Assert.Equal(["Ann", "Eve"], aRig.Rows);
        Assert.Equal("Eve", PlrProfileManager.GetCurrentProfile());

        aRig.AddByName("Fay");

        Assert.Equal(["Ann", "Eve", "Fay"], aRig.Rows);
        // The dialog was made once and its callback attached once, and each opening starts with an empty field.
        Assert.Same(aEntry, aRig.Profiles.mDlgPlayerName);
        Assert.Single(aEntry.mTextEntryDelegates!.GetInvocationList());
        Assert.Equal("Fay", aEntry.EnteredText);
        aRig.Press(ProfilePanel.UIIDs.AddPlayer);
        aRig.Settle();
        Assert.Equal(string.Empty, aEntry.EnteredText);
    }

    [Fact]
    public void After_a_change_of_profile_the_working_copy_is_the_new_profiles_save()
    {
        using var aRig = new ProfilesRig(0, "Ann", "Bob", "Cid");
        aRig.Open(aRig.Profiles);
        FlowKit.WorkingSave.mPlayerStats.mCountBombBlasted = 77; // Ann's play, not yet written

        aRig.ChooseRow(1);
        Assert.Equal(("Bob", 1, 0), (FlowKit.WorkingSave.mPlayerName, FlowKit.WorkingSave.mCurLevel, FlowKit.WorkingSave.mPlayerStats.mCountBombBlasted));

        // Bob, now current, is removed: Cid's save becomes the working copy, and a later write of the store goes to
        // Cid's file; Bob's file is not made again and Ann's is untouched.
        aRig.RemoveCurrent(true);
        Assert.Equal(("Cid", 2), (FlowKit.WorkingSave.mPlayerName, FlowKit.WorkingSave.mCurLevel));
        SaveGameManager.SetSaveData(FlowKit.WorkingSave);
        SaveGameManager.Save();

        Assert.False(aRig.Folder.Exists(FlowKit.SaveFileOf("Bob")));
        Assert.Equal(("Cid", 2), (FlowKit.ReadSave(aRig.Folder, "Cid")!.mPlayerName, FlowKit.ReadSave(aRig.Folder, "Cid")!.mCurLevel));
        Assert.Equal(("Ann", 0, 0), (FlowKit.ReadSave(aRig.Folder, "Ann")!.mPlayerName, FlowKit.ReadSave(aRig.Folder, "Ann")!.mCurLevel,
            FlowKit.ReadSave(aRig.Folder, "Ann")!.mPlayerStats.mCountBombBlasted));
        Assert.Equal("", string.Join("\n", aRig.Errors()));
    }
}
