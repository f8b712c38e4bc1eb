using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Pellory.Engine.Settings;

namespace Pellory.Engine.Device;

/// <summary>
/// What the application knows of the device it runs on. Values are read from the machine once;
/// each one is settable, so tests and hosts can stand in for another device.
/// </summary>
public sealed class DeviceInfo
{
    private readonly Dictionary<TextureFormat, bool> _textureFormats = new()
    {
        // A desktop GPU decodes DXT and, through its GL driver, ETC2; ASTC needs a mobile GPU.
        [TextureFormat.Astc4x4] = false,
        [TextureFormat.Etc2Rgba8] = true,
        [TextureFormat.Dxt5] = true,
    };

    private NetworkReachability? _reachability;

    public DeviceInfo(string deviceIdPath)
    {
        UniqueIdentifier = ReadOrCreateIdentifier(deviceIdPath);
        Model = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") is { Length: > 0 } product
            ? product
            : $"Desktop ({RuntimeInformation.OSArchitecture})";
        OperatingSystem = RuntimeInformation.OSDescription;
        ProcessorCount = Environment.ProcessorCount;
        (ProcessorType, ProcessorFrequencyMHz) = ReadProcessor();
        SystemMemoryMB = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        SystemLanguage = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    }

    /// <summary>Stable per installation: made once and kept in the engine's data folder.</summary>
    public string UniqueIdentifier { get; set; }

    public string Model { get; set; }

    public string OperatingSystem { get; set; }

    public string ProcessorType { get; set; }

    public int ProcessorCount { get; set; }

    public int ProcessorFrequencyMHz { get; set; }

    public int SystemMemoryMB { get; set; }

    /// <summary>The graphics device; filled in by the window, "none" without one.</summary>
    public string GraphicsDeviceName { get; set; } = "none";

    public string GraphicsDeviceVersion { get; set; } = "none";

    public int GraphicsMemoryMB { get; set; }

    public int MaxTextureSize { get; set; }

    /// <summary>The system's language as a two-letter ISO 639-1 code, "ko" for Korean.</summary>
    public string SystemLanguage { get; set; }

    /// <summary>
    /// How the network can be reached: through a local-area network when a network interface other
    /// than loopback is up, otherwise not at all; a set value replaces the detection.
    /// </summary>
    public NetworkReachability NetworkReachability
    {
        get => _reachability ?? Detect();
        set => _reachability = value;
    }

    public bool SupportsTextureFormat(TextureFormat format) => _textureFormats.GetValueOrDefault(format);

    public void SetTextureFormatSupport(TextureFormat format, bool supported) => _textureFormats[format] = supported;

    private static NetworkReachability Detect()
    {
        try
        {
            var up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            return up ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private static string ReadOrCreateIdentifier(string path)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } stored) return stored;
        }
        catch (IOException) { }
        var created = Guid.NewGuid().ToString();
        try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(created)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.EngineLog.Warning($"Device identifier could not be stored at {path}: {e.Message}");
        }
        return created;
    }

    private static (string Type, int FrequencyMHz) ReadProcessor()
    {
        var type = RuntimeInformation.ProcessArchitecture.ToString();
        var frequency = 0;
        try
        {
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    var colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    var name = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (name == "model name" && type == RuntimeInformation.ProcessArchitecture.ToString()) type = value;
                    else if (name == "cpu MHz" && frequency == 0 && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                        frequency = (int)Math.Round(mhz);
                }
        }
        catch (IOException) { }
        return (type, frequency);
    }

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
