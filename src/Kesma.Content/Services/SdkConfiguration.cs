using System.Text.Json;
using Kesma.Game.Economy;
using Kesma.Platform.Services;

namespace Kesma.Content.Services;

/// <summary>
/// The outside services' accounts and the attribution event tokens, read from the configuration file that
/// ships inside the content assembly (sdk-configuration.json beside this file), so no key is written in code.
/// </summary>
public sealed class SdkConfiguration
{
    public const string resourceName = "Kesma.Content.Services.sdk-configuration.json";

    static readonly Lazy<SdkConfiguration> shipped = new(() => Parse(ReadShippedText()));

    SdkConfiguration(SdkKeys keys, string attributionAppToken, string attributionEnvironment, IReadOnlyDictionary<string, string> eventTokens)
    {
        this.keys = keys;
        this.attributionAppToken = attributionAppToken;
        this.attributionEnvironment = attributionEnvironment;
        this.eventTokens = eventTokens;
    }

    /// <summary>The configuration this build ships with.</summary>
    public static SdkConfiguration current => shipped.Value;

    public SdkKeys keys { get; }
    public string attributionAppToken { get; }
    public string attributionEnvironment { get; }

    /// <summary>Attribution tokens by name: "playerDeath" + milestone, "upgradeDone" + type, "resourceTraded" + resource.</summary>
    public IReadOnlyDictionary<string, string> eventTokens { get; }

    /// <summary>The token of the 1st, 5th, 10th or 15th death; none for any other count.</summary>
    public string? PlayerDeathToken(int deaths) => eventTokens.GetValueOrDefault("playerDeath" + deaths);

    public string? UpgradeDoneToken(UpgradeableType type) => eventTokens.GetValueOrDefault("upgradeDone" + type);

    /// <summary>None for gold, which is what trades pay in.</summary>
    public string? ResourceTradedToken(ResourceType sold) => eventTokens.GetValueOrDefault("resourceTraded" + sold);

    /// <exception cref="InvalidDataException">The text is not a configuration of the expected shape.</exception>
    public static SdkConfiguration Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var analytics = root.GetProperty("analytics");
            var social = root.GetProperty("social");
            var attribution = root.GetProperty("attribution");
            var keys = new SdkKeys(
                Text(analytics, "gameKey"), Text(analytics, "secretKey"),
                Text(social, "appId"), Text(social, "clientToken"));
            var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var token in attribution.GetProperty("eventTokens").EnumerateObject())
                tokens[token.Name] = token.Value.GetString() ?? "";
            return new SdkConfiguration(keys, Text(attribution, "appToken"), Text(attribution, "environment"), tokens);
        }
        catch (Exception exception) when (exception is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"The SDK configuration is malformed: {exception.Message}", exception);
        }
    }

    static string Text(JsonElement element, string name) => element.GetProperty(name).GetString() ?? "";

    static string ReadShippedText()
    {
        using var stream = typeof(SdkConfiguration).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidDataException($"The SDK configuration '{resourceName}' is missing from the content assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
