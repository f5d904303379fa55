using Engine;
using Game.Framework;
using Game.PlayerData;

namespace Game.Meta.Menu;

/// <summary>The dialogs the main menu opens: the profiles, options and achievements dialogs and the first player's name entry.</summary>
public sealed partial class MainMenuKV
{
    private void OpenProfiles() => Element(UIIDs.PanelProfile)?.GetComponent<ProfilePanel>()?.Fade(true, 0.3f, 0.2f);

    /// <summary>The options outside a level (its level-only parts hidden).</summary>
    private void OpenOptions() => Element(UIIDs.PanelOptions)?.GetComponent<OptionsPanel>()?.Fade(true, 0.3f, 0.2f, false);

    private void OpenAchievements() => Element(UIIDs.PanelAchievements)?.GetComponent<PanelAchievements>()?.Fade(true, 0.3f, 0.2f);

    /// <summary>
    /// Opens the first-player dialog through the dialog spawner: no Cancel, the name prompt, at most
    /// <see cref="PlayerNameLimit"/> characters, OK labelled "UI_DONE", <see cref="AddFrstPlr"/> as its callback.
    /// </summary>
    private void OpenFirstPlayerDialog()
    {
        var aSpawner = DialogSpawner._mInstance;
        if (aSpawner is null)
        {
            GenLog.LogError($"{ClassName}.AddFirstPlayer(): there is no dialog spawner; the player name cannot be asked for.");
            return;
        }
        var aDialog = aSpawner._SpawnDialogEntry(Translate(EnterPlayerNameTerm), Translate(DoneTerm), string.Empty, AddFrstPlr);
        if (aDialog is null) return;
        // The spawner lets its dialogs remove themselves after their fade-out; this one is removed by the menu.
        aDialog.ToogleDieOnFadeout(false);
        var aRect = Engine.UI.RectTransform.Of(aDialog.Object);
        aRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        aRect.SizeDelta = System.Numerics.Vector2.Zero;
        aDialog.ToggleCancelButton(false);
        aDialog.SetMaxCharsInInput(PlayerNameLimit);
        mAddPlayerDialog = aDialog;
    }

    private void DestroyFirstPlayerDialogNow()
    {
        if (mAddPlayerDialog.IsAlive()) SceneObject.Destroy(mAddPlayerDialog!.Object);
        mAddPlayerDialog = null;
    }
}
