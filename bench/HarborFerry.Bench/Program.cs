Console.WriteLine("benchmarks: not yet");
HarborFerry.Bench.SceneLoadBench.Run();
