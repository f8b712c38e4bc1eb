using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vantor.Guild.Net;

/// <summary>
/// The guild service's JSON form of the records: compact, keys in declaration order (a base record's
/// fields before those of the record derived from it), Hangul as it is.
/// A text never travels as null (a none text is written as "" and a null read as ""), and a nested
/// record or list is never left null, so callers can walk a reply without checks.
/// </summary>
internal static class GuildJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseFieldsFirst, NeverNull } },
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record that <paramref name="json"/> holds; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    // The serialiser writes a derived record's own fields before those it inherits; the wire wants
    // them as declared from the base down ("code" first, a guild's "join_status" last).
    private static void BaseFieldsFirst(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in type.Properties)
            if (property.AttributeProvider is MemberInfo { DeclaringType: { } declaring })
                property.Order = Depth(declaring);
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var at = type.BaseType; at is not null; at = at.BaseType) depth++;
        return depth;
    }

    private static void NeverNull(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in type.Properties)
        {
            if (property.PropertyType.IsValueType) continue;
            var fallback = property.PropertyType == typeof(string)
                ? () => string.Empty
                : CreateDefault(property.PropertyType);
            if (property.Get is { } get) property.Get = owner => get(owner) ?? fallback();
            if (property.Set is { } set) property.Set = (owner, value) => set(owner, value ?? fallback());
        }
    }

    private static Func<object?> CreateDefault(Type type) => () => Activator.CreateInstance(type);
}
