using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;

namespace Game.Editors;

/// <summary>
/// One editable square of the match-3 editor's grid: the picture its first child shows, the property letter its second
/// child shows, the square type, its column and row, and a copy of the stored square whose unlock count and rune id are
/// the cell's own. A press on it starts a paint stroke (the grid paints the cells entered after it); a click selects it
/// for the unlock fields.
/// </summary>
public sealed class ReplaceRune : Component, IPointerDownHandler, IPointerClickHandler
{
    public Sprite? mOverrideSprite;
    public string mSqPropsStr = string.Empty;
    public int mTileID = (int)SquareType.BLOCKED;
    public int mX = -1, mY = -1;
    public SquareProps mProps = new(SquareType.BLOCKED);

    /// <summary>True once a stroke painted the cell: its square is then read back from the cell's type and letter.</summary>
    public bool mPainted;

    /// <summary>Set in the scene: the picture (first child) and the letter (second child).</summary>
    public Image? mImage;
    public Label? mLetter;

    /// <summary>Shows the picture and the letter.</summary>
    public void Refresh()
    {
        if (mImage.IsAlive())
        {
            mImage!.Sprite = mOverrideSprite;
            mImage.Color = mOverrideSprite is null ? FallbackColour(mTileID) : Color.White;
        }
        if (mLetter.IsAlive()) mLetter!.Text = mSqPropsStr;
    }

    public void OnPointerDown(PointerEventData pEvent)
    {
        if (pEvent.Button == Engine.Input.PointerButton.Left) LevelDataSpawner._mInstance?.BeginStroke(this);
    }

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button == Engine.Input.PointerButton.Left) LevelDataSpawner.OnSquareSelected(this);
    }

    /// <summary>A plain colour per square type, for a type the board art has no picture of.</summary>
    private static Color FallbackColour(int pType) => pType == (int)SquareType.BLOCKED
        ? new Color(0.1f, 0.1f, 0.12f, 1f)
        : new Color(0.3f + 0.02f * (pType % 20), 0.45f, 0.55f, 1f);
}
