/*
 * Times GZipStreamUtil.DecompressToDirectory on the bundle that ShippedConfiguration supplies. The
 * configuration is created in the setup and disposed in the cleanup, so neither counts towards the
 * measured time.
 */
using BenchmarkDotNet.Attributes;
using Quillrush.Utilities;

namespace Quillrush.Benchmarks;

/// <summary>Unpacking the shipped configuration bundle, as every install does.</summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    private ShippedConfiguration _shipped = null!;

    [GlobalSetup]
    public void GlobalSetup() => _shipped = new ShippedConfiguration();

    [GlobalCleanup]
    public void GlobalCleanup() => _shipped.Dispose();

    [Benchmark(Description = "Unpack the shipped bundle")]
    public bool Unpack() => GZipStreamUtil.DecompressToDirectory(_shipped.BundlePath, _shipped.TempPath("unpacked"), null);
}
