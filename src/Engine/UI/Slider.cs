using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked) set by pressing and
/// dragging along the slider. The fill rectangle is stretched from the start to the value, the handle rectangle
/// placed at the value (both by their anchors, inside their parents). Pressing on the handle keeps the pointer's
/// offset from the handle's centre, so the handle does not jump.
/// <para>Every change reports to <see cref="OnValueChanged"/>, whether the player made it or code did through
/// <see cref="Value"/> or <see cref="SetValue"/>; <see cref="SetValueWithoutNotify"/> reports nothing.</para>
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float mMin;
    private float mMax = 1f;
    private float mValue;
    private bool mWholeNumbers;
    private SliderDirection mDirection = SliderDirection.LeftToRight;
    private RectTransform? mFillRect;
    private RectTransform? mHandleRect;
    private Vector2 mPressOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => mMin;
        set
        {
            if (!float.IsFinite(value) || value == mMin) return;
            mMin = value;
            Set(mValue, pNotify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => mMax;
        set
        {
            if (!float.IsFinite(value) || value == mMax) return;
            mMax = value;
            Set(mValue, pNotify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => mWholeNumbers;
        set
        {
            if (value == mWholeNumbers) return;
            mWholeNumbers = value;
            Set(mValue, pNotify: true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => mDirection;
        set
        {
            mDirection = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value (clamped to the range, rounded when whole numbers are asked); setting it reports a change.</summary>
    public float Value
    {
        get => mValue;
        set => Set(value, pNotify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => mMax == mMin ? 0f : Math.Clamp((mValue - mMin) / (mMax - mMin), 0f, 1f);
        set => Set(mMin + (mMax - mMin) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f), pNotify: true);
    }

    /// <summary>The rectangle stretched from the start of the slider to the value, or null.</summary>
    public RectTransform? FillRect
    {
        get => mFillRect;
        set
        {
            mFillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle placed at the value, or null.</summary>
    public RectTransform? HandleRect
    {
        get => mHandleRect;
        set
        {
            mHandleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the slider itself.</summary>
    public RectTransform TrackRect => mHandleRect?.ParentRect ?? mFillRect?.ParentRect ?? RectTransform.Of(Object);

    /// <summary>Sets the value and reports the change.</summary>
    public void SetValue(float pValue) => Set(pValue, pNotify: true);

    /// <summary>Sets the value silently.</summary>
    public void SetValueWithoutNotify(float pValue) => Set(pValue, pNotify: false);

    public override void OnPointerDown(PointerEventData pEvent)
    {
        base.OnPointerDown(pEvent);
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        pEvent.UseDragThreshold = false;
        mPressOffset = Vector2.Zero;
        var aHandle = mHandleRect;
        if (aHandle is not null && aHandle.Alive && aHandle.Object.ActiveInHierarchy
            && pEvent.TryGetLocalPosition(aHandle, out var aLocal) && aHandle.Rect.Contains(aLocal))
        {
            mPressOffset = aLocal - aHandle.Rect.Center;
            return;
        }
        UpdateFromPointer(pEvent);
    }

    public void OnDrag(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        UpdateFromPointer(pEvent);
    }

    private void UpdateFromPointer(PointerEventData pEvent)
    {
        var aTrack = TrackRect;
        if (!pEvent.TryGetLocalPosition(aTrack, out var aLocal)) return;
        var aRect = aTrack.Rect;
        var aPoint = aLocal - mPressOffset;
        var aHorizontal = mDirection is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var aLength = aHorizontal ? aRect.Width : aRect.Height;
        if (!(aLength > 0f)) return;
        var aFraction = aHorizontal ? (aPoint.X - aRect.XMin) / aLength : (aPoint.Y - aRect.YMin) / aLength;
        if (mDirection is SliderDirection.RightToLeft or SliderDirection.TopToBottom) aFraction = 1f - aFraction;
        NormalizedValue = Math.Clamp(aFraction, 0f, 1f);
    }

    private float Clamp(float pValue)
    {
        if (float.IsNaN(pValue)) pValue = mMin;
        var aLow = MathF.Min(mMin, mMax);
        var aHigh = MathF.Max(mMin, mMax);
        var aValue = Math.Clamp(pValue, aLow, aHigh);
        if (mWholeNumbers) aValue = MathF.Round(aValue);
        return aValue;
    }

    private void Set(float pValue, bool pNotify)
    {
        var aValue = Clamp(pValue);
        if (aValue == mValue) return;
        mValue = aValue;
        UpdateVisuals();
        if (pNotify) OnValueChanged.Invoke(aValue);
    }

    private void UpdateVisuals()
    {
        var aFraction = NormalizedValue;
        var aHorizontal = mDirection is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var aReversed = mDirection is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var aAxis = aHorizontal ? 0 : 1;
        if (mFillRect is not null && mFillRect.Alive)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (aReversed) SetAxis(ref aMin, aAxis, 1f - aFraction);
            else SetAxis(ref aMax, aAxis, aFraction);
            mFillRect.AnchorMin = aMin;
            mFillRect.AnchorMax = aMax;
        }
        if (mHandleRect is not null && mHandleRect.Alive)
        {
            var aAt = aReversed ? 1f - aFraction : aFraction;
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            SetAxis(ref aMin, aAxis, aAt);
            SetAxis(ref aMax, aAxis, aAt);
            mHandleRect.AnchorMin = aMin;
            mHandleRect.AnchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 pVector, int pAxis, float pValue)
    {
        if (pAxis == 0) pVector.X = pValue;
        else pVector.Y = pValue;
    }

    protected internal override void OnCreated() => UpdateVisuals();
}
