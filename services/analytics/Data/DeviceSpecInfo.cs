/*
 * Sends the DevicesInfo readings as the event_params of a device_spec_info event.
 */
namespace Vantor.Analytics.Data;

public sealed class DeviceSpecInfo() : ReqBase<DevicesInfo>("device_spec_info");
