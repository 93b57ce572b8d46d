using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Work on a spare thread while the window opens and the scene is built, so the first frames of play do not
/// pay for first uses: the JSON form of the building sites' save record, which the first frame reads and which
/// takes tens of milliseconds to work out the first time; and, when the game's code is plain IL (a Debug build),
/// a compile of its methods, which a precompiled (Release) build does not need. Generic methods and those that
/// cannot be prepared are left to their first call; nothing here can fail the start.
/// </summary>
public static class CodeWarmer
{
    static readonly Assembly[] gameAssemblies =
    [
        typeof(Kesma.Platform.Hosting.GameHost).Assembly,
        typeof(Kesma.Game.Framework.GameManager).Assembly,
        typeof(Kesma.Content.GameScenes).Assembly,
    ];

    public static Task Start() => Task.Run(static () =>
    {
        PrepareSaveRecords();
        foreach (var assembly in gameAssemblies)
            if (!IsPrecompiled(assembly)) Prepare(assembly);
    });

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

    static void Prepare(Assembly assembly)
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
