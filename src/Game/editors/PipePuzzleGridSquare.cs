using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Game.Editors;

/// <summary>
/// One cell of the pipe-pack editor's grid: the pipe id it holds and the picture it shows. Entered with the primary
/// button held, or clicked, it is painted with the editor's selected palette slot.
/// </summary>
public sealed class PipePuzzleGridSquare : Component, IPointerEnterHandler, IPointerClickHandler
{
    /// <summary>The pipe id of the cell; -1 (a hole) at creation.</summary>
    public int mSqId = -1;

    /// <summary>Set in the scene: the image that shows the cell's picture.</summary>
    public Image? mImage;

    private Sprite? mSprite;

    /// <summary>The cell's picture; setting it sets the cell's own image.</summary>
    public Sprite? mOverrideSprite
    {
        get => mSprite;
        set
        {
            mSprite = value;
            if (!mImage.IsAlive()) return;
            mImage!.Sprite = value;
            mImage.Color = value is null ? new Color(0f, 0f, 0f, 0f) : Color.White;
        }
    }

    public void OnPointerEnter(PointerEventData pEvent)
    {
        if (Runtime.Input.GetButton(Engine.Input.PointerButton.Left)) PipePuzzleSimpleUI._mInstance?.OnMouseMoveOnPuzzleGridSquare(this);
    }

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button == Engine.Input.PointerButton.Left) PipePuzzleSimpleUI._mInstance?.OnMouseClickPuzzleGridSquare(this);
    }
}
