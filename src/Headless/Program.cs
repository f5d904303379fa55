using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Game.Scenes;

// The headless host: runs the game's scenes with no window at the fixed step and prints what the console says.
//   Headless [--frames N] [--realtime]
var aFrames = 600;
var aRealTime = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aCount):
            aFrames = aCount;
            i++;
            break;
        case "--realtime":
            aRealTime = true;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: Headless [--frames N] [--realtime]");
            return 2;
    }
}

var aConsole = new DiagnosticConsole();
aConsole.LineWritten += static pLine =>
{
    var aWriter = pLine.Channel == ConsoleChannel.Error ? Console.Error : Console.Out;
    aWriter.WriteLine($"[{pLine.Channel}] {pLine.Text}");
};

using var aRuntime = new Runtime(new RuntimeOptions
{
    Console = aConsole,
    Seed = (ulong)Environment.TickCount64,
});
GameScenes.RegisterAll(aRuntime);
aRuntime.Scenes.Load(GameScenes.FirstScene);

var aClock = Stopwatch.StartNew();
for (var aFrame = 0; aFrame < aFrames; aFrame++)
{
    aRuntime.Step();
    if (!aRealTime) continue;
    var aDue = TimeSpan.FromSeconds((aFrame + 1) * (double)FrameTime.FixedStep);
    var aAhead = aDue - aClock.Elapsed;
    if (aAhead > TimeSpan.Zero) Thread.Sleep(aAhead);
}
Console.Out.WriteLine($"Stepped {aFrames} frames ({aFrames * FrameTime.FixedStep:0.00} s of game time) in {aClock.Elapsed.TotalMilliseconds:0} ms.");
return aRuntime.HookFailures == 0 ? 0 : 1;
