using System.Numerics;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The shuffle power button beside the board: its mana bar fills over play time (half full at the start, so full
/// after 5 s), and a click on a full button aims the shuffle. Its icon animates while the button is full.
/// </summary>
public sealed class RunePowerShuffle : RunePowerButton<RunePowerShuffle>
{
    public enum UIIDs
    {
        Base = 0,
        ManaFill = 1,
        Shuffle = 2,
        ImageMask = 3,
        ParticleSystem = 4,
    }

    /// <summary>The frame animation on the shuffle icon (set in the scene).</summary>
    public SpriteAnimSimpleNx? mAnimScript;

    public RunePowerShuffle() : base(0.5f)
    {
    }

    /// <summary>The live shuffle button, or null.</summary>
    public static RunePowerShuffle? _mInstance => Instance;

    /// <summary>The click on a full button (also the board input's shortcut); does nothing without a button.</summary>
    public static void ActivateShuffle() => Instance?.Activate();

    protected override string FilledEvent => "ShuffleFilled";
    protected override string ClickedEvent => "ShuffleButtonClicked";
    protected override string UsedEvent => "ShuffleUsed";
    protected override string NotUsedEvent => "ShuffleNotUsed";
    protected override string FillImmediateEvent => "ShuffleFillImmediate";
    protected override MouseCursorManager.MouseCursorId ArmedCursor => MouseCursorManager.MouseCursorId.Shuffle;
    protected override int ImageMaskIndex => (int)UIIDs.ImageMask;
    protected override int ParticleSystemIndex => (int)UIIDs.ParticleSystem;
    protected override Vector3 OffScreenShift => new(-32f, 10f, 0f);
    protected override bool HoverNeedsFullMana => true;

    protected override void ShowFullIcons() => FadeAlpha((int)UIIDs.Shuffle, 1f, 0.2f);

    protected override void StartFullAnimation() => mAnimScript?.StartAnimating();

    protected override void ShowArmedIcons()
    {
        FadeAlpha((int)UIIDs.Shuffle, 0f, 0.2f);
        mAnimScript?.StopAnimating();
    }

    protected override void ShowUsedIcons(float pTimer)
    {
        CancelMaskTweens();
        FadeAlpha((int)UIIDs.Shuffle, 1f, pTimer);
    }

    protected override void ShowNotUsedIcons()
    {
        FadeAlpha((int)UIIDs.Shuffle, 1f, 0.2f);
        mAnimScript?.StartAnimating();
    }
}
