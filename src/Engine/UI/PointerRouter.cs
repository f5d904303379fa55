using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to interface elements and world objects once per frame, in its own step: make it the first
/// object of the host or the first scene, so that it runs right after the input sample and before the other
/// components. (It is kept across scene loads; a second router destroys itself.)
/// <para>The object under the pointer is the top-most interface element whose graphic catches it (canvases by sort
/// order, then hierarchy order: later siblings and children are on top), and when no element does, the top-most world
/// collider that contains the pointer's world point (by its renderer's sorting layer and order, then the later made).
/// Groups that do not block the pointer, or are not interactable, let it through to what lies below.</para>
/// <para>Receivers are components implementing <see cref="IPointerEnterHandler"/> and the other handler interfaces.
/// A press, click or drag goes to the nearest object on the way from the object under the pointer up to the root that
/// has an active receiver of that kind; enter and exit go to every object whose subtree the pointer enters or leaves.
/// A release goes to the object that took the press; a click needs the press and the release on the same receiver.
/// A drag starts once the pointer has moved <see cref="DragThreshold"/> reference pixels with the button held (at
/// the first move when the press receiver cleared <see cref="PointerEventData.UseDragThreshold"/>); a drag taken by
/// another object than the press (a scroll view behind a button) releases the press and cancels its click.</para>
/// <para>Each of the three buttons has its own press. Within a frame: enter and exit, then presses, then drags, then
/// releases (a press and a release in the same frame make a click).</para>
/// </summary>
public sealed class PointerRouter : Singleton<PointerRouter>, IEarlyStep
{
    private const int ButtonCount = 3;

    private static readonly Action<IPointerEnterHandler, PointerEventData> sEnter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> sExit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> sDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> sUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> sClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> sBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> sDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> sEndDrag = static (h, e) => h.OnEndDrag(e);

    private readonly PointerEventData[] mButtons = new PointerEventData[ButtonCount];
    private readonly PointerEventData mHover = new();
    private readonly List<Canvas> mCanvases = new();
    private readonly List<Collider2D> mColliders = new();
    private SceneObject? mHovered;
    private Vector2 mLastPosition;
    private bool mHasLastPosition;

    public PointerRouter()
    {
        for (var i = 0; i < ButtonCount; i++) mButtons[i] = new PointerEventData { Button = (PointerButton)i };
    }

    /// <summary>Reference pixels the pointer must move with a button held before a drag starts; 10 by default.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer reaches world colliders when no interface element is under it (true by default).</summary>
    public bool RouteToWorld { get; set; } = true;

    /// <summary>The layers of world colliders the pointer reaches (one bit per object layer); all by default.</summary>
    public int WorldLayerMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The object under the pointer as of this frame's routing, or null.</summary>
    public SceneObject? Hovered => mHovered;

    /// <summary>True when the pointer was over an interface element in this frame's routing.</summary>
    public bool IsPointerOverInterface { get; private set; }

    /// <summary>The event record of a button (for reading the press state; it changes every frame).</summary>
    public PointerEventData GetButtonData(PointerButton pButton) => mButtons[Math.Clamp((int)pButton, 0, ButtonCount - 1)];

    /// <summary>Routes right after the input sample, so every step of the frame sees this frame's pointer events.</summary>
    public void EarlyStep() => Route();

    /// <summary>One routing pass: reads the input model and sends this frame's pointer events. The router's early step calls it.</summary>
    public void Route()
    {
        var aRuntime = Runtime;
        var aInput = aRuntime.Input;
        var aScreen = aInput.PointerPosition;
        if (!float.IsFinite(aScreen.X) || !float.IsFinite(aScreen.Y)) aScreen = mLastPosition;
        var aDelta = mHasLastPosition ? aScreen - mLastPosition : Vector2.Zero;
        mLastPosition = aScreen;
        mHasLastPosition = true;

        var aInterfaceView = aRuntime.Drawing.GetView(RenderPass.Interface);
        var aInterfacePoint = aInterfaceView.ScreenToWorld(aScreen);
        var aWorldPoint = aRuntime.Drawing.GetView(RenderPass.World).ScreenToWorld(aScreen);

        var aTarget = FindTarget(aInterfacePoint, aWorldPoint, out var aOverInterface);
        IsPointerOverInterface = aOverInterface;

        Fill(mHover, aScreen, aDelta, aInterfacePoint, aWorldPoint, aTarget, aOverInterface);
        UpdateHover(aTarget);

        for (var i = 0; i < ButtonCount; i++)
        {
            var aButton = (PointerButton)i;
            var aData = mButtons[i];
            Fill(aData, aScreen, aDelta, aInterfacePoint, aWorldPoint, aTarget, aOverInterface);
            var aDown = aInput.GetButtonDown(aButton);
            var aUp = aInput.GetButtonUp(aButton);
            if (aDown) Press(aData, aTarget);
            if ((aDown || aInput.GetButton(aButton)) && aDelta != Vector2.Zero) Drag(aData, aInterfaceView.PixelsPerUnit);
            if (aUp) Release(aData, aTarget);
        }
    }

    private static void Fill(PointerEventData pData, Vector2 pScreen, Vector2 pDelta, Vector2 pInterface, Vector2 pWorld,
        SceneObject? pTarget, bool pOverInterface)
    {
        pData.Position = pScreen;
        pData.Delta = pDelta;
        pData.InterfacePosition = pInterface;
        pData.WorldPosition = pWorld;
        pData.PointerCurrent = pTarget;
        pData.IsOverInterface = pOverInterface;
    }

    /// <summary>
    /// The top-most interface element whose graphic catches a pointer at <paramref name="pScreen"/> (screen pixels) as
    /// of now, outside the frame's routing (for hosts that must answer inside an input event); null over none.
    /// </summary>
    public SceneObject? InterfaceObjectAt(Vector2 pScreen)
    {
        if (!float.IsFinite(pScreen.X) || !float.IsFinite(pScreen.Y)) return null;
        return UiHitTest.TopmostAt(Runtime, Runtime.Drawing.GetView(RenderPass.Interface).ScreenToWorld(pScreen));
    }

    // ---------------------------------------------------------------- finding the target

    private SceneObject? FindTarget(Vector2 pInterfacePoint, Vector2 pWorldPoint, out bool pOverInterface)
    {
        Canvas.GetCanvasesTopFirst(Runtime, mCanvases);
        for (var i = 0; i < mCanvases.Count; i++) mCanvases[i].UpdateLayout();
        for (var i = 0; i < mCanvases.Count; i++)
        {
            var aHit = mCanvases[i].HitTest(pInterfacePoint);
            if (aHit is null) continue;
            pOverInterface = true;
            mCanvases.Clear();
            return aHit;
        }
        mCanvases.Clear();
        pOverInterface = false;
        if (!RouteToWorld) return null;
        Runtime.Physics.OverlapPointAll(pWorldPoint, mColliders, WorldLayerMask);
        Collider2D? aTop = null;
        for (var i = 0; i < mColliders.Count; i++)
        {
            if (aTop is null || IsAbove(mColliders[i], aTop)) aTop = mColliders[i];
        }
        mColliders.Clear();
        return aTop?.Object;
    }

    /// <summary>
    /// Orders query results topmost-drawn first, by the rule the router picks its world target with: a collider with
    /// a renderer above one without, then by the renderer's sorting layer and order, then the later made on top.
    /// Pass it to <c>List.Sort</c> (it allocates nothing).
    /// </summary>
    public static readonly Comparison<Collider2D> TopmostFirst = CompareTopmostFirst;

    /// <summary>Negative when <paramref name="pA"/> is drawn over <paramref name="pB"/>, positive when under, 0 for the same collider.</summary>
    public static int CompareTopmostFirst(Collider2D pA, Collider2D pB)
    {
        if (ReferenceEquals(pA, pB)) return 0;
        return IsAbove(pA, pB) ? -1 : 1;
    }

    /// <summary>True when collider <paramref name="pA"/> is drawn over <paramref name="pB"/>: by renderer layer and order, then the later made.</summary>
    public static bool IsAbove(Collider2D pA, Collider2D pB)
    {
        var aRendererA = pA.Object.GetComponent<Renderer>();
        var aRendererB = pB.Object.GetComponent<Renderer>();
        if (aRendererA is not null && aRendererB is null) return true;
        if (aRendererA is null && aRendererB is not null) return false;
        if (aRendererA is not null && aRendererB is not null)
        {
            var aLayerA = aRendererA.SortingLayerIndex;
            var aLayerB = aRendererB.SortingLayerIndex;
            if (aLayerA != aLayerB) return aLayerA > aLayerB;
            if (aRendererA.SortingOrder != aRendererB.SortingOrder) return aRendererA.SortingOrder > aRendererB.SortingOrder;
        }
        return pA.mCreationIndex > pB.mCreationIndex;
    }

    // ---------------------------------------------------------------- enter and exit

    private void UpdateHover(SceneObject? pTarget)
    {
        var aOld = mHovered;
        if (ReferenceEquals(aOld, pTarget)) return;
        var aCommon = CommonAncestor(aOld, pTarget);
        mHovered = pTarget;
        for (var aObj = aOld; aObj is not null && !ReferenceEquals(aObj, aCommon); aObj = aObj.Parent)
            Execute(aObj, mHover, sExit);
        for (var aObj = pTarget; aObj is not null && !ReferenceEquals(aObj, aCommon); aObj = aObj.Parent)
            Execute(aObj, mHover, sEnter);
    }

    private static SceneObject? CommonAncestor(SceneObject? pA, SceneObject? pB)
    {
        for (var aObj = pA; aObj is not null; aObj = aObj.Parent)
        {
            for (var aOther = pB; aOther is not null; aOther = aOther.Parent)
            {
                if (ReferenceEquals(aObj, aOther)) return aObj;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- buttons

    private void Press(PointerEventData pData, SceneObject? pTarget)
    {
        if (pData.PointerPress is not null || pData.PointerDrag is not null) Release(pData, pTarget); // a release we missed
        pData.ResetPress();
        pData.PressPosition = pData.Position;
        pData.PressInterfacePosition = pData.InterfacePosition;
        pData.PressWorldPosition = pData.WorldPosition;
        pData.PressTarget = pTarget;
        pData.EligibleForClick = true;
        if (pData.Button == PointerButton.Left) InputField.OnPointerPressedAnywhere(Runtime, pTarget);
        if (pTarget is null) return;
        var aDownReceiver = FindReceiver<IPointerDownHandler>(pTarget);
        if (aDownReceiver is not null) Execute(aDownReceiver, pData, sDown);
        pData.PointerPress = aDownReceiver ?? FindReceiver<IPointerClickHandler>(pTarget);
        pData.PointerDrag = FindReceiver<IDragHandler>(pTarget);
    }

    private void Drag(PointerEventData pData, float pPixelsPerUnit)
    {
        var aDrag = pData.PointerDrag;
        if (aDrag is null) return;
        if (!pData.IsDragging)
        {
            var aMoved = (pData.Position - pData.PressPosition).Length() / Math.Max(1e-6f, pPixelsPerUnit);
            if (pData.UseDragThreshold && aMoved < DragThreshold) return;
            pData.IsDragging = true;
            Execute(aDrag, pData, sBeginDrag);
        }
        var aPress = pData.PointerPress;
        if (aPress is not null && !ReferenceEquals(aPress, aDrag))
        {
            Execute(aPress, pData, sUp);
            pData.EligibleForClick = false;
            pData.PointerPress = null;
        }
        Execute(aDrag, pData, sDrag);
    }

    private void Release(PointerEventData pData, SceneObject? pTarget)
    {
        var aPress = pData.PointerPress;
        if (aPress is not null)
        {
            Execute(aPress, pData, sUp);
            var aClickReceiver = pTarget is null ? null : FindReceiver<IPointerClickHandler>(pTarget);
            if (pData.EligibleForClick && ReferenceEquals(aClickReceiver, aPress)) Execute(aPress, pData, sClick);
        }
        if (pData.PointerDrag is not null && pData.IsDragging) Execute(pData.PointerDrag, pData, sEndDrag);
        pData.ResetPress();
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>The nearest object from <paramref name="pStart"/> up to the root with an active receiver of the kind, or null.</summary>
    public static SceneObject? FindReceiver<T>(SceneObject? pStart) where T : class
    {
        for (var aObj = pStart; aObj is not null; aObj = aObj.Parent)
        {
            if (!aObj.ActiveInHierarchy) continue;
            var aComponents = aObj.ComponentList;
            for (var i = 0; i < aComponents.Count; i++)
            {
                if (aComponents[i] is T && aComponents[i].IsActiveAndEnabled) return aObj;
            }
        }
        return null;
    }

    /// <summary>Calls every active receiver of the kind on the object, in component order; a failing one is logged.</summary>
    private void Execute<T>(SceneObject pObject, PointerEventData pData, Action<T, PointerEventData> pCall) where T : class
    {
        if (!pObject.Alive) return;
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (aComponent is not T aReceiver || !aComponent.IsActiveAndEnabled) continue;
            try
            {
                pCall(aReceiver, pData);
            }
            catch (Exception aEx)
            {
                Runtime.ReportHookFailure(aComponent, "pointer event " + typeof(T).Name, aEx);
            }
        }
    }
}
