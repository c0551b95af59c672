using BenchmarkDotNet.Running;

// Named by a benchmark: the dev server this project uses brings a public Program of its own.
BenchmarkSwitcher.FromAssembly(typeof(GameFrameBench).Assembly).Run(args);
