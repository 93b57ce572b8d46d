using Kesma.Desktop.Cli;

namespace Kesma.Content.Tests.Cli;

public sealed class CodeWarmerTests
{
    [Fact]
    public async Task Warming_every_method_of_the_games_assemblies_ends_without_a_fault()
    {
        // A method the runtime refuses to prepare must be passed over, never fault the task a start runs.
        var warming = CodeWarmer.Start();
        await warming.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(warming.IsCompletedSuccessfully);
    }
}
