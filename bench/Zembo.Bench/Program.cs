if (args.Length > 0 && args[0] == "window-play") return Zembo.Bench.Desktop.WindowPlayFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "play-frames") return Zembo.Bench.Casual.PlayFrameProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "startup") return Zembo.Bench.Startup.StartupRace.Run(args[1..]);
if (args.Length > 0 && args[0] == "chain") return await Zembo.Bench.Server.ChainBench.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "render-play") return Zembo.Bench.Desktop.PlaySceneDraw.Run(args[1..]);
if (args.Length > 0 && args[0] == "server-load") return await Zembo.Bench.Server.ServerLoad.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "server-ratios") return await Zembo.Bench.Server.ServerRatios.RunAsync(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
