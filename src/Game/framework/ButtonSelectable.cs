using Engine;
using Engine.UI;

namespace Game.Framework;

/// <summary>A palette button of the level editors: a highlight shown while selected, and two values the owning palette reads.</summary>
public sealed class ButtonSelectable : Component
{
    /// <summary>Set in the scene: the highlight's canvas group.</summary>
    public CanvasGroup? mHighlighter;

    /// <summary>Set in the scene: a value the owning palette reads.</summary>
    public int IntValue;

    /// <summary>Set in the scene: a value the owning palette reads.</summary>
    public float FloatValue;

    internal bool mIsSelected;

    /// <summary>Selects or deselects: the highlight's alpha becomes 1 or 0.</summary>
    public void SelectionToggle(bool pSelect)
    {
        mIsSelected = pSelect;
        if (mHighlighter.IsAlive()) mHighlighter!.Alpha = pSelect ? 1f : 0f;
    }

    public bool IsSelected() => mIsSelected;
}
