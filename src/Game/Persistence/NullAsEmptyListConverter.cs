/*
 * Converts a list to and from a JSON array element by element, taking the element's metadata from
 * the caller's options so both directions use the same settings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Inkguard.Game.Persistence;

/// <summary>Writes an absent list as [] and reads null as a new empty list.</summary>
public sealed class NullAsEmptyListConverter<T> : JsonConverter<List<T>?>
{
    /// <summary>
    /// Without this the serializer would handle null itself and call neither method for it.
    /// </summary>
    public override bool HandleNull => true;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return new List<T>();
        // GameDataJson.TryRead catches this and rejects the whole record.
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array, found {reader.TokenType}");
        var info = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        var list = new List<T>();
        // Deserialize stops on the element's last token, so the next Read reaches another element
        // or the closing bracket.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(JsonSerializer.Deserialize(ref reader, info)!);
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T>? value, JsonSerializerOptions options)
    {
        var info = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        writer.WriteStartArray();
        if (value is not null)
            foreach (var item in value) JsonSerializer.Serialize(writer, item, info);
        writer.WriteEndArray();
    }
}
