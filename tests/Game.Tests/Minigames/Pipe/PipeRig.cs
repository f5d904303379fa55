using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Tests.GameFlow;
using Norvex;

namespace Game.Tests.Minigames.Pipe;

/// <summary>
/// Pipe fixtures written out as the pipe rules describe them: a small palette of masks, grids from rows of codes, and
/// a pipe board from its real template on its own (the general bus, the pointer router, a recorder of the game's
/// events). Pointer actions go through the scripted input at world points.
/// </summary>
internal sealed class PipeRig : IDisposable
{
    public static readonly string[] GameEvents =
    [
        "BoardSlidingIn", "PlayStartsForMiniGame", "SimplePipePuzzleGameCleared", "SfxRemoveBoard", "FinishedRemoveBoard",
        "SimplePipePicked", "SimplePipePlaced", "SimplePipePuzzleMoveMade",
    ];

    // Masks, row by row.
    public static readonly int[] Closed = [0, 0, 0, 0, 0, 0, 0, 0, 0];
    public static readonly int[] Horizontal = [0, 0, 0, 1, 1, 1, 0, 0, 0];
    public static readonly int[] Vertical = [0, 1, 0, 0, 1, 0, 0, 1, 0];
    public static readonly int[] OpenRight = [0, 0, 0, 0, 1, 1, 0, 0, 0];
    public static readonly int[] OpenLeft = [0, 0, 0, 1, 1, 0, 0, 0, 0];
    public static readonly int[] TopLeftCorner = [1, 0, 0, 0, 0, 0, 0, 0, 0];
    public static readonly int[] BottomRightCorner = [0, 0, 0, 0, 0, 0, 0, 0, 1];
    public static readonly int[] Cross = [0, 1, 0, 1, 1, 1, 0, 1, 0];
    public static readonly int[] TeeDown = [0, 0, 0, 1, 1, 1, 0, 1, 0];

    /// <summary>
    /// The test palette: -1 and 0 closed; 1 horizontal, 2 vertical, 3 top-left corner only, 4 bottom-right corner only,
    /// 5 a tee open left, right and down, 6 horizontal again, 7 vertical again (a later slot of id 1 is ignored: its mask is closed);
    /// end points 11 open right, 12 open left, 13 all closed, 14 open down; 99 the cross.
    /// </summary>
    public static (List<PipePuzzleSimpleRow> Flags, List<int> Ids) Palette()
    {
        (int Id, int[] Mask)[] aSlots =
        [
            (-1, Closed), (0, Closed), (1, Horizontal), (2, Vertical), (3, TopLeftCorner), (4, BottomRightCorner), (5, TeeDown),
            (6, Horizontal), (7, Vertical), (11, OpenRight), (12, OpenLeft), (13, Closed), (14, Vertical), (99, Cross), (1, Closed),
        ];
        return ([.. aSlots.Select(static s => new PipePuzzleSimpleRow((int[])s.Mask.Clone()))], [.. aSlots.Select(static s => s.Id)]);
    }

    public static PipePuzzleSimpleData Grid(params int[][] pRows) =>
        new() { mPuzzleGrid = [.. pRows.Select(static r => new PipePuzzleSimpleRow((int[])r.Clone()))] };

    /// <summary>
    /// The 7 x 7 fixture: end points at (1, 1) (open right) and (1, 5) (open left), three horizontal pipes stored on
    /// (1, 2), (1, 3), (1, 4), everything else bordered empty.
    /// </summary>
    public static PipePuzzleSimpleData LineFixture() => Grid(
        [-1, -1, -1, -1, -1, -1, -1],
        [-1, 11, 1, 1, 1, 12, -1],
        [-1, 0, 0, 0, 0, 0, -1],
        [-1, 0, 0, 0, 0, 0, -1],
        [-1, 0, 0, 99, 0, 0, -1],
        [-1, 0, 0, -1, 0, 0, -1],
        [-1, -1, -1, -1, -1, -1, -1]);

    public readonly TestHost Host;
    public readonly BusRecorder Bus;
    public readonly PipePuzzleSimpleController Game;
    public int Completed;

    public PipeRig(PipePuzzleSimpleData? pGrid = null, (List<PipePuzzleSimpleRow> Flags, List<int> Ids)? pPalette = null, bool pTrigger = true)
    {
        Host = new TestHost();
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<PointerRouter>("Pointer Router");
        Host.Spawn<GameEventManagerNx>("EventBus");
        Bus = new BusRecorder(Host.Runtime, GameEvents);
        Game = PipePuzzleSimpleTemplates.Template.Instantiate().GetComponent<PipePuzzleSimpleController>()!;
        var aPalette = pPalette ?? Palette();
        Game.LoadData(pGrid ?? LineFixture(), aPalette.Flags, aPalette.Ids);
        if (pTrigger) Game.Trigger(() => Completed++);
    }

    public PipePuzzleSimplePlayerModel Model => Game.DataModel!;
    public PipePuzzleSimpleBoard Board => Game.BoardDisplay!;
    public PipePuzzleSimpleInventory Inventory => Game.Inventory!;
    public PipePuzzleSimplePipeDragger Dragger => Game.PieceDragger!;
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;
    public MiniGameState State => Game.GetGameState();
    public float Seconds => Host.Frame * FrameTime.FixedStep;

    public int Count(string pName) => Bus.Events.Count(e => e.Name == pName);

    /// <summary>Steps until play has begun and the slide-in has ended.</summary>
    public PipeRig ToPlay()
    {
        Host.RunUntil(() => Game.mState == PipePuzzleSimpleController.State.Play, 600);
        Host.Step();
        return this;
    }

    public Vector2 Screen(Vector3 pWorld) => Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(new Vector2(pWorld.X, pWorld.Y));

    public Vector3 SquareAt(int pI, int pJ) => Board.GetPosition(pI, pJ);
    public Vector3 SlotOf(int pId) => Inventory.GetPosition(pId);

    public void PressAt(Vector3 pWorld)
    {
        Input.MoveTo(Screen(pWorld)).Press();
        Host.Step();
    }

    public void MoveAt(Vector3 pWorld)
    {
        Input.MoveTo(Screen(pWorld));
        Host.Step();
    }

    public void ReleaseAt(Vector3 pWorld)
    {
        Input.MoveTo(Screen(pWorld)).Release();
        Host.Step();
    }

    /// <summary>A piece of a kind carried from its slot and released at a world point, then the animations run out.</summary>
    public void Drag(int pId, Vector3 pTo, float pSettle = 0.6f)
    {
        PressAt(SlotOf(pId));
        MoveAt(pTo);
        ReleaseAt(pTo);
        Host.StepSeconds(pSettle);
    }

    public void Dispose() => Host.Dispose();
}
