using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Tests.Audio;

namespace Game.Tests.Dialogs;

/// <summary>
/// A screen for the modal dialogs: the audio service with the dialogs' three sounds, the pointer router, one canvas
/// and the long-lived spawner with the game's templates. Presses go through scripted input at the buttons' centres,
/// as a player's would.
/// </summary>
internal sealed class DialogRig : IDisposable
{
    public readonly TestHost Host = new();
    public readonly Canvas Canvas;
    public readonly DialogSpawner Spawner;

    public DialogRig(bool pWithSpawner = true)
    {
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        AudioKit.Spawn(Host,
        [
            (SoundIds.UiButtonClickSmall, 0.1f, AudioGroupsNx.UI),
            (SoundIds.DialogAppearsWhoosh, 0.3f, AudioGroupsNx.Sfx),
            (SoundIds.DialogDisappearsWhoosh, 0.3f, AudioGroupsNx.Sfx),
        ]);
        Canvas? aCanvas = null;
        DialogSpawner? aSpawner = null;
        Host.Runtime.Build(() =>
        {
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            if (!pWithSpawner) return;
            aSpawner = new SceneObject(nameof(DialogSpawner)).AddComponent<DialogSpawner>();
            aSpawner.DialogInfoTemplate = DialogTemplates.Info;
            aSpawner.DialogYesNoTemplate = DialogTemplates.YesNo;
            aSpawner.DialogEntryTemplate = DialogTemplates.TextEntry;
        });
        Canvas = aCanvas!;
        Spawner = aSpawner!;
        Host.Step();
    }

    public ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;

    /// <summary>A dialog a screen keeps of its own: made from a template under the canvas, switched off until its fade-in.</summary>
    public T Own<T>(Prefab pTemplate) where T : ModalDialog
    {
        SceneObject? aObject = null;
        Host.Runtime.Build(() => aObject = pTemplate.Instantiate(Canvas.Object));
        return aObject!.GetComponent<T>()!;
    }

    /// <summary>A press and release at the centre of the dialog's part (one click), and one frame for it to arrive.</summary>
    public void Click(ModalDialog pDialog, int pPart)
    {
        var aPart = pDialog.mUIObjects[pPart]!;
        var aView = Host.Runtime.Drawing.GetView(RenderPass.Interface);
        Input.Click(aView.WorldToScreen(RectTransform.Of(aPart).WorldRect.Center));
        Host.Step();
    }

    public bool IsInteractable(ModalDialog pDialog, int pPart) => pDialog.mUIObjects[pPart]!.GetComponent<Button>()!.IsInteractable();

    public int ClickSounds => AudioKit.Starts(Host, SoundIds.UiButtonClickSmall).Count;

    public void Dispose() => Host.Dispose();
}
