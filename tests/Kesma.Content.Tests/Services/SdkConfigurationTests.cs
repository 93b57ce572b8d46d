/*
 * Checks the configuration the game ships with, then how the parser treats bad text. The first
 * test gathers the event tokens through the same lookups callers use and checks their number, form
 * and uniqueness, and the second expects one kind of error from Parse for several sorts of broken
 * input.
 */
using System.Text.RegularExpressions;
using Kesma.Content.Services;
using Kesma.Game.Economy;

namespace Kesma.Content.Tests.Services;

public sealed class SdkConfigurationTests
{
    [Fact]
    public void The_shipped_configuration_has_every_account_and_the_twenty_two_attribution_tokens()
    {
        var config = SdkConfiguration.current;
        Assert.All(new[] { config.keys.analyticsGameKey, config.keys.analyticsSecretKey, config.keys.socialAppId,
            config.keys.socialClientToken, config.attributionAppToken, config.attributionEnvironment }, v => Assert.False(string.IsNullOrWhiteSpace(v)));

        var wanted = new List<string?>();
        foreach (var deaths in new[] { 1, 5, 10, 15 }) wanted.Add(config.PlayerDeathToken(deaths));
        foreach (var type in Enum.GetValues<UpgradeableType>()) wanted.Add(config.UpgradeDoneToken(type));
        // Gold is left out because it has no token of its own, as the null check further down
        // confirms.
        foreach (var type in Enum.GetValues<ResourceType>().Where(r => r != ResourceType.Gold)) wanted.Add(config.ResourceTradedToken(type));

        // Four death counts plus one token per upgrade type and per resource except gold make 22,
        // so a new enum value fails here until the count and tokens follow.
        Assert.Equal(22, wanted.Count);
        // A missing token becomes empty text and fails the pattern.
        Assert.All(wanted, token => Assert.Matches(new Regex("^[a-z0-9]{6}$"), token ?? ""));
        Assert.Equal(22, wanted.Distinct().Count());
        // With 22 distinct tokens already found, an equal total leaves no room for an entry the
        // lookups do not reach.
        Assert.Equal(22, config.eventTokens.Count);
        Assert.Null(config.ResourceTradedToken(ResourceType.Gold));
        Assert.Null(config.PlayerDeathToken(2));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"analytics\":{\"gameKey\":\"a\",\"secretKey\":\"b\"},\"social\":{\"appId\":\"c\",\"clientToken\":\"d\"},\"attribution\":{\"appToken\":3}}")]
    public void A_malformed_configuration_is_one_clear_error(string text)
    {
        // Assert.Throws wants this exact type, so a JSON exception escaping from the parser would
        // fail the test.
        var error = Assert.Throws<InvalidDataException>(() => SdkConfiguration.Parse(text));
        Assert.StartsWith("The SDK configuration is malformed", error.Message);
    }
}
