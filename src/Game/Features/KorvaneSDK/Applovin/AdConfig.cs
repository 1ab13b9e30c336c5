using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.KorvaneSDK;

/// <summary>The interstitial cadence, read from the remote parameter "ad_config".</summary>
public sealed class AdConfig
{
    public const long DefaultFirstInterstitialLevel = 3;
    public const long DefaultInterstitialInterval = 1;

    /// <summary>Levels to complete before interstitials start; -1 switches them off.</summary>
    public long first_interstitial_level = DefaultFirstInterstitialLevel;

    /// <summary>Decisions, the current one included, that must pass between two shows.</summary>
    public long interstitial_interval = DefaultInterstitialInterval;

    /// <summary>
    /// Fills a record from the JSON text; missing members keep their defaults, unknown ones are ignored.
    /// Null for an empty or malformed text, with the reason in <paramref name="error"/>.
    /// </summary>
    public static AdConfig? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return null;
        }
        try
        {
            var config = JsonSerializer.Deserialize(text, AdConfigJson.Default.AdConfig);
            if (config == null) error = "the text holds no object";
            return config;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdConfig))]
internal sealed partial class AdConfigJson : JsonSerializerContext;
