using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;

namespace Game.Meta.Menu;

/// <summary>
/// A background sprite that drifts at <see cref="MovementSpeed"/> and, once it has left the screen on the right, comes
/// back at the left edge. It fades in over 0.3 s when it starts.
/// </summary>
public sealed class BGMoon : Component
{
    /// <summary>World units per second (set in the scene).</summary>
    public Vector3 MovementSpeed;

    public SpriteRenderer? aRenderer;

    /// <summary>Half the visible width of the main camera in world units.</summary>
    public float aScreenWidth;

    protected override void OnStarted()
    {
        aRenderer = GetComponent<SpriteRenderer>();
        var aCamera = Runtime.Drawing.MainCamera;
        aScreenWidth = aCamera is null ? 0f : aCamera.OrthographicSize * aCamera.Aspect;
        Init();
    }

    /// <summary>Fades the sprite's alpha to 1 over 0.3 s.</summary>
    public void Init()
    {
        if (aRenderer.IsAlive()) aRenderer!.TweenAlphaTo(1f, 0.3f);
    }

    protected override void FixedStep()
    {
        var aPosition = Object.Position + MovementSpeed * Time.FixedDeltaTime;
        if (!IsVisible() && aPosition.X > aScreenWidth) aPosition.X = -aScreenWidth;
        Object.Position = aPosition;
    }

    /// <summary>Whether any part of the sprite lies within the camera's width (the moon only drifts sideways).</summary>
    private bool IsVisible()
    {
        if (!aRenderer.IsAlive() || aRenderer!.Sprite is null) return false;
        var aHalf = aRenderer.Sprite.Size.X * 0.5f * Math.Abs(Object.LossyScale.X);
        var aX = Object.Position.X;
        return aX + aHalf >= -aScreenWidth && aX - aHalf <= aScreenWidth;
    }
}
