using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Characters;

/// <summary>The parts of a built character that the stage wires its behaviours to.</summary>
public sealed record PlayerRig(SceneObject root, SceneObject animatorObject, Animator animator, Transform handSocket, IReadOnlyList<string> boneNames)
{
    /// <summary>The bone objects by name, for attaching colliders or effects to a limb.</summary>
    public Transform Bone(string name) =>
        root.transform.FindDeep(name) ?? throw new ArgumentException($"The character has no bone '{name}'.", nameof(name));
}
