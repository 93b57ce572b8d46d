using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Compiles the game's own methods on a spare thread while the window opens and the scene is built, so the
/// first frames of play run compiled code instead of each waiting for the compiler at its first call (the
/// first seconds of a windowed walk otherwise hold its slowest updates). Generic methods and those that
/// cannot be prepared are left to their first call; nothing here can fail the start.
/// </summary>
public static class CodeWarmer
{
    public static Task Start() => Task.Run(static () =>
    {
        foreach (var assembly in new[]
        {
            typeof(Kesma.Platform.Hosting.GameHost).Assembly,
            typeof(Kesma.Game.Framework.GameManager).Assembly,
            typeof(Kesma.Content.GameScenes).Assembly,
        })
        {
            Prepare(assembly);
        }
    });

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
