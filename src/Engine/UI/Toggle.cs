using Engine.Input;

namespace Engine.UI;

/// <summary>
/// An on/off switch (a check box, or one choice of a <see cref="ToggleGroup"/>). A click flips it; in a group that
/// does not allow switching off, a click on the toggle that is on changes nothing. Its <see cref="Checkmark"/> is
/// shown while it is on.
/// <para>Every change reports to <see cref="OnValueChanged"/> with the new state, whether the player made it or code
/// did through <see cref="IsOn"/> or <see cref="SetIsOn"/>; <see cref="SetIsOnWithoutNotify"/> reports nothing. When a
/// toggle of a group comes on, the one that was on goes off first and reports first.</para>
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool mIsOn;
    private ToggleGroup? mGroup;
    private Graphic? mCheckmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting it reports a change like a click would.</summary>
    public bool IsOn
    {
        get => mIsOn;
        set => Set(value, pNotify: true);
    }

    /// <summary>The graphic shown while the toggle is on (its enabled flag follows the state).</summary>
    public Graphic? Checkmark
    {
        get => mCheckmark;
        set
        {
            mCheckmark = value;
            RefreshCheckmark();
        }
    }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => mGroup is not null && mGroup.Alive ? mGroup : null;
        set
        {
            if (ReferenceEquals(mGroup, value)) return;
            mGroup?.Unregister(this);
            mGroup = value;
            value?.Register(this);
            // A group keeps one toggle on at most: joining while another is on switches this one off.
            if (mIsOn && value is not null && value.AnyOtherOn(this)) Set(false, pNotify: true);
        }
    }

    /// <summary>Sets the state and reports the change as a player's click would.</summary>
    public void SetIsOn(bool pIsOn) => Set(pIsOn, pNotify: true);

    /// <summary>Sets the state silently (the group's other toggles switch off silently too).</summary>
    public void SetIsOnWithoutNotify(bool pIsOn) => Set(pIsOn, pNotify: false);

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        Set(!mIsOn, pNotify: true);
    }

    internal void Set(bool pValue, bool pNotify)
    {
        if (mIsOn == pValue) return;
        var aGroup = Group;
        if (!pValue && aGroup is not null && !aGroup.AllowSwitchOff && !aGroup.AnyOtherOn(this)) return;
        mIsOn = pValue;
        if (pValue && aGroup is not null) aGroup.SwitchOthersOff(this, pNotify);
        RefreshCheckmark();
        if (pNotify) OnValueChanged.Invoke(pValue);
    }

    private void RefreshCheckmark()
    {
        if (mCheckmark is not null && mCheckmark.Alive) mCheckmark.Enabled = mIsOn;
    }

    protected internal override void OnCreated() => RefreshCheckmark();

    protected internal override void OnDestroyed() => mGroup?.Unregister(this);
}

/// <summary>
/// Keeps at most one of its toggles on. Unless <see cref="AllowSwitchOff"/> is set, the player cannot switch the one
/// that is on off (only switch another on).
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> mToggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => mToggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var aToggle in mToggles)
            {
                if (aToggle.IsOn) return aToggle;
            }
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    /// <summary>Switches every toggle off, reporting each change (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff(bool pNotify = true)
    {
        var aAllow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var aToggle in mToggles.ToArray()) aToggle.Set(false, pNotify);
        }
        finally
        {
            AllowSwitchOff = aAllow;
        }
    }

    internal void Register(Toggle pToggle)
    {
        if (!mToggles.Contains(pToggle)) mToggles.Add(pToggle);
    }

    internal void Unregister(Toggle pToggle) => mToggles.Remove(pToggle);

    internal bool AnyOtherOn(Toggle pToggle)
    {
        foreach (var aToggle in mToggles)
        {
            if (!ReferenceEquals(aToggle, pToggle) && aToggle.IsOn) return true;
        }
        return false;
    }

    internal void SwitchOthersOff(Toggle pOn, bool pNotify)
    {
        var aAllow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < mToggles.Count; i++)
            {
                var aToggle = mToggles[i];
                if (!ReferenceEquals(aToggle, pOn) && aToggle.IsOn) aToggle.Set(false, pNotify);
            }
        }
        finally
        {
            AllowSwitchOff = aAllow;
        }
    }

    protected internal override void OnDestroyed()
    {
        foreach (var aToggle in mToggles.ToArray()) aToggle.Group = null;
        mToggles.Clear();
    }
}
