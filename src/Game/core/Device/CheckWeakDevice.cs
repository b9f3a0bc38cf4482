namespace Tessaril.Game.Core;

/// <summary>
/// Whether the machine is a low-end device, on which heavy effects are skipped. Keeps no state: every
/// query reads the device information again.
/// </summary>
public static class CheckWeakDevice
{
    /// <summary>System memory below this many MB makes a device weak.</summary>
    public const int MinMemory = 3200;

    /// <summary>Fewer processors than this make a device weak.</summary>
    public const int MinProcessors = 4;

    /// <summary>Low-end phone models; a model text that holds one of them (as written) is weak.</summary>
    private static readonly string[] WeakModels =
    [
        "realme C11", "RMX3063", "Redmi Go", "RMX2185", "Redmi 7", "realme C20", "Redmi 8A",
        "TECNO SPARK Go 2022", "TECNO KG5", "TECNO KG5h", "Motorola moto e(7)", "Motorola Lenovo K12",
        "moto e6s", "moto g(7) play", "Samsung Galaxy J6+", "Samsung Galaxy A02", "vivo 2015", "vivo 2015_21",
        "Vivo vivo 1906", "vivo 1904", "Vivo V2026", "Vivo V2026_21", "Vivo V2042", "vivo 1929",
        "T-Mobile REVVLRY", "HUAWEI P smart 2019", "HUAWEI nova lite 3", "HUAWEI Y9 Prime 2019", "Oppo A17",
        "Redmi 9A", "Redmi 10A", "Redmi 10A Sport", "Tecno TECNO POP 7",
    ];

    /// <summary>
    /// True for a listed model; otherwise true with less than 3200 MB of memory or fewer than 4 processors.
    /// Memory that is not known does not make a device weak. The setting "forceWeakDevice" makes any machine weak.
    /// </summary>
    public static bool IsDeviceWeak
    {
        get
        {
            var device = HostServices.Device;
            if (device == null) return false;
            if (device.ForceWeak) return true;
            if (IsDevicecModelWeak) return true;
            int memory = device.SystemMemorySize;
            int processors = device.ProcessorCount;
            if (RkDebug.IsShow) RkDebug.LogFormat("====> RAM[{0}]--CPU[{1}]", memory, processors);
            return (memory >= 0 && memory < MinMemory) || processors < MinProcessors;
        }
    }

    /// <summary>Whether the device's model is on the low-end list; logs the model and the answer.</summary>
    public static bool IsDevicecModelWeak
    {
        get
        {
            var model = HostServices.Device?.DeviceModel ?? "";
            bool weak = GetNotSupportedDevice(model);
            if (RkDebug.IsShow) RkDebug.LogFormat("Device Model-----[{0}]--Weak[{1}]", (object)model, weak);
            return weak;
        }
    }

    /// <summary>True when the model text holds one of the listed names (ordinal, case-sensitive).</summary>
    public static bool GetNotSupportedDevice(string _deviceModel)
    {
        if (string.IsNullOrEmpty(_deviceModel)) return false;
        foreach (var name in WeakModels)
            if (_deviceModel.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }
}
