/*
 * Reads the deployment settings from JSON and checks them up front, so that Parse returns a config
 * only when each required text is present and not blank. Load reads the file and hands its text to
 * Parse, which fetches values by their path of property names: Text for the required ones,
 * OptionalText for remoteConfigSource, both through Walk. The first problem ends the parse with an
 * InvalidDataException from Problem, which names the field or line.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Services;

/// <summary>
/// The values a deployment sets and the program never holds: attribution tokens and environment, ad unit
/// identifiers, the privacy-policy address and where remote configuration comes from (config/deployment.json).
/// </summary>
public sealed class DeploymentConfig
{
    public const string RelativePath = "config/deployment.json";

    public required string AndroidToken { get; init; }
    public required string IosToken { get; init; }
    public required AttributionEnvironment Environment { get; init; }

    public required string AndroidBannerAdUnitId { get; init; }
    public required string AndroidInterstitialAdUnitId { get; init; }
    public required string AndroidRewardedAdUnitId { get; init; }
    public required string IosBannerAdUnitId { get; init; }
    public required string IosInterstitialAdUnitId { get; init; }
    public required string IosRewardedAdUnitId { get; init; }

    public required string PrivacyPolicyUrl { get; init; }

    /// <summary>A file path (already resolved against the assets folder) or an http(s) address; empty for none.</summary>
    public required string RemoteConfigSource { get; init; }

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads config/deployment.json; a bad file throws <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static DeploymentConfig Load(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, RelativePath);
        string text;
        try
        {
            text = Engine.GuardedFile.ReadAllText(path, 1 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file ends up here too, since FileNotFoundException is an IOException; the
            // original exception is kept as the inner one.
            throw new InvalidDataException($"{RelativePath}: cannot be read: {e.Message}", e);
        }
        return Parse(text, assetsDirectory);
    }

    /// <summary>
    /// Touches no file itself; assetsDirectory only serves to resolve a relative
    /// remoteConfigSource.
    /// </summary>
    public static DeploymentConfig Parse(string json, string assetsDirectory)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw Problem($"line {(e.LineNumber ?? 0) + 1}", "is not valid JSON: " + e.Message);
        }
        // The values are taken out as strings before the document is disposed, so the config stays
        // usable afterwards.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Problem("$", "must be an object");
            var environmentText = Text(root, "attribution", "environment");
            // Case is ignored, so "Production" matches, but surrounding spaces are not trimmed and
            // " production" is refused.
            var environment = environmentText.ToLowerInvariant() switch
            {
                "sandbox" => AttributionEnvironment.Sandbox,
                "production" => AttributionEnvironment.Production,
                _ => throw Problem("attribution.environment", $"must be \"sandbox\" or \"production\", not \"{environmentText}\""),
            };
            var privacy = Text(root, "privacyPolicyUrl");
            if (!IsHttpAddress(privacy)) throw Problem("privacyPolicyUrl", $"must be an http(s) address, not \"{privacy}\"");
            return new DeploymentConfig
            {
                AndroidToken = Text(root, "attribution", "androidToken"),
                IosToken = Text(root, "attribution", "iosToken"),
                Environment = environment,
                AndroidBannerAdUnitId = Text(root, "ads", "android", "banner"),
                AndroidInterstitialAdUnitId = Text(root, "ads", "android", "interstitial"),
                AndroidRewardedAdUnitId = Text(root, "ads", "android", "rewarded"),
                IosBannerAdUnitId = Text(root, "ads", "ios", "banner"),
                IosInterstitialAdUnitId = Text(root, "ads", "ios", "interstitial"),
                IosRewardedAdUnitId = Text(root, "ads", "ios", "rewarded"),
                PrivacyPolicyUrl = privacy,
                RemoteConfigSource = ResolveSource(OptionalText(root, "remoteConfigSource"), assetsDirectory),
            };
        }
    }

    /// <summary>An http(s) address is kept as it is; a relative path is taken from the assets folder.</summary>
    public static string ResolveSource(string source, string baseDirectory)
    {
        // Empty must return early: combined with the base directory it would become that
        // directory's path and no longer mean "none".
        if (source.Length == 0 || IsHttpAddress(source) || Path.IsPathRooted(source)) return source;
        // GetFullPath also folds "..": base "/game/assets" with "../remote.json" gives
        // "/game/remote.json".
        return Path.GetFullPath(Path.Combine(baseDirectory, source));
    }

    /// <summary>
    /// A relative path fails TryCreate or has another scheme, so it gives false. Uri lower-cases
    /// the scheme, so "HTTPS" is accepted as well.
    /// </summary>
    public static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string Text(JsonElement root, params string[] names)
    {
        // With required set, Walk throws rather than return null, which is what makes the
        // null-forgiving operator hold.
        var e = Walk(root, names, required: true)!.Value;
        if (e.ValueKind != JsonValueKind.String) throw Problem(string.Join('.', names), "must be a text");
        var s = e.GetString()!;
        // Trim only serves the blank check; the text is returned with its spaces, unlike in
        // OptionalText.
        if (s.Trim().Length == 0) throw Problem(string.Join('.', names), "must not be empty");
        return s;
    }

    private static string OptionalText(JsonElement root, params string[] names)
    {
        var e = Walk(root, names, required: false);
        // A missing property and an explicit JSON null both mean "not set"; any other non-text
        // value still throws.
        if (e == null || e.Value.ValueKind == JsonValueKind.Null) return "";
        if (e.Value.ValueKind != JsonValueKind.String) throw Problem(string.Join('.', names), "must be a text");
        return e.Value.GetString()!.Trim();
    }

    /// <summary>
    /// Follows the names down from root one object at a time and returns the last value without
    /// checking its type, which is left to the callers.
    /// </summary>
    private static JsonElement? Walk(JsonElement root, string[] names, bool required)
    {
        var e = root;
        var walked = new List<string>();
        foreach (var n in names)
        {
            walked.Add(n);
            // The fault lies with the parent, so the last name is dropped: if "ads" is a text,
            // looking up "android" reports "ads". Parse has already checked that root is an
            // object, so the range is not empty here. This throws for optional values too.
            if (e.ValueKind != JsonValueKind.Object) throw Problem(string.Join('.', walked.GetRange(0, walked.Count - 1)), "must be an object");
            // If a property appears twice in an object, TryGetProperty takes the last one.
            if (!e.TryGetProperty(n, out var next))
            {
                if (!required) return null;
                throw Problem(string.Join('.', walked), "is missing");
            }
            e = next;
        }
        return e;
    }

    private static InvalidDataException Problem(string field, string reason) => new($"{RelativePath}: {field}: {reason}");
}
