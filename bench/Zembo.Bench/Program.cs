// SIGTERM and SIGINT end the run, its child processes and its servers (BenchStop).
Zembo.Bench.BenchStop.Listen();
try
{
    var code = await Run(args);
    // A run that saw its children ended may still come back normally (BenchmarkDotNet reports a failed build): it was stopped all the same.
    Zembo.Bench.BenchStop.ThrowIfRequested();
    return code;
}
catch (Exception) when (Zembo.Bench.BenchStop.Requested) // a stop ends children and waits: whatever failed after it, failed of it
{
    Zembo.Bench.BenchStop.RemoveFolders();
    Console.Error.WriteLine("bench: stopped before the end; the figures above are all it measured");
    return Zembo.Bench.BenchStop.StoppedExitCode;
}

static async Task<int> Run(string[] args)
{
    if (args.Length > 0 && args[0] == "window-play") return Zembo.Bench.Desktop.WindowPlayFrames.Run(args[1..]);
    if (args.Length > 0 && args[0] == "play-frames") return Zembo.Bench.Casual.PlayFrameProbe.Run(args[1..]);
    if (args.Length > 0 && args[0] == "startup") return Zembo.Bench.Startup.StartupRace.Run(args[1..]);
    if (args.Length > 0 && args[0] == "chain") return await Zembo.Bench.Server.ChainBench.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == "play-cost") return Zembo.Bench.Desktop.PlayCost.Run(args[1..]);
    if (args.Length > 0 && args[0] == "render-play") return Zembo.Bench.Desktop.PlaySceneDraw.Run(args[1..]);
    if (args.Length > 0 && args[0] == "server-load") return await Zembo.Bench.Server.ServerLoad.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == "server-writer") return await Zembo.Bench.Server.WriterCeiling.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == "server-money") return await Zembo.Bench.Server.MoneyLoad.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == "server-scale") return await Zembo.Bench.Server.ServerScale.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == "server-ratios") return await Zembo.Bench.Server.ServerRatios.RunAsync(args[1..]);
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
