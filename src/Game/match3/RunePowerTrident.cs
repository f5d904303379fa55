using System.Numerics;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The trident power button beside the board: its mana bar fills over play time (three quarters full at the start,
/// so full after 2.5 s), and a click on a full button aims the trident. A grey trident shows while the bar fills, a
/// coloured, animated one when it is full.
/// </summary>
public sealed class RunePowerTrident : RunePowerButton<RunePowerTrident>
{
    public enum UIIDs
    {
        Base = 0,
        ManaFill = 1,
        TridentGray = 2,
        TridentColored = 3,
        ImageMask = 4,
        ParticleSystem = 5,
    }

    /// <summary>The frame animation on the coloured trident (set in the scene).</summary>
    public SpriteAnimSimpleNx? mColoredAnim;

    public RunePowerTrident() : base(0.75f)
    {
    }

    /// <summary>The live trident button, or null.</summary>
    public static RunePowerTrident? _mInstance => Instance;

    /// <summary>The click on a full button (also the board input's shortcut); does nothing without a button.</summary>
    public static void ActivateTrident() => Instance?.Activate();

    protected override string FilledEvent => "TridentFilled";
    protected override string ClickedEvent => "TridentButtonClicked";
    protected override string UsedEvent => "TridentUsed";
    protected override string NotUsedEvent => "TridentNotUsed";
    protected override string FillImmediateEvent => "TridentFillImmediate";
    protected override MouseCursorManager.MouseCursorId ArmedCursor => MouseCursorManager.MouseCursorId.Trident;
    protected override int ImageMaskIndex => (int)UIIDs.ImageMask;
    protected override int ParticleSystemIndex => (int)UIIDs.ParticleSystem;
    protected override Vector3 OffScreenShift => new(-32f, -10f, 0f);
    protected override bool HoverNeedsFullMana => false;

    /// <summary>Only the icon that fits the bar fades in: the coloured one when it is full, else the grey one.</summary>
    protected override bool FadesIn(int pIndex) => pIndex switch
    {
        (int)UIIDs.TridentGray => mManaFill < 1f,
        (int)UIIDs.TridentColored => mManaFill >= 1f,
        _ => true,
    };

    protected override void ShowFullIcons()
    {
        FadeAlpha((int)UIIDs.TridentColored, 1f, 0.2f);
        FadeAlpha((int)UIIDs.TridentGray, 0f, 0.2f);
    }

    protected override void StartFullAnimation() => mColoredAnim?.StartAnimating();

    // The animation runs on while the coloured trident is hidden.
    protected override void ShowArmedIcons() => FadeAlpha((int)UIIDs.TridentColored, 0f, 0.2f);

    protected override void ShowUsedIcons(float pTimer) => FadeAlpha((int)UIIDs.TridentGray, 1f, pTimer);

    protected override void ShowNotUsedIcons() => FadeAlpha((int)UIIDs.TridentColored, 1f, 0.2f);
}
