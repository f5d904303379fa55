using Engine;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// A colour blink of an interface image: with w = cos(π × t / <see cref="CycleTime"/>) the colour is
/// FadeColors[0] × w + FadeColors[1] × (1 - w), all four channels. It starts at the first colour, reaches the second at
/// half a cycle and goes beyond it (the picture shows the channels clamped) until w turns back. Blinking starts when the
/// component starts, if <see cref="AutoStartFading"/> is set, there are two colours and an image; nothing stops it.
/// </summary>
public sealed class UIImageBlink : Component
{
    /// <summary>Set in the scene: the colours blended (the first two are used).</summary>
    public Color[]? FadeColors;

    /// <summary>Set in the scene: the image that blinks.</summary>
    public Image? ImageToFade;

    /// <summary>Set in the scene: blink from the start.</summary>
    public bool AutoStartFading;

    /// <summary>Seconds of half a period (from the first colour to the second); may be set in the scene.</summary>
    public float CycleTime = 1f;

    internal bool mIsFading;
    internal float mTimer;

    protected override void OnStarted()
    {
        if (!AutoStartFading || FadeColors is null || FadeColors.Length < 2 || !ImageToFade.IsAlive()) return;
        if (!(CycleTime > 0f) || float.IsInfinity(CycleTime))
        {
            GenLog.LogError($"UIImageBlink on {Name}: CycleTime {CycleTime} is not a positive number; the image does not blink.");
            return;
        }
        mIsFading = true;
    }

    protected override void Step()
    {
        if (!mIsFading) return;
        var aImage = ImageToFade;
        var aColors = FadeColors;
        if (!aImage.IsAlive() || aColors is null || aColors.Length < 2) return;
        // cos(π t / CycleTime) repeats every two cycles: keep the timer small so that it never loses precision.
        mTimer = (mTimer + Time.DeltaTime) % (2f * CycleTime);
        var aW = MathF.Cos(MathF.PI * mTimer / CycleTime);
        var aFrom = aColors[0];
        var aTo = aColors[1];
        var aRest = 1f - aW;
        aImage!.Color = new Color(aFrom.R * aW + aTo.R * aRest, aFrom.G * aW + aTo.G * aRest, aFrom.B * aW + aTo.B * aRest,
            aFrom.A * aW + aTo.A * aRest);
    }
}
