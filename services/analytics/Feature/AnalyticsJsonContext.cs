using System.Text.Json.Serialization;
using Vantor.Analytics.Data;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Compile-time JSON metadata for the event records: public fields, in declaration order. The parameter
/// classes share the nested name Params, so each is named here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ReqUserInfo))]
[JsonSerializable(typeof(ReqProgress))]
[JsonSerializable(typeof(ReqInappPurchase))]
[JsonSerializable(typeof(ReqPlayCount))]
[JsonSerializable(typeof(ReqLoadingProgress))]
[JsonSerializable(typeof(ReqSession))]
[JsonSerializable(typeof(DeviceSpecInfo))]
[JsonSerializable(typeof(ReqCustom))]
[JsonSerializable(typeof(ReqUserInfo.Params), TypeInfoPropertyName = "ReqUserInfoParams")]
[JsonSerializable(typeof(ReqProgress.Params), TypeInfoPropertyName = "ReqProgressParams")]
[JsonSerializable(typeof(ReqInappPurchase.Params), TypeInfoPropertyName = "ReqInappPurchaseParams")]
[JsonSerializable(typeof(ReqPlayCount.Params), TypeInfoPropertyName = "ReqPlayCountParams")]
[JsonSerializable(typeof(ReqLoadingProgress.Params), TypeInfoPropertyName = "ReqLoadingProgressParams")]
[JsonSerializable(typeof(ReqSession.Params), TypeInfoPropertyName = "ReqSessionParams")]
[JsonSerializable(typeof(DevicesInfo))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
