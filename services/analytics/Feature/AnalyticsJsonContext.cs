using System.Text.Json.Serialization;
using Vantor.Analytics.Data;

namespace Vantor.Analytics.Feature;

/// <summary>Compile-time JSON metadata for the event records: public fields, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ReqUserInfo))]
[JsonSerializable(typeof(ReqProgress))]
[JsonSerializable(typeof(ReqInappPurchase))]
[JsonSerializable(typeof(ReqPlayCount))]
[JsonSerializable(typeof(ReqLoadingProgress))]
[JsonSerializable(typeof(ReqSession))]
[JsonSerializable(typeof(DeviceSpecInfo))]
[JsonSerializable(typeof(ReqCustom))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
