using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Assets
{
    /// <summary>
    /// Build-time JSON metadata for the small settings records read with <see cref="AssetJson.ReadFile{T}"/>:
    /// hand-edited files, so comments and trailing commas pass and an unknown key is refused.
    /// </summary>
    [JsonSourceGenerationOptions(
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(string))]
    public sealed partial class SettingsJson : JsonSerializerContext;
}
