using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Settings shared by an element and everything under it: an alpha that multiplies down the tree, whether the
/// elements take part in pointer input (<see cref="Interactable"/>) and whether they catch the pointer at all
/// (<see cref="BlocksRaycasts"/>). The pointer passes through a group that does not block it, and through a group
/// that is not interactable: such elements neither receive pointer events nor keep the elements below from getting
/// them. A disabled group counts as absent.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTweenTarget
{
    private float mAlpha = 1f;

    /// <summary>Opacity from 0 to 1; multiplied with the groups above. Values outside are clamped, NaN reads as 0.</summary>
    public float Alpha
    {
        get => mAlpha;
        set
        {
            var aAlpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (aAlpha == mAlpha) return;
            mAlpha = aAlpha;
            // The canvas drawing the elements below walks its tree again.
            mOwner?.NoteInterfaceChange();
        }
    }

    /// <summary>False: the widgets below do not react to the pointer and show their disabled look.</summary>
    public bool Interactable
    {
        get => mInteractable;
        set => SetHitFlag(ref mInteractable, value);
    }

    /// <summary>False: the pointer goes through the elements below as if they were not there.</summary>
    public bool BlocksRaycasts
    {
        get => mBlocksRaycasts;
        set => SetHitFlag(ref mBlocksRaycasts, value);
    }

    private bool mInteractable = true;
    private bool mBlocksRaycasts = true;

    float IAlphaTweenTarget.TweenAlpha
    {
        get => Alpha;
        set => Alpha = value;
    }

    /// <summary>True when this group lets the pointer reach its elements.</summary>
    internal bool PassesPointer => !IsActiveAndEnabled || (BlocksRaycasts && Interactable);

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float GetEffectiveAlpha(SceneObject? pObject)
    {
        var aAlpha = 1f;
        for (var aObj = pObject; aObj is not null; aObj = aObj.Parent)
        {
            var aGroup = aObj.GetComponent<CanvasGroup>();
            if (aGroup is not null && aGroup.Enabled) aAlpha *= aGroup.mAlpha;
        }
        return aAlpha;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject? pObject)
    {
        for (var aObj = pObject; aObj is not null; aObj = aObj.Parent)
        {
            var aGroup = aObj.GetComponent<CanvasGroup>();
            if (aGroup is not null && aGroup.Enabled && !aGroup.Interactable) return false;
        }
        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool AllowsPointer(SceneObject? pObject)
    {
        for (var aObj = pObject; aObj is not null; aObj = aObj.Parent)
        {
            var aGroup = aObj.GetComponent<CanvasGroup>();
            if (aGroup is not null && aGroup.Enabled && !(aGroup.BlocksRaycasts && aGroup.Interactable)) return false;
        }
        return true;
    }
}
