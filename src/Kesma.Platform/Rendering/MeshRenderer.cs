using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Renderers share their material asset until one
/// reads <see cref="material"/>, which gives it its own copy; a property block overrides values for this
/// renderer only, without a copy.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Designer] public Mesh? mesh;
    [Designer] public Material? sharedMaterial;

    /// <summary>
    /// Never moves once the scene is built: the backend may merge it with other static renderers into a few
    /// big meshes. Its look may still change (that rebuilds the merge); moving it will not show.
    /// </summary>
    [Designer] public bool isStatic;

    Material? instance;
    readonly PropertySet block = new();

    // The resolved values and what they were resolved from, so an unchanged renderer costs no lookups.
    ToonValues cached;
    Material? cachedMaterial;
    int cachedMaterialVersion = -1;
    int cachedBlockVersion = -1;

    public MeshRenderer Use(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        sharedMaterial = material;
        StaticChanged();
        return this;
    }

    /// <summary>
    /// Goes up whenever a static renderer comes, goes, or is given another mesh, material or property block
    /// through this class; a backend that merges static renderers rebuilds when it moves (or when one of the
    /// merged meshes or materials changes its own version), and otherwise need not look at them again.
    /// </summary>
    public static int staticVersion { get; private set; }

    void StaticChanged()
    {
        if (isStatic) staticVersion++;
    }

    protected override void OnEnabled() => StaticChanged();
    protected override void OnDisabled() => StaticChanged();

    /// <summary>This renderer's own material, copied from the shared one the first time it is asked for.</summary>
    public Material material
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                var source = sharedMaterial ?? new Material(ToonShader.opaque);
                instance = new Material(source);
                sharedMaterial = instance;
                StaticChanged();
            }
            return instance;
        }
        set
        {
            instance = value;
            sharedMaterial = value;
            StaticChanged();
        }
    }

    /// <summary>Whether this renderer already has its own material instance.</summary>
    public bool hasOwnMaterial => instance != null && !instance.IsDestroyed && ReferenceEquals(instance, sharedMaterial);

    /// <summary>Copies the block's values in; later changes to the block need another call.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null) block.Clear();
        else block.CopyFrom(properties.values);
        StaticChanged();
    }

    /// <summary>Fills <paramref name="properties"/> with this renderer's overrides.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties) => properties.values.CopyFrom(block);

    public bool hasPropertyBlock => !block.isEmpty;

    /// <summary>The mesh's box in world space.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    /// <summary>Moves each time <see cref="values"/> had to be worked out again.</summary>
    public int valuesVersion { get; private set; }

    /// <summary>The toon values this renderer draws with now (material overridden by the block).</summary>
    public ref readonly ToonValues values
    {
        get
        {
            var m = sharedMaterial;
            if (m == null)
            {
                cached = default;
                return ref cached;
            }
            if (!ReferenceEquals(m, cachedMaterial) || m.version != cachedMaterialVersion || block.version != cachedBlockVersion)
            {
                cached = ToonValues.Resolve(m, block.isEmpty ? null : block);
                cachedMaterial = m;
                cachedMaterialVersion = m.version;
                cachedBlockVersion = block.version;
                valuesVersion++;
            }
            return ref cached;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance != null) Material.Destroy(instance);
    }
}
