using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Inkguard.Game.Persistence;

/// <summary>
/// The JSON utility of the stored records: one compact line, members in field order. Reading
/// matches members by name (case-sensitive), skips unknown ones and leaves missing ones at their
/// zero; text that is not JSON of the type yields nothing.
/// </summary>
public static class GameDataJson
{
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>());

    public static bool TryRead<T>(string text, [NotNullWhen(true)] out T? value)
    {
        try
        {
            value = JsonSerializer.Deserialize(text, TypeInfo<T>());
            return value is not null;
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>() =>
        SaveJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a stored record type; add it to {nameof(SaveJsonContext)}.");
}
