using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Bench;

/// <summary>The low-end device test as an effect asks it: the machine's own device information, debug log off.</summary>
[MemoryDiagnoser, MedianColumn]
public class DeviceClassBench
{
    private GameTestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(logToFile: false, captureLog: false);
        // The machine's own information: the memory file is read at the first query only.
        _host.Host.Device = new LocalDeviceInfo(_host.Dir, () => _host.Host.Settings);
        _ = CheckWeakDevice.IsDeviceWeak;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Is_device_weak() => CheckWeakDevice.IsDeviceWeak;
}
