using System.Text.Json.Serialization;

namespace Vantor.Analytics.Data;

/// <summary>An event with its own parameter object, written after the base fields.</summary>
public abstract class ReqBase<TParams> : ReqBase where TParams : class, new()
{
    [JsonPropertyOrder(1)]
    public TParams event_params = new();

    protected ReqBase(string eventName) : base(eventName)
    {
    }

    internal override object? EventParams => event_params;
}
