/*
 * Takes a snapshot of device, screen and graphics readings from the current engine for the
 * device_spec_info event. ReqBase<TParams> creates it with new() while the record is being
 * constructed, so GameEngine.Current must be usable by then, and a pooled record keeps its first
 * readings.
 */
using System.Globalization;
using Pellory.Engine;

namespace Vantor.Analytics.Data;

/// <summary>The device's hardware and system, read once when the record is made; numbers as invariant text.</summary>
public sealed class DevicesInfo
{
    /// <summary>
    /// The field names become the JSON keys, in declaration order, so renaming or moving one
    /// changes what is sent.
    /// </summary>
    public string device_model;
    public string os_version;
    public string display_width;
    public string display_height;
    public string dpi;
    public string cpu_name;
    public string cpu_core;
    public string cpu_clock;
    public string system_memory;
    public string gpu_memory;
    public string gpu_name;
    public string gpu_version;
    public string gpu_max_texture_size;

    public DevicesInfo()
    {
        var engine = GameEngine.Current;
        var device = engine.Device;
        // Under a culture with a decimal comma, a fractional reading such as 1.5 would otherwise
        // become "1,5".
        var invariant = CultureInfo.InvariantCulture;
        device_model = device.Model;
        os_version = device.OperatingSystem;
        display_width = engine.Screen.Width.ToString(invariant);
        display_height = engine.Screen.Height.ToString(invariant);
        dpi = engine.Screen.Dpi.ToString(invariant);
        cpu_name = device.ProcessorType;
        cpu_core = device.ProcessorCount.ToString(invariant);
        cpu_clock = device.ProcessorFrequencyMHz.ToString(invariant);
        system_memory = device.SystemMemoryMB.ToString(invariant);
        gpu_memory = device.GraphicsMemoryMB.ToString(invariant);
        gpu_name = device.GraphicsDeviceName;
        gpu_version = device.GraphicsDeviceVersion;
        gpu_max_texture_size = device.MaxTextureSize.ToString(invariant);
    }
}
