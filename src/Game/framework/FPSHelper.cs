using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// A frame-rate label: the frame time smoothed over the frames, shown as "FPS {rate}". The game steps at a fixed
/// 1/60 s and reads no wall clock, so the label shows the rate of the simulation's steps.
/// </summary>
public sealed class FPSHelper : Component
{
    /// <summary>The label to write to (set in the scene); nothing is shown without one.</summary>
    public Label? fpsText;

    /// <summary>The smoothed frame time.</summary>
    public float deltaTime;

    private float mShownRate = float.NaN;

    protected override void Step()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsText is null || !fpsText.Alive) return;
        var aRate = 1f / deltaTime;
        // The text is made only when the rate changed, so a steady rate costs nothing per frame.
        if (aRate.Equals(mShownRate)) return;
        mShownRate = aRate;
        fpsText.Text = string.Format(CultureInfo.InvariantCulture, "FPS {0:G7}", aRate);
    }
}
