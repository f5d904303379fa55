using System.Globalization;
using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// Fixes the box the main camera shows when it starts: ±(<see cref="orthographicSize"/> × <see cref="aspect"/>)
/// across and ±<see cref="orthographicSize"/> up and down, so with 5 and 1.8 the game sees a world of 18 by 10 units on
/// every screen (the picture is letterboxed to keep that aspect). Without a main camera it sets the camera on its own
/// object. The resulting projection goes to the console.
/// </summary>
public sealed class ResolutionSetting : Component
{
    private const string ClassName = nameof(ResolutionSetting);

    /// <summary>Half the height of the box in world units (set in the scene).</summary>
    public float orthographicSize = 5f;

    /// <summary>Width over height of the box (set in the scene).</summary>
    public float aspect = 1.8f;

    protected override void OnStarted()
    {
        var aCamera = Runtime.Drawing.MainCamera ?? GetComponent<Camera>();
        if (aCamera is null)
        {
            GenLog.LogWarning($"{ClassName}.Start(): there is no camera on {Name} and no main camera; the view stays as it is.");
            return;
        }
        // The camera refuses (and logs) a size or aspect that is not a positive number and keeps its own.
        aCamera.SetFixedBox(orthographicSize, aspect);
        Runtime.Console.Info(DescribeProjection(aCamera.OrthographicSize, aCamera.Aspect));
    }

    /// <summary>The orthographic projection of a box as text: its edges and the matrix that maps it onto -1..1.</summary>
    internal static string DescribeProjection(float pHalfHeight, float pAspect)
    {
        var aHalfWidth = pHalfHeight * pAspect;
        return string.Format(CultureInfo.InvariantCulture,
            "{0}: projection left {1:0.###} right {2:0.###} bottom {3:0.###} top {4:0.###}; matrix [{5:0.######} 0 0] [0 {6:0.######} 0] [0 0 1]",
            ClassName, -aHalfWidth, aHalfWidth, -pHalfHeight, pHalfHeight, 1f / aHalfWidth, 1f / pHalfHeight);
    }
}
