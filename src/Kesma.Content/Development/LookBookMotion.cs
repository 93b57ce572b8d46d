using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Keeps the look-book's samples moving so their effects show in any frame: a turn, a breathing fade of
/// the object's own material, a pulse through its property block.
/// </summary>
public sealed class LookBookMotion : Behaviour
{
    [Designer] public float spinDegreesPerSecond;
    [Designer] public bool fade;
    [Designer] public float fadeLow = 0.35f;
    [Designer] public bool pulse;
    [Designer] public Color pulseColor = Color.FromBytes(255, 60, 50).linear;

    MeshRenderer? target;
    readonly MaterialPropertyBlock block = new();

    protected override void OnFirstFrame() => target = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        var t = Time.gameTime;
        if (spinDegreesPerSecond != 0)
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinDegreesPerSecond * Time.frameTime * MathF.PI / 180f);
        if (target == null) return;
        if (fade)
        {
            // The renderer's own copy: the shared asset stays opaque for everyone else.
            var m = target.material;
            if (!m.shader.isTransparentVariant) m.shader = ToonShader.transparent;
            m.SetFloat(ToonShader.alpha, fadeLow + (1f - fadeLow) * (0.5f + 0.5f * MathF.Cos(t * 1.5f)) * 0.5f);
        }
        if (pulse)
        {
            block.SetFloat(ToonShader.pulse, 0.35f + 0.35f * MathF.Sin(t * 6f));
            block.SetColor(ToonShader.pulseColor, pulseColor);
            target.SetPropertyBlock(block);
        }
    }
}
