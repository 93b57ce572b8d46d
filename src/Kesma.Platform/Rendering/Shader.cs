using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A shader known by name. The platform only names shaders and their properties; the desktop backend
/// compiles the programs behind the names it knows and draws anything else in its missing-shader colour.
/// Property names become small integer identifiers once, so per-frame code never hashes strings.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> propertyNames = new();
    static readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    static readonly Dictionary<int, Vector4> globals = new();

    Shader(string name, int index)
    {
        this.name = name;
        this.index = index;
    }

    public string name { get; }

    /// <summary>A small dense number for the backend's tables.</summary>
    public int index { get; }

    /// <summary>Whether something already asked for the shader's transparent variant by the naming rule.</summary>
    public bool isTransparentVariant => name.EndsWith(transparentSuffix, StringComparison.Ordinal);

    public const string transparentSuffix = "-Transparent";

    /// <summary>The shader of that name; the same object every time. Unknown names still get one (drawn as missing).</summary>
    public static Shader Find(string name)
    {
        lock (shaders)
        {
            if (!shaders.TryGetValue(name, out var s))
            {
                s = new Shader(name, shaders.Count);
                shaders.Add(name, s);
            }
            return s;
        }
    }

    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (propertyIds.TryGetValue(name, out var id)) return id;
            id = propertyNames.Count;
            propertyNames.Add(name);
            propertyIds.Add(name, id);
            return id;
        }
    }

    public static string PropertyName(int id) => propertyNames[id];

    public static void SetGlobalVector(int id, Vector4 value) => globals[id] = value;
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => globals[id] = value.ToVector4();
    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => globals[id] = new Vector4(value, 0, 0, 0);
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static Vector4 GetGlobalVector(int id) => globals.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));
    public static Color GetGlobalColor(string name) => Color.FromVector4(GetGlobalVector(name));
    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;
    public static bool HasGlobal(int id) => globals.ContainsKey(id);

    /// <summary>Forgets every global value, as a fresh start of the game would.</summary>
    public static void ClearGlobals() => globals.Clear();

    public override string ToString() => $"Shader '{name}'";
}
