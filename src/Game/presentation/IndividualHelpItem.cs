using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// One item of the sliding help <see cref="HelpScriptNew"/>: an instruction text that fades and grows in when its item
/// comes and fades and shrinks out when it goes (on the item's canvas group).
/// </summary>
public sealed class IndividualHelpItem : Component
{
    /// <summary>The item's instruction text.</summary>
    public Label? HelpInstructionText;

    /// <summary>Writes the instruction of item <paramref name="pHelpIndex"/> (0 to 3); any other index is logged.</summary>
    public void SetupHelp(int pHelpIndex)
    {
        string? aText = pHelpIndex switch
        {
            0 => "Instruction 1",
            1 => "Instruction 2",
            2 => "Instruction 3",
            3 => "Instruction 4",
            _ => null,
        };
        if (aText is null)
        {
            GenLog.LogError("Wrong Help Index");
            return;
        }
        if (HelpInstructionText is { Alive: true } aLabel) aLabel.Text = aText;
    }

    /// <summary>Fades the item in: alpha 0 to 1 and scale 0.5 to 1 (ease-out-back) over 1.5 s after 0.2 s.</summary>
    public void StartHelpAnimation()
    {
        Runtime.Tweens.CancelAllInTree(Object);   // an exit still running would end at alpha 0
        var aGroup = Group();
        aGroup.Alpha = 0f;
        aGroup.TweenAlphaTo(1f, 1.5f).SetDelay(0.2f);
        Object.LocalScale = new Vector3(0.5f);
        Object.TweenScale(Vector3.One, 1.5f).SetDelay(0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Fades the item out: alpha 1 to 0 and scale to 0.5 (ease-in-back) over 0.2 s after 0.2 s.</summary>
    public void StopHelpAnimation()
    {
        Runtime.Tweens.CancelAllInTree(Object);   // an entry still running would end at alpha 1
        var aGroup = Group();
        aGroup.Alpha = 1f;
        aGroup.TweenAlphaTo(0f, 0.2f).SetDelay(0.2f);
        Object.TweenScale(new Vector3(0.5f), 0.2f).SetDelay(0.2f).SetEase(Ease.InBack);
    }

    private CanvasGroup Group() => Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
}
