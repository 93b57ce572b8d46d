using System.Collections;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Toon = Kesma.Game.Framework.KesmaShaderUtilities.KesmaToonKeywords;

namespace Kesma.Game.Framework;

/// <summary>Switching materials between the toon variants and fading renderers.</summary>
public static partial class KesmaExtensions
{
    /// <summary>Only the shader changes; the material's queue and values stay.</summary>
    public static void SetKesmaShader(this Material material, KesmaShaderType shaderType)
    {
        switch (shaderType)
        {
            case KesmaShaderType.Transparent: material.shader = KesmaShaderUtilities.transparentShader; break;
            case KesmaShaderType.Opaque: material.shader = KesmaShaderUtilities.opaqueShader; break;
        }
    }

    /// <summary>
    /// Fades the renderer's alpha from where it is to <paramref name="to"/>, then calls back with the renderer.
    /// The fade belongs to the stage's game manager, so it ends with the stage even if the renderer is switched off.
    /// </summary>
    public static void Fade(this MeshRenderer renderer, float to, float duration, Action<MeshRenderer>? callback)
    {
        var from = renderer.material.GetFloat(Toon.alpha);
        GameManager.instance.StartRoutine(FadeRoutine(renderer, from, to, duration, callback));
    }

    public static IEnumerator FadeRoutine(this MeshRenderer renderer, float from, float to, float duration, Action<MeshRenderer>? callback)
    {
        var material = renderer.material;
        material.SetKesmaShader(KesmaShaderType.Transparent);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            // A renderer destroyed mid-fade has nothing left to fade or to call back about.
            if (renderer.IsDestroyed) yield break;
            material.SetFloat(Toon.alpha, from + (to - from) * Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Time.frameTime;
            yield return null;
        }
        material.SetFloat(Toon.alpha, to);
        if (to > 1f || KesmaUtilities.Approximately(to, 1f)) material.SetKesmaShader(KesmaShaderType.Opaque);
        yield return null;
        if (renderer.IsDestroyed) yield break;
        callback?.Invoke(renderer);
    }

    /// <summary>Removes a faded-out renderer: its object and its own material instance.</summary>
    public static void AfterFadingOut(this MeshRenderer renderer)
    {
        if (renderer.hasOwnMaterial) Material.Destroy(renderer.material);
        SceneObject.Destroy(renderer.sceneObject);
    }

    public static void FadeOutAndDestroy(this MeshRenderer renderer, float duration) => renderer.Fade(0f, duration, AfterFadingOut);
}
