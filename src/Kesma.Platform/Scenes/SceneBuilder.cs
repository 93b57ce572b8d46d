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

    /// <summary>
    /// Has an object that the scene starts switched off created with the scene, not when it is first switched
    /// on: once every object of the scene is created, it is switched on and off again (its components are
    /// created, enabled and disabled) before the first frame. Its first frame comes when it is next active.
    /// For things that sleep until the player comes near, so that waking them makes nothing. An object that is
    /// active by then, or under a switched-off parent, is left as it is.
    /// </summary>
    public void CreateAsleep(SceneObject sleeping) => scene.createdAsleep.Add(sleeping);

    /// <summary>An object tree kept out of the scene, to be cloned at run time.</summary>
    public SceneObject Template(string name) => SceneObject.CreateTemplate(name);
}
