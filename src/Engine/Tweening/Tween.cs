using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Starts tweens: <c>obj.TweenMove(aTo, 0.3f).SetEase(Ease.OutQuad).OnComplete(aDone)</c>. A tween runs on its
/// target's runtime, is linear unless given a curve, and never cancels another tween of the same target (the one
/// started later writes last in a frame). Moves, scales and rotations read their start value when they begin (after
/// their delay), so a tween started from another's completion continues from where that one ended.
/// A null or destroyed target gives a stale handle and no tween.
/// </summary>
public static class Tween
{
    /// <summary>Moves the object's world position to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenMove(this SceneObject pObject, Vector3 pTo, float pSeconds) =>
        StartOnObject(pObject, TweenKind.Position, new Vector4(pTo, 0f), pSeconds);

    /// <summary>Moves the object's local position to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenMoveLocal(this SceneObject pObject, Vector3 pTo, float pSeconds) =>
        StartOnObject(pObject, TweenKind.LocalPosition, new Vector4(pTo, 0f), pSeconds);

    /// <summary>Scales the object (its local scale) to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenScale(this SceneObject pObject, Vector3 pTo, float pSeconds) =>
        StartOnObject(pObject, TweenKind.Scale, new Vector4(pTo, 0f), pSeconds);

    /// <summary>
    /// Turns the object's local Euler angles (degrees) to <paramref name="pTo"/>, each angle straight from its
    /// current value, without wrapping (from 350 to 10 turns back by 340).
    /// </summary>
    public static TweenHandle TweenRotate(this SceneObject pObject, Vector3 pTo, float pSeconds) =>
        StartOnObject(pObject, TweenKind.Rotation, new Vector4(pTo, 0f), pSeconds);

    /// <summary>
    /// Turns the object's local Euler angles by <paramref name="pBy"/> degrees from where they are when the tween
    /// begins; it ends at exactly start + <paramref name="pBy"/>, past 360 without wrapping.
    /// </summary>
    public static TweenHandle TweenRotateBy(this SceneObject pObject, Vector3 pBy, float pSeconds) =>
        StartOnObject(pObject, TweenKind.RotationBy, new Vector4(pBy, 0f), pSeconds);

    /// <summary>Tweens a number from <paramref name="pFrom"/> to <paramref name="pTo"/>, handing each value to the setter; it lives and dies with <paramref name="pOwner"/>.</summary>
    public static TweenHandle TweenValue(this SceneObject pOwner, float pFrom, float pTo, float pSeconds, Action<float> pSetter) =>
        StartValue(pOwner, TweenKind.Float, pSetter, new Vector4(pFrom, 0f, 0f, 0f), new Vector4(pTo, 0f, 0f, 0f), pSeconds);

    /// <summary>Tweens a 2D vector from <paramref name="pFrom"/> to <paramref name="pTo"/> through the setter; it lives and dies with <paramref name="pOwner"/>.</summary>
    public static TweenHandle TweenValue(this SceneObject pOwner, Vector2 pFrom, Vector2 pTo, float pSeconds, Action<Vector2> pSetter) =>
        StartValue(pOwner, TweenKind.Vector2, pSetter, new Vector4(pFrom, 0f, 0f), new Vector4(pTo, 0f, 0f), pSeconds);

    /// <summary>Tweens a 3D vector from <paramref name="pFrom"/> to <paramref name="pTo"/> through the setter; it lives and dies with <paramref name="pOwner"/>.</summary>
    public static TweenHandle TweenValue(this SceneObject pOwner, Vector3 pFrom, Vector3 pTo, float pSeconds, Action<Vector3> pSetter) =>
        StartValue(pOwner, TweenKind.Vector3, pSetter, new Vector4(pFrom, 0f), new Vector4(pTo, 0f), pSeconds);

    /// <summary>
    /// Tweens the alpha of the whole object: every alpha target among the components of the object and of all its
    /// descendants (inactive ones included), each from its own alpha when the tween begins, to <paramref name="pTo"/>.
    /// </summary>
    public static TweenHandle TweenAlphaTo(this SceneObject pObject, float pTo, float pSeconds) =>
        StartOnObject(pObject, TweenKind.ObjectAlpha, new Vector4(pTo, 0f, 0f, 0f), pSeconds);

    /// <summary>Tweens one component's alpha to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenAlphaTo<T>(this T pTarget, float pTo, float pSeconds) where T : Component, IAlphaTweenTarget =>
        StartOnComponent(pTarget, TweenKind.Alpha, pTarget, new Vector4(pTo, 0f, 0f, 0f), pSeconds);

    /// <summary>Tweens one component's colour (alpha included) to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenColorTo<T>(this T pTarget, Color pTo, float pSeconds) where T : Component, IColorTweenTarget =>
        StartOnComponent(pTarget, TweenKind.Color, pTarget, pTo.ToVector4(), pSeconds);

    /// <summary>Tweens an interface rectangle's anchored position to <paramref name="pTo"/>.</summary>
    public static TweenHandle TweenAnchoredPositionTo<T>(this T pTarget, Vector2 pTo, float pSeconds)
        where T : Component, IAnchoredPositionTweenTarget =>
        StartOnComponent(pTarget, TweenKind.AnchoredPosition, pTarget, new Vector4(pTo, 0f, 0f), pSeconds);

    private static TweenHandle StartOnObject(SceneObject? pObject, TweenKind pKind, Vector4 pTo, float pSeconds)
    {
        if (pObject is null)
        {
            ReportNull("object");
            return default;
        }
        return pObject.Runtime.Tweens.Start(pKind, pObject, null, null, default, pTo, pSeconds);
    }

    private static TweenHandle StartValue(SceneObject? pOwner, TweenKind pKind, Delegate? pSetter, Vector4 pFrom, Vector4 pTo, float pSeconds)
    {
        if (pOwner is null || pSetter is null)
        {
            ReportNull(pOwner is null ? "owner" : "setter");
            return default;
        }
        return pOwner.Runtime.Tweens.Start(pKind, pOwner, null, pSetter, pFrom, pTo, pSeconds);
    }

    private static TweenHandle StartOnComponent(Component? pComponent, TweenKind pKind, object pTarget, Vector4 pTo, float pSeconds)
    {
        if (pComponent?.mOwner is null)
        {
            ReportNull(pComponent is null ? "component" : "component's object");
            return default;
        }
        var aObject = pComponent.Object;
        return aObject.Runtime.Tweens.Start(pKind, aObject, pComponent, pTarget, default, pTo, pSeconds);
    }

    private static void ReportNull(string pWhat) => Runtime.Current?.Console.Error($"Tween: the {pWhat} is null; no tween started.");
}
