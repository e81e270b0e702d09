Console.WriteLine("benchmarks: none yet");

if (args.Length > 0 && args[0] == "sound") Holdout.Bench.SoundBench.Run(args.Length > 1 ? args[1] : null);
