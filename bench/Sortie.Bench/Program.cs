using BenchmarkDotNet.Running;

// "cube-pictures DIR" saves a frame of each drawing path instead of measuring.
if (args is ["cube-pictures", var folder])
    Sortie.Bench.Rendering.CubeDrawBenchmark.SavePictures(folder);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
