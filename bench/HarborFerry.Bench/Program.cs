Console.WriteLine("benchmarks: not yet");
HarborFerry.Bench.PhysicsStepBenchmark.RunAndPrint(args);
