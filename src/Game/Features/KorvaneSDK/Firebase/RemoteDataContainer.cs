using System.Globalization;

namespace Game.KorvaneSDK.Firebase;

/// <summary>
/// The game's remotely configurable values, as text. Each public field stands for the remote parameter of the same
/// name; the asset (config/remote_defaults.json) gives the value that holds until a fetched one replaces it.
/// </summary>
public sealed class RemoteDataContainer
{
    public const string AssetMenuName = "Create RemoteDataContainer";
    public const string DefaultAssetName = "RemoteDataContainer";

    /// <summary>The ad cadence as JSON text: {"first_interstitial_level": 3, "interstitial_interval": 1}.</summary>
    public string ad_config = "";

    /// <summary>One public field of the container: its name selects the remote parameter.</summary>
    public sealed record Field(string Name, Type Type, Func<RemoteDataContainer, object?> Get, Action<RemoteDataContainer, object?> Assign)
    {
        /// <summary>The text converted to this field's type; throws with a message when it does not convert.</summary>
        public object? Convert(string text)
        {
            if (Type == typeof(string)) return text;
            if (Type == typeof(bool)) return bool.Parse(text);
            return System.Convert.ChangeType(text, Type, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The container's public fields in declaration order. A new field needs one line here.</summary>
    public static readonly IReadOnlyList<Field> Fields = new Field[]
    {
        new(nameof(ad_config), typeof(string), c => c.ad_config, (c, v) => c.ad_config = (string)v!),
    };

    /// <summary>A container holding the asset's values; names without a field are ignored.</summary>
    public static RemoteDataContainer FromDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        var container = new RemoteDataContainer();
        foreach (var field in Fields)
            if (defaults.TryGetValue(field.Name, out var text)) field.Assign(container, field.Convert(text));
        return container;
    }
}
