/*
 * Runs one benchmark per process: the first command-line word picks it, the words after it go to
 * that bench as its own options, and the number it returns becomes the exit code of the process.
 * The server benches are awaited, the others run to their end before the switch returns. Results
 * go to standard output, which each bench gets as a writer. The program also serves as its own
 * child process, since the memory bench starts it again under the name bare-window.
 */
using CafeClues.Bench.Board;
using CafeClues.Bench.Frame;
using CafeClues.Bench.Render;
using CafeClues.Bench.Server;
using CafeClues.Bench.Story;
using CafeClues.Bench.World;

// Without arguments the name matches no case, so a bare start ends in the usage text and exit code
// 2.
string what = args.Length > 0 ? args[0] : "";
switch (what)
{
    // Inside a case there is at least one argument, so the slice from 1 cannot fail; "backend"
    // alone passes an empty array, and the bench falls back on its defaults.
    case "backend":
        return await BackendLoadBench.RunAsync(args[1..], Console.Out);
    case "hello-serve":
        return await HelloServer.ServeAsync(args[1..], Console.Out);
    case "storm":
        return await ConnectionStormBench.RunAsync(args[1..], Console.Out);
    case "board":
        return BoardBench.Run(args[1..], Console.Out);
    case "astar":
        return AStarBench.Run(args[1..], Console.Out);
    case "location":
        return LocationBench.Run(args[1..], Console.Out);
    case "scene":
        return SceneBench.Run(args[1..], Console.Out);
    case "frame":
        return FrameBench.Run(args[1..], Console.Out);
    case "render":
        return RenderBench.Run(args[1..], Console.Out);
    case "startup":
        return StartupBench.Run(args[1..], Console.Out);
    case "window":
        return WindowBench.Run(args[1..], Console.Out);
    // MemoryBench starts this case by name in a process of its own and reads what it prints, so
    // the word here and the one there have to stay equal.
    case "bare-window":
        return BareWindow.Run(args[1..], Console.Out);
    case "memory":
        return MemoryBench.Run(args[1..], Console.Out);
    case "story":
        return StoryBench.Run(args[1..], Console.Out);
    // Names are compared exactly, so "Board" lands here as an unknown word does. The text goes to
    // standard error to keep standard output for results. The list is written by hand: a new case
    // needs its own line here, and hello-serve and bare-window run without being named.
    default:
        Console.Error.WriteLine("Usage: CafeClues.Bench <bench> [options]");
        Console.Error.WriteLine("Benches:");
        Console.Error.WriteLine("  astar [--pairs N]                         grid search on 256x256 and 1280x1280 nodes, 30 % blocked");
        Console.Error.WriteLine("  backend [--seconds S] [--concurrency N] [--db postgres://... [--instances 1,2,4] [--pin]]");
        Console.Error.WriteLine("                                            loopback load on the backend endpoints beside a bare Kestrel hello;");
        Console.Error.WriteLine("                                            with --db, instances on PostgreSQL behind nginx too");
        Console.Error.WriteLine("  storm [--connections N] [--flood N] [--seconds S]  idle-connection storm and request flood on a backend process");
        Console.Error.WriteLine("  location [--frames N] [--actors N]        headless update + draw list of a room with actors walking");
        Console.Error.WriteLine("  board [--frames N] [--merges N] [--file-settings]  full board: idle, drag and merge frames, time and bytes");
        Console.Error.WriteLine("  frame [--frames N]                        headless update + draw list of ~500 interface objects");
        Console.Error.WriteLine("  render [--frames N] [--window WxH] [--shots DIR]  the real renderer on the board and a text window (needs a display)");
        Console.Error.WriteLine("  startup [--runs N]                        start to first frame beside a bare raylib window (needs a display)");
        Console.Error.WriteLine("  memory [--at S]                           resident memory, heaps, threads and cores: board, location view, clip, bare window (needs a display)");
        Console.Error.WriteLine("  window [--seconds S]                      the real game past the tutorial, idle and dragging, and the opening clip: cores, frame times (needs a display)");
        Console.Error.WriteLine("  scene [--location NAME] [--frames N]      a shipped location from its file, every actor strolling");
        Console.Error.WriteLine("  story [--entries N]                       bytes and time of one entry into the story host's Lua");
        return 2;
}
