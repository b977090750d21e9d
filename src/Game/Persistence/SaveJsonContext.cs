using System.Text.Json.Serialization;

namespace Inkguard.Game.Persistence;

/// <summary>The save file's JSON form, generated at build time: fields, compact, enums as numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CommonGameData))]
public partial class SaveJsonContext : JsonSerializerContext
{
}
