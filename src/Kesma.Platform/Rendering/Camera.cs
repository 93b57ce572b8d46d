using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's +z with +x to its right.
/// The projection maps that view straight to the window (x from the left, y from the bottom), so the world's
/// conventions hold on screen without a mirrored picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Designer] public float fieldOfView = 50f;
    [Designer] public float nearClip = 0.3f;
    [Designer] public float farClip = 600f;
    [Designer] public Color clearColor = Color.FromBytes(120, 190, 240);

    /// <summary>Draw the sky gradient of the ambiance rather than the flat clear colour.</summary>
    [Designer] public bool drawSky = true;

    static Camera? mainCache;
    static object? mainWorld;

    /// <summary>The first live camera of the loaded scenes; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            // A camera of an earlier host (tests start many) never counts for this one.
            if (mainCache != null && mainCache.isActiveAndEnabled && World.current != null && ReferenceEquals(mainWorld, World.current)) return mainCache;
            mainCache = null;
            mainWorld = World.current;
            if (World.current == null) return null;
            // The first in hierarchy order of the few live cameras, whatever order they came alive in.
            foreach (var c in SceneManager.GetSet<Camera>())
                if (mainCache == null || HierarchyOrder.Compare(c.transform, mainCache.transform) < 0) mainCache = c;
            return mainCache;
        }
    }

    public float aspect => Screen.width / (float)Math.Max(1, Screen.height);

    /// <summary>World to camera space: +x right, +y up, +z forward (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space with depth −1 (near) to 1 (far), as OpenGL expects.</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClip, farClip);

    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Window pixels (x from the left, y from the bottom) and, in z, the distance in front of the camera;
    /// a point behind the camera has a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), worldToClipMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.width, (ndcY * 0.5f + 0.5f) * Screen.height, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel (origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var x = (pixel.X / Screen.width * 2f - 1f) * tan * aspect;
        var y = (pixel.Y / Screen.height * 2f - 1f) * tan;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), transform.rotation));
        return (transform.position, dir);
    }

    // A camera coming live may stand before the one remembered as main: the next ask looks again. The
    // world's camera set is made here, with the scene, rather than by a run's first positional sound
    // long after warm-up (a headless run has no renderer asking every frame).
    protected override void OnEnabled()
    {
        mainCache = null;
        SceneManager.GetSet<Camera>();
    }

    protected override void OnDisabled()
    {
        if (mainCache == this) mainCache = null;
    }
}
