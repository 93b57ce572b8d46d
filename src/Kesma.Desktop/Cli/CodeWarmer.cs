using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Work on spare threads while the window opens and the scene is built, so the first frames of play do not
/// pay for first uses: the JSON form of the building sites' save record, which the first frame reads and which
/// takes tens of milliseconds to work out the first time; the frame's hottest methods, which are marked for
/// full optimisation and so are never precompiled; and, when the game's code is plain IL (a Debug build),
/// a compile of all its methods. Generic methods and those that cannot be prepared are left to their first
/// call; nothing here can fail the start.
/// </summary>
/// <remarks>
/// Precompiled code runs about half as fast as the code the runtime re-optimises once a method has been called
/// often, and that takes the first second or two of play. The methods every frame spends most of its time in
/// are marked <see cref="MethodImplOptions.AggressiveOptimization"/>: compiled here, fully optimised, before
/// the first frame, they run at their steady speed from the start.
/// </remarks>
public static class CodeWarmer
{
    /// <summary>The assemblies whose methods may carry the mark; the rest of the game has none.</summary>
    static readonly Assembly[] markedAssemblies =
    [
        typeof(Kesma.Platform.Hosting.GameHost).Assembly,
        typeof(Kesma.Game.Framework.GameManager).Assembly,
    ];

    static readonly Assembly[] gameAssemblies =
    [
        typeof(Kesma.Platform.Hosting.GameHost).Assembly,
        typeof(Kesma.Game.Framework.GameManager).Assembly,
        typeof(Kesma.Content.GameScenes).Assembly,
    ];

    public static Task Start()
    {
        // Even the look at the image's headers waits for a file and a metadata reader: not on the caller's thread,
        // which is on its way to open the window.
        var hot = Task.Run(static () =>
        {
            if (!IsPrecompiled(gameAssemblies[0])) return;
            foreach (var assembly in markedAssemblies) Prepare(assembly, onlyMarked: true);
        });
        var rest = Task.Run(static () =>
        {
            PrepareSaveRecords();
            foreach (var assembly in gameAssemblies)
                if (!IsPrecompiled(assembly)) Prepare(assembly, onlyMarked: false);
        });
        return Task.WhenAll(hot, rest);
    }

    static void PrepareSaveRecords()
    {
        // A record with one level of one unit, so the types inside it are worked out too. Nothing is written.
        SaveUtility.Prepare(new SpendArea.SpenderProgressData
        {
            requirements = [new SpendArea.UpgradeRequirements { spendUnits = [new SpendUnit()] }],
        });
    }

    /// <summary>Whether the assembly's file carries ahead-of-time compiled code (a ReadyToRun image).</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        try
        {
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader is { } cor && cor.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <param name="onlyMarked">Only the methods marked for full optimisation, which a precompiled image leaves out.</param>
    static void Prepare(Assembly assembly, bool onlyMarked)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) continue;
                if (onlyMarked && !method.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization)) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception)
                {
                    // A method the runtime will not compile ahead (a P/Invoke stub, say) is compiled at its first call.
                }
            }
        }
    }
}
