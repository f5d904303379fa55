using Engine;
using Game.Framework;

namespace Game.Meta.Menu;

/// <summary>The dialogs the main menu opens: the first player's name entry.</summary>
public sealed partial class MainMenuKV
{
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
