/*
 * Turns presses on the editor's palette buttons into the current choice and hands that choice on:
 * square type, sprite and modifier to LevelDataSpawner, rune spawn values to LevelLoader. Button
 * positions double as ids, so the arrays' order is part of the level data's meaning. Rune handling
 * keeps two ideas apart: many runes can be highlighted, while at most one is being edited through
 * the two text fields. The Set and Reset methods let other code restore the palettes without
 * raising the change flags, which only presses and commits raise. Static forwarders reach the live
 * instance and fall back to neutral values without one.
 */
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;

namespace Game.Editors;

/// <summary>
/// The match-3 editor's palettes: square types, square-property letters, runes with their spawn percentage and maximum
/// count, and rune modifiers, on two panels of which one shows at a time. A rune is part of the level while its button
/// is highlighted; the two rune fields show the edited rune and commit into the spawn tables on every change.
/// </summary>
public sealed class GameEditorUIHandler : Component
{
    /// <summary>
    /// The panel values are indexes into UIObjects, and TotalCount gives that array its length, so
    /// it has to stay one past the last panel.
    /// </summary>
    public enum UIObject
    {
        PanelSquares = 0,
        PanelRunes = 1,
        TotalCount = 2,
    }

    /// <summary>The rune button that commits the edited rune's two fields.</summary>
    public const int CommitButton = -99;

    public static GameEditorUIHandler? _mInstance { get; private set; }

    static GameEditorUIHandler() => StaticState.Register(static () => _mInstance = null);

    // Set in the scene.
    public CanvasGroup?[] UIObjects = new CanvasGroup?[(int)UIObject.TotalCount];
    public ButtonSelectable?[] SquareButtons = [];
    /// <summary>
    /// Unlike the other palettes, the value passed on is the button's IntValue, not its index.
    /// </summary>
    public ButtonSelectable?[] SquareModifiers = [];
    /// <summary>
    /// A button's index is the rune id used with LevelLoader.
    /// </summary>
    public ButtonSelectable?[] RuneButtons = [];
    public ButtonSelectable?[] RuneModifierButtons = [];
    /// <summary>
    /// Indexed by square type, in step with SquareButtons; a type beyond the end has no sprite.
    /// </summary>
    public Sprite?[] SquareSprites = [];
    public InputField? RuneSpawnPercent;
    public InputField? RuneSpawnMax;
    public Label? RuneSpawnID;

    public int mSquareButtonSelectedIx = -1;
    public int mSquareModifierSelectedIx = -1;
    /// <summary>
    /// The rune whose values the two fields edit, -1 for none. Its button is one of possibly
    /// several highlighted ones.
    /// </summary>
    public int mRuneButtonSelectedIx = -1;
    /// <summary>
    /// With the count below, tracks repeated presses on one highlighted rune, so that a single
    /// press shows its values and only a further one removes it.
    /// </summary>
    public int mRuneButtonClickedIx = -1;
    public int mRuneButtonClickedCount;

    /// <summary>Set when the author changed the level's runes, their spawn values or its modifiers since it was shown.</summary>
    public bool RunesChanged { get; private set; }
    public bool ModifiersChanged { get; private set; }

    protected override void OnCreated() => _mInstance = this;

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this object, so a late destruction cannot drop
        // a newer instance.
        if (_mInstance == this) _mInstance = null;
    }

    /// <summary>Forgets the author's changes: a level was just shown.</summary>
    public void ClearChanges()
    {
        RunesChanged = false;
        ModifiersChanged = false;
    }

    // ---------------------------------------------------------------- square palettes

    public void OnSquareButtonClick(int pIx)
    {
        // Pressing the selected type again does nothing, so a press can change the selection but
        // not clear it.
        if (pIx < 0 || pIx == mSquareButtonSelectedIx || pIx >= SquareButtons.Length) return;
        if (mSquareButtonSelectedIx >= 0 && mSquareButtonSelectedIx < SquareButtons.Length) SquareButtons[mSquareButtonSelectedIx]?.SelectionToggle(false);
        SquareButtons[pIx]?.SelectionToggle(true);
        mSquareButtonSelectedIx = pIx;
        LevelDataSpawner.SetSquareSelectedType(pIx);
        LevelDataSpawner.SetSquareSelectedSprite(_GetSquareSprite(pIx));
    }

    public void OnSquareModifierButtonClick(int pIx)
    {
        if (pIx < 0 || pIx >= SquareModifiers.Length) return;
        var aPrevious = mSquareModifierSelectedIx;
        if (aPrevious >= 0 && aPrevious < SquareModifiers.Length) SquareModifiers[aPrevious]?.SelectionToggle(false);
        // A second press on the selected modifier switches it off: its highlight is already
        // cleared above, and the spawner gets 0 for no modifier.
        if (pIx == aPrevious)
        {
            mSquareModifierSelectedIx = -1;
            LevelDataSpawner.SetSquareSelectedModifier(0);
            return;
        }
        SquareModifiers[pIx]?.SelectionToggle(true);
        mSquareModifierSelectedIx = pIx;
        LevelDataSpawner.SetSquareSelectedModifier(SquareModifiers[pIx]?.IntValue ?? 0);
    }

    // ---------------------------------------------------------------- rune palette

    public void OnRuneButtonClick(int pIx)
    {
        // Tested before the range check, which would reject -99 as a negative index.
        if (pIx == CommitButton)
        {
            CommitEditedRune();
            return;
        }
        if (pIx < 0 || pIx >= RuneButtons.Length || RuneButtons[pIx] is not { } aButton) return;
        RunesChanged = true;
        // An unlit rune is added and becomes the edited one. Resetting the press count means this
        // press does not count towards removal: from unlit, press one adds, press two counts as
        // the first, press three removes.
        if (!aButton.IsSelected())
        {
            mRuneButtonClickedIx = -1;
            mRuneButtonClickedCount = 0;
            // The fields still hold the former rune's values here, so they must be committed
            // before the new rune's values overwrite them.
            if (mRuneButtonSelectedIx >= 0 && mRuneButtonSelectedIx != pIx) CommitEditedRune();
            LevelLoader.GetRuneSpawnInfo(pIx, out var aPercent, out var aMax);
            _SetRuneSpawnData(aPercent, aMax, pIx);
            aButton.SelectionToggle(true);
            mRuneButtonSelectedIx = pIx;
            return;
        }
        if (pIx == mRuneButtonClickedIx)
        {
            mRuneButtonClickedCount++;
            // The count was set to 1 by the previous press, so the next one makes it 2 and goes on
            // to remove the rune.
            if (mRuneButtonClickedCount < 2) return;
            aButton.SelectionToggle(false);
            LevelLoader.UpdateRuneSpawnInfo(false, pIx, -1f, -1);
            // With no edited rune, later field changes commit nothing until another rune is
            // chosen.
            mRuneButtonSelectedIx = -1;
            _SetRuneSpawnData(-1f, -1, -1);
            mRuneButtonClickedIx = -1;
            mRuneButtonClickedCount = 0;
            return;
        }
        // First press on a highlighted rune: it becomes the edited one and its stored values are
        // shown, with the highlight kept.
        mRuneButtonClickedIx = pIx;
        mRuneButtonClickedCount = 1;
        mRuneButtonSelectedIx = pIx;
        LevelLoader.GetRuneSpawnInfo(pIx, out var aP, out var aM);
        _SetRuneSpawnData(aP, aM, pIx);
    }

    /// <summary>
    /// The argument is ignored because a commit reads both fields afresh and stores them as a pair.
    /// </summary>
    public void OnRunePercentChanged(string pVal) => CommitEditedRune();

    public void OnRuneMaxChanged(string pVal) => CommitEditedRune();

    /// <summary>Stores the two fields into the edited rune's table entries (-1 for an empty field); text that is no number is not stored.</summary>
    private void CommitEditedRune()
    {
        if (mRuneButtonSelectedIx < 0) return;
        // Both fields must parse before either is stored. For example "12.5" with an empty maximum
        // stores 12.5 and -1, while "12.5" with "x" leaves both entries as they were.
        if (!EditorNumbers.TrySpawnFloat(RuneSpawnPercent?.Text, out var aPercent)) return;
        if (!EditorNumbers.TrySpawnInt(RuneSpawnMax?.Text, out var aMax)) return;
        LevelLoader.UpdateRuneSpawnInfo(true, mRuneButtonSelectedIx, aPercent, aMax);
        RunesChanged = true;
    }

    public void OnRuneModifierButtonClick(int pIx)
    {
        if (pIx < 0 || pIx >= RuneModifierButtons.Length || RuneModifierButtons[pIx] is not { } aButton) return;
        aButton.SelectionToggle(!aButton.IsSelected());
        ModifiersChanged = true;
    }

    /// <summary>Shows panel 0 (squares) or, for any other index, panel 1 (runes); the other is hidden and inert.</summary>
    public void OnRuneOrSquarePaletteSelect(int pIx)
    {
        var aShown = pIx == 0 ? 0 : 1;
        for (var i = 0; i < UIObjects.Length; i++)
        {
            if (UIObjects[i] is not { } aGroup) continue;
            var aOn = i == aShown;
            aGroup.Alpha = aOn ? 1f : 0f;
            aGroup.Interactable = aOn;
            aGroup.BlocksRaycasts = aOn;
        }
    }

    // ---------------------------------------------------------------- queries

    public int _GetSquareSelectedIx() => mSquareButtonSelectedIx;

    public Sprite? _GetSquareSelectedSprite() => mSquareButtonSelectedIx < 0 ? null : _GetSquareSprite(mSquareButtonSelectedIx);

    public Sprite? _GetSquareSprite(int pSqType) => pSqType < 0 || pSqType >= SquareSprites.Length ? null : SquareSprites[pSqType];

    public int[] _GetRunesSelectedIx()
    {
        var aIds = new List<int>();
        for (var i = 0; i < RuneButtons.Length; i++)
        {
            if (RuneButtons[i]?.IsSelected() == true) aIds.Add(i);
        }
        return [.. aIds];
    }

    public int _GetRuneSelectedIx() => mRuneButtonSelectedIx;

    public int[] _GetRuneModifiersSelected()
    {
        var aIds = new List<int>();
        for (var i = 0; i < RuneModifierButtons.Length; i++)
        {
            if (RuneModifierButtons[i]?.IsSelected() == true) aIds.Add(i);
        }
        return [.. aIds];
    }

    /// <summary>
    /// Clears highlights and the editing state, but leaves the text in the fields and the spawn
    /// tables alone.
    /// </summary>
    public void _ResetButtonRunes()
    {
        foreach (var aButton in RuneButtons) aButton?.SelectionToggle(false);
        mRuneButtonSelectedIx = -1;
        mRuneButtonClickedIx = -1;
        mRuneButtonClickedCount = 0;
    }

    public void _ResetButtonRuneModifiers()
    {
        foreach (var aButton in RuneModifierButtons) aButton?.SelectionToggle(false);
    }

    /// <summary>
    /// Changes the highlight only; the edited rune and the fields stay as they are.
    /// </summary>
    public void _SetRuneSelected(bool pSelected, int pIx)
    {
        if (pIx >= 0 && pIx < RuneButtons.Length) RuneButtons[pIx]?.SelectionToggle(pSelected);
    }

    public void _SetRuneModifierBtnSelected(bool pSelected, int pIx)
    {
        if (pIx >= 0 && pIx < RuneModifierButtons.Length) RuneModifierButtons[pIx]?.SelectionToggle(pSelected);
    }

    /// <summary>Fills the two rune fields and the caption without committing them to any rune.</summary>
    public void _SetRuneSpawnData(float pRuneSpawnPercent, int pRuneSpawnMaxCount, int pRuneID)
    {
        // A notifying change could run the commit halfway, pairing the new percentage with the old
        // maximum under the rune still marked as edited.
        RuneSpawnPercent?.SetTextWithoutNotify(EditorNumbers.Show(pRuneSpawnPercent));
        RuneSpawnMax?.SetTextWithoutNotify(EditorNumbers.Show(pRuneSpawnMaxCount));
        if (RuneSpawnID is not null) RuneSpawnID.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rune: {0}", pRuneID);
    }

    public void _GetRuneSpawnData(out float pPercent, out int pMax)
    {
        pPercent = GetRuneSpawnPercentage();
        pMax = GetRuneSpawnMaxCount();
    }

    public int _GetSquareModifierSelectedIx() => mSquareModifierSelectedIx;

    /// <summary>
    /// Gives -1 for unreadable text as well as for an empty field, whereas a commit refuses
    /// unreadable text.
    /// </summary>
    public float GetRuneSpawnPercentage() => EditorNumbers.TryFloat(RuneSpawnPercent?.Text, out var aValue) ? aValue : -1f;

    public int GetRuneSpawnMaxCount() => EditorNumbers.TryInt(RuneSpawnMax?.Text, out var aValue) ? aValue : -1;

    // The static forms, each forwarding to the one palette.
    public static int GetSquareSelectedIx() => _mInstance?._GetSquareSelectedIx() ?? -1;
    public static Sprite? GetSquareSelectedSprite() => _mInstance?._GetSquareSelectedSprite();
    public static Sprite? GetSquareSprite(int pSqType) => _mInstance?._GetSquareSprite(pSqType);
    public static int[] GetRunesSelectedIx() => _mInstance?._GetRunesSelectedIx() ?? [];
    public static int GetRuneSelectedIx() => _mInstance?._GetRuneSelectedIx() ?? -1;
    public static int[] GetRuneModifiersSelected() => _mInstance?._GetRuneModifiersSelected() ?? [];
    public static void ResetButtonRunes() => _mInstance?._ResetButtonRunes();
    public static void ResetButtonRuneModifiers() => _mInstance?._ResetButtonRuneModifiers();
    public static void SetRuneSelected(bool pSelected, int pIx) => _mInstance?._SetRuneSelected(pSelected, pIx);
    public static void SetRuneModifierBtnSelected(bool pSelected, int pIx) => _mInstance?._SetRuneModifierBtnSelected(pSelected, pIx);
    public static void SetRuneSpawnData(float pRuneSpawnPercent, int pRuneSpawnMaxCount, int pRuneID) =>
        _mInstance?._SetRuneSpawnData(pRuneSpawnPercent, pRuneSpawnMaxCount, pRuneID);

    public static void GetRuneSpawnData(out float pPercent, out int pMax)
    {
        // Assigned first because the call below is skipped when there is no instance.
        pPercent = -1f;
        pMax = -1;
        _mInstance?._GetRuneSpawnData(out pPercent, out pMax);
    }
}
