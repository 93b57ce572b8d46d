using System.Numerics;

namespace Kesma.Platform.Scenes;

/// <summary>
/// Builds a scene whole before anything in it comes alive: objects made through it (or with
/// <c>new SceneObject</c> while it builds) join the scene, and their creation steps run only when it is done.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Scene scene) => this.scene = scene;

    public Scene scene { get; }

    public SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var obj = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.transform.localPosition = position;
        return obj;
    }

    /// <summary>An object tree kept out of the scene, to be cloned at run time.</summary>
    public SceneObject Template(string name) => SceneObject.CreateTemplate(name);
}
