/*
 * Tells opaque from transparent; a field left unset reads Opaque, being zero.
 */
namespace Kesma.Game.Framework;

public enum KesmaShaderType
{
    Opaque = 0,
    Transparent = 1,
}
