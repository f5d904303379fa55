using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless runtime with a pointer router (made first, so it steps first), one canvas and a scripted pointer.
/// Positions given to the helpers are interface positions: reference pixels around the screen's centre.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float pScreenWidth = 1366f, float pScreenHeight = 768f)
    {
        Host = new TestHost();
        Runtime.Drawing.SetScreenSize(pScreenWidth, pScreenHeight);
        Input = new ScriptedInput();
        Runtime.Input.Backend = Input;
        Router = new SceneObject("Router").AddComponent<PointerRouter>();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public ScriptedInput Input { get; }
    public PointerRouter Router { get; }
    public Canvas Canvas { get; }

    /// <summary>An element centred at <paramref name="pCentre"/> (relative to its parent's centre) with one component.</summary>
    public T Add<T>(string pName, Vector2 pCentre, Vector2 pSize, SceneObject? pParent = null) where T : Component, new()
    {
        var aObject = new SceneObject(pName, pParent ?? Canvas.Object);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pCentre, pSize);
        return aObject.AddComponent<T>();
    }

    /// <summary>A button with an image as its look.</summary>
    public Button AddButton(string pName, Vector2 pCentre, Vector2 pSize, SceneObject? pParent = null)
    {
        var aImage = Add<Image>(pName, pCentre, pSize, pParent);
        return aImage.Object.AddComponent<Button>();
    }

    public Vector2 ToScreen(Vector2 pInterface) => Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(pInterface);

    /// <summary>A press and a release at one place in the next frame, then that frame.</summary>
    public void ClickAt(Vector2 pInterface)
    {
        Input.Click(ToScreen(pInterface));
        Host.Step();
    }

    public void MoveTo(Vector2 pInterface)
    {
        Input.MoveTo(ToScreen(pInterface));
        Host.Step();
    }

    public void PressAt(Vector2 pInterface)
    {
        Input.Press(PointerButton.Left, ToScreen(pInterface));
        Host.Step();
    }

    public void ReleaseAt(Vector2 pInterface)
    {
        Input.Release(PointerButton.Left, ToScreen(pInterface));
        Host.Step();
    }

    /// <summary>Presses at one place, moves in <paramref name="pSteps"/> frames to the other, and releases there.</summary>
    public void Drag(Vector2 pFrom, Vector2 pTo, int pSteps = 5)
    {
        PressAt(pFrom);
        for (var i = 1; i <= pSteps; i++) MoveTo(Vector2.Lerp(pFrom, pTo, i / (float)pSteps));
        ReleaseAt(pTo);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the pointer events its object receives into a shared journal, as "name:event".</summary>
internal sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = new();
    public PointerEventData? LastClick { get; private set; }

    private void Note(string pWhat) => Journal.Add(Name + ":" + pWhat);

    public void OnPointerEnter(PointerEventData pEvent) => Note("enter");
    public void OnPointerExit(PointerEventData pEvent) => Note("exit");
    public void OnPointerDown(PointerEventData pEvent) => Note("down");
    public void OnPointerUp(PointerEventData pEvent) => Note("up");

    public void OnPointerClick(PointerEventData pEvent)
    {
        Note("click");
        LastClick = pEvent;
    }

    public void OnBeginDrag(PointerEventData pEvent) => Note("begin");
    public void OnDrag(PointerEventData pEvent) => Note("drag");
    public void OnEndDrag(PointerEventData pEvent) => Note("end");
}
