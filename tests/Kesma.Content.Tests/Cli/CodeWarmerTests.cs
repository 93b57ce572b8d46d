using System.Reflection;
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

    [Fact]
    public void Every_method_marked_for_full_optimisation_is_one_the_warmer_compiles_before_play()
    {
        // A marked method is left out of the precompiled image; one the warmer passes over (generic, or in a
        // generic type) would be compiled on the game thread at its first call, in the middle of play.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var marked = new[] { typeof(Kesma.Platform.Hosting.GameHost).Assembly, typeof(Kesma.Game.Framework.GameManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            .Where(m => m.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization))
            .ToList();
        Assert.NotEmpty(marked);
        Assert.All(marked, m => Assert.False(m.ContainsGenericParameters || m.IsAbstract, $"{m.DeclaringType}.{m.Name} cannot be compiled ahead of its first call"));
    }

    public static TheoryData<string, bool> Assemblies => new()
    {
        // The runtime's own library ships compiled ahead of time; the build the tests run is plain IL.
        { "runtime library", true },
        { "a plain build of the game", false },
        { "an assembly with no file", false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Precompiled_code_is_told_from_plain_IL_by_the_assemblys_own_file(string which, bool precompiled)
    {
        var assembly = which switch
        {
            "runtime library" => typeof(object).Assembly,
            "a plain build of the game" => typeof(Kesma.Platform.Hosting.GameHost).Assembly,
            _ => InMemoryAssembly(),
        };
        Assert.Equal(precompiled, CodeWarmer.IsPrecompiled(assembly));
    }

    static Assembly InMemoryAssembly() =>
        System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("kesma-nowhere"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
}
