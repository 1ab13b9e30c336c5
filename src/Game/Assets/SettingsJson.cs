using System.Text.Json.Serialization;

namespace Game.Assets;

/// <summary>
/// Build-time JSON readers and writers for the game's own small records, so nothing is looked up by reflection
/// at run time. The reading options (comments, trailing commas, unknown keys refused) are AssetJson's.
/// </summary>
[JsonSerializable(typeof(string))]
public sealed partial class SettingsJson : JsonSerializerContext;
