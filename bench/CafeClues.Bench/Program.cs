using CafeClues.Bench.Backend;

string what = args.Length > 0 ? args[0] : "";
switch (what)
{
    case "backend":
        return await BackendLoadBench.RunAsync(args[1..], Console.Out);
    default:
        Console.Error.WriteLine("Usage: CafeClues.Bench <bench> [options]");
        Console.Error.WriteLine("Benches:");
        Console.Error.WriteLine("  backend [--seconds S] [--concurrency N]   loopback load on the backend endpoints");
        return 2;
}
