using Tessaril.Engine.Core;

namespace Tessaril.Testing;

/// <summary>
/// A machine of a known class, so that heavy effects play in tests whatever machine runs them: 8 processors
/// and 8 GB unless a test says otherwise. The id, the model and the forced low-end class are the host's own.
/// </summary>
public sealed class TestDevice(IDeviceInfo inner) : IDeviceInfo
{
    public string UniqueIdentifier => inner.UniqueIdentifier;
    public string DeviceModel => inner.DeviceModel;
    public int SystemMemorySize { get; set; } = 8192;
    public int ProcessorCount { get; set; } = 8;
    public bool ForceWeak => inner.ForceWeak;
}
