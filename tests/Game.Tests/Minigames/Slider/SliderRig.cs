using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Minigames.Slider;
using Game.Tests.GameFlow;

namespace Game.Tests.Minigames.Slider;

/// <summary>
/// A sliding-block board on its own: the general bus, the pointer router, the board from its real template, and a
/// recorder of the board's events. Pointer actions go through the scripted input at points of the field given in
/// the field's local units.
/// </summary>
internal sealed class SliderRig : IDisposable
{
    public static readonly string[] BoardEvents =
    [
        "SliderBoardSlidingIn", "PlaySfxLevelStart", "PlayStartsForMiniGame", "PopUpText", "SliderClicked", "SliderMoveBegin",
        "SlideMoveObstructed", "SliderMoved", "SliderGameCleared", "SfxRemoveBoard", "FinishedRemoveBoard",
    ];

    public readonly TestHost Host;
    public readonly BusRecorder Bus;
    public readonly SliderBoardManager Board;

    /// <param name="pData">The levels; null loads the shipped "SliderGameData" (unless <paramref name="pLoadShipped"/> is false).</param>
    public SliderRig(AllSliderGameData? pData = null, ulong pSeed = 12345, bool pLoadShipped = true)
    {
        Host = new TestHost(pSeed);
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<PointerRouter>("Pointer Router");
        Host.Spawn<GameEventManagerNx>("EventBus");
        Bus = new BusRecorder(Host.Runtime, BoardEvents);
        Board = SliderBoard.Template.Instantiate().GetComponent<SliderBoardManager>()!;
        if (pData is not null) Board.mSliders = pData;
        else if (pLoadShipped) Board.LoadSliderData(SliderBoardManager.ResourceName);
    }

    /// <summary>One easy level of the given blocks.</summary>
    public static AllSliderGameData Easy(params SliderObjs[] pBlocks) =>
        new() { mEasySliderGames = [new SliderGameData { mSliderObjects = [.. pBlocks] }], mMediumSliderGames = [] };

    public static SliderObjs MainBlock(int pX) => new(2, pX, 3, true, true);
    public static SliderObjs H(int pSize, int pX, int pY) => new(pSize, pX, pY, true);
    public static SliderObjs V(int pSize, int pX, int pY) => new(pSize, pX, pY, false);

    /// <summary>Builds the level and steps until the field takes moves, then one frame more.</summary>
    public SliderRig Start(bool pDifficult = false, int pIx = 0)
    {
        Board.Init(pDifficult, pIx);
        Host.RunUntil(SliderController.IsSliderControllerActive, 600);
        Host.Step();
        return this;
    }

    public SliderController Field => Board.mActiveSliderBoard!;
    public SliderObject Block(int pIx) => Field.mAllSliders[pIx];
    public Vector3 At(int pIx) => Block(pIx).Object.LocalPosition;
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;
    public MiniGameState State => Board.GetGameState();

    public int Count(string pName) => Bus.Events.Count(e => e.Name == pName);

    /// <summary>A point of the field (local units) on the screen.</summary>
    public Vector2 Screen(Vector2 pLocal) =>
        Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(Field.mSliderParent!.TransformPoint(pLocal));

    /// <summary>Puts a block at a local x and y at once (its z kept).</summary>
    public void Place(int pIx, float pX, float pY) => Block(pIx).Object.LocalPosition = new Vector3(pX, pY, 0f);

    /// <summary>The pointer pressed on a block's centre (one frame).</summary>
    public void Press(int pIx)
    {
        var aAt = At(pIx);
        mPointer = new Vector2(aAt.X, aAt.Y);
        Input.MoveTo(Screen(mPointer)).Press();
        Host.Step();
    }

    /// <summary>The pointer moved by a field distance in one frame.</summary>
    public void Move(float pDx, float pDy)
    {
        mPointer += new Vector2(pDx, pDy);
        Input.MoveTo(Screen(mPointer));
        Host.Step();
    }

    /// <summary>The pointer moved over a field distance in frames of at most <paramref name="pStep"/> units.</summary>
    public void Drag(float pDx, float pDy, float pStep = 20f)
    {
        var aLength = MathF.Sqrt(pDx * pDx + pDy * pDy);
        var aSteps = Math.Max(1, (int)MathF.Ceiling(aLength / pStep));
        for (var i = 0; i < aSteps; i++) Move(pDx / aSteps, pDy / aSteps);
    }

    public void Release()
    {
        Input.Release();
        Host.Step();
    }

    /// <summary>The pointer moved over a block without a button (hover).</summary>
    public void Hover(int pIx)
    {
        var aAt = At(pIx);
        mPointer = new Vector2(aAt.X, aAt.Y);
        Input.MoveTo(Screen(mPointer));
        Host.Step();
    }

    private Vector2 mPointer;

    public void Dispose() => Host.Dispose();
}
