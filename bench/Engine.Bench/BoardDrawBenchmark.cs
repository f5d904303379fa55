using BenchmarkDotNet.Attributes;
using Web.Hosting;

namespace Engine.Bench;

/// <summary>
/// The draw of a settled board of the busiest level (<see cref="BoardBenchmark.BusiestLevel"/>, about 380 pictures a
/// frame): the draw list alone, and the browser host's encoding of that list for WebGL2 (quads and batches) and for
/// canvas 2D, each on the same finished list.
/// </summary>
[MemoryDiagnoser]
public class BoardDrawBenchmark
{
    private Runtime mRuntime = null!;
    private readonly DrawEncoder mEncoder = new();
    private readonly DrawEncoder mFresh = new() { CarriesKeptRuns = false };
    private readonly NoTexts mTexts = new();

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard(pLevel: BoardBenchmark.BusiestLevel);
        mRuntime.StepFrames(60);
        // Every text sent once and every array at its working size.
        for (var i = 0; i < 4; i++)
        {
            mEncoder.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
            mEncoder.Encode(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
            mFresh.Encode(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
            mFresh.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public int DrawList()
    {
        mRuntime.Drawing.BuildFrame();
        return mRuntime.Drawing.Frame.Count;
    }

    /// <summary>The draw list visiting every live source, as it did before kept sources were carried over.</summary>
    [Benchmark]
    public int DrawListVisitingEverySource()
    {
        mRuntime.Drawing.KeepsWorld = false;
        mRuntime.Drawing.BuildFrame();
        mRuntime.Drawing.KeepsWorld = true;
        return mRuntime.Drawing.Frame.Count;
    }

    [Benchmark]
    public int EncodeQuads() => mEncoder.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts).Quads.Count;

    /// <summary>The WebGL2 encoding writing every quad afresh (the carried runs not copied).</summary>
    [Benchmark]
    public int EncodeQuadsWritingEvery() => mFresh.EncodeQuads(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts).Quads.Count;

    [Benchmark]
    public int EncodeCommands() => mEncoder.Encode(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts).Count;

    /// <summary>The canvas 2D encoding writing every command afresh (the carried runs not copied).</summary>
    [Benchmark]
    public int EncodeCommandsWritingEvery() => mFresh.Encode(mRuntime.Drawing.Frame, mRuntime.Drawing, mTexts).Count;

    private sealed class NoTexts : ITextSink
    {
        public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns) { }
    }
}
