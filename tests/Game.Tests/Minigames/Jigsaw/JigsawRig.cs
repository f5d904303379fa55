using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Jigsaw;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Minigames.Jigsaw;
using Game.Tests.GameFlow;

namespace Game.Tests.Minigames.Jigsaw;

/// <summary>
/// The jigsaw board from its shared template with the game's art, the general bus and scripted input, outside any
/// level host. Pieces are moved as a player moves them: a press on a piece, the pointer's way, a release.
/// </summary>
internal sealed class JigsawRig : IDisposable
{
    public static readonly string[] Events =
    [
        "JigsawBoardSlidingIn", "JigsawDecomposed", "PlayStartsForMiniGame", "PlaySfxLevelStart", "JigsawPieceDragged", "PopUpText",
        "JigsawPiecePlaced", "JigsawPieceDropped", "JigsawGameCleared", "SfxRemoveBoard", "JigsawFinishedRemoveBoard",
    ];

    public readonly TestHost Host;
    public readonly ScriptedInput Script = new();
    public readonly BusRecorder Bus;
    public readonly JigsawBoardManager Board;

    /// <summary>
    /// The board made from the template (or from <paramref name="pTemplate"/>), with puzzle <paramref name="pPuzzle"/>
    /// started unless it is negative. With <paramref name="pTouch"/> the rig plays with a finger alone (no pointer events).
    /// </summary>
    public JigsawRig(int pPuzzle = 0, bool pTouch = false, Prefab? pTemplate = null, ulong pSeed = 12345)
    {
        Touch = pTouch;
        Host = new TestHost(pSeed);
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Runtime.Input.Backend = Script;
        Host.Spawn<GameEventManagerNx>("Bus");
        Bus = new BusRecorder(Host.Runtime, Events);
        Board = (pTemplate ?? JigsawBoard.Template).Instantiate().GetComponent<JigsawBoardManager>()!;
        Host.Step();
        if (pPuzzle >= 0) Board.Init(pPuzzle);
    }

    public bool Touch { get; }

    public JigsawPuzzle Puzzle => Board.ActivePuzzle!.mPuzzle!;
    public PuzzleParent Parent => Board.ActivePuzzle!;
    public JigsawCutPiece Piece(int pIx) => Puzzle.Pieces[pIx];
    public double Now => Host.Runtime.Time.Time;

    /// <summary>Steps until the pieces are scattered and shown and play runs.</summary>
    public void RunToPlay()
    {
        Host.RunUntil(() => Board.mInit, 600);
        Host.StepSeconds(JigsawBoard.ScatterTime);
    }

    public Vector2 Screen(Vector2 pWorld) => Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);

    public static Vector2 WorldOf(SceneObject pObject) => new(pObject.Position.X, pObject.Position.Y);

    /// <summary>A point (world) where a press takes piece <paramref name="pIx"/>: its centre, or the first point of a grid over its cell that no other piece covers.</summary>
    public Vector2 GrabPoint(int pIx)
    {
        var aPiece = Piece(pIx);
        var aCentre = WorldOf(aPiece.Object);
        for (var y = 0; y <= 8; y++)
        {
            for (var x = 0; x <= 8; x++)
            {
                var aAt = aCentre + new Vector2((x % 2 == 0 ? x : -x - 1) * 6f, (y % 2 == 0 ? y : -y - 1) * 6f);
                if (ReferenceEquals(Puzzle.PieceAt(aAt), aPiece)) return aAt;
            }
        }
        throw new Xunit.Sdk.XunitException($"piece {pIx} lies under other pieces everywhere near its centre");
    }

    public void Press(Vector2 pWorld)
    {
        var aAt = Screen(pWorld);
        if (Touch) Script.TouchBegin(1, aAt);
        else Script.Press(PointerButton.Left, aAt);
        Host.Step();
    }

    public void MoveTo(Vector2 pWorld)
    {
        var aAt = Screen(pWorld);
        if (Touch) Script.TouchMove(1, aAt);
        else Script.MoveTo(aAt);
        Host.Step();
    }

    public void Release(Vector2 pWorld)
    {
        var aAt = Screen(pWorld);
        if (Touch) Script.TouchEnd(1, aAt);
        else Script.Release(PointerButton.Left, aAt);
        Host.Step();
        Host.Step(); // the bus delivers the release's events in the next frame
    }

    /// <summary>Takes piece <paramref name="pIx"/> and lets it go with its centre at <paramref name="pCentreWorld"/>.</summary>
    public void DragCentreTo(int pIx, Vector2 pCentreWorld)
    {
        var aGrab = GrabPoint(pIx);
        var aOffset = aGrab - WorldOf(Piece(pIx).Object);
        Press(aGrab);
        MoveTo(pCentreWorld + aOffset);
        Release(pCentreWorld + aOffset);
    }

    public Vector2 HomeWorld(int pIx) => Puzzle.Object.TransformPoint(Piece(pIx).Home);

    /// <summary>Drags piece <paramref name="pIx"/> onto its place.</summary>
    public void Place(int pIx) => DragCentreTo(pIx, HomeWorld(pIx));

    /// <summary>Drags piece <paramref name="pIx"/> well away from its place (a little along the scatter area it lies in).</summary>
    public void DropElsewhere(int pIx)
    {
        var aAt = WorldOf(Piece(pIx).Object);
        var aTo = aAt + new Vector2(0f, aAt.Y > 0f ? -40f : 40f);
        DragCentreTo(pIx, aTo);
    }

    /// <summary>The pieces not placed yet, in index order.</summary>
    public IEnumerable<int> Scattered => Enumerable.Range(0, Puzzle.Pieces.Count).Where(i => !Piece(i).IsPlaced);

    public int Count(string pName) => Bus.Events.Count(e => e.Name == pName);

    public List<object?> Payloads(string pName) => Bus.Events.Where(e => e.Name == pName).Select(e => e.Payload).ToList();

    public void Dispose() => Host.Dispose();
}
