using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A view into the scene. The main camera is the active one tagged "MainCamera" (else the first active one).
/// Looks along its forward (+z) axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    public static Camera? FindMain(GameHost host)
    {
        var scene = host.Scenes.Active;
        if (scene is null) return null;
        var tagged = scene.FindWithTag("MainCamera");
        var cam = tagged?.GetComponent<Camera>();
        if (cam is not null && cam.IsActiveAndEnabled) return cam;
        return FirstActive(scene);
    }

    /// <summary>The first active camera of the scene, parents before children, or null.</summary>
    public static Camera? FirstActive(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FirstActive(roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    static Camera? FirstActive(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.GetComponent<Camera>() is { IsActiveAndEnabled: true } c) return c;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstActive(children[i].SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A ray from the camera through a screen pixel (top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tan = MathF.Tan(FieldOfView * 0.5f * Rotation3.Deg2Rad);
        float nx = (screen.X / screenWidth * 2f - 1f) * tan * aspect;
        float ny = (1f - screen.Y / screenHeight * 2f) * tan;
        var local = Vector3.Normalize(new Vector3(nx, ny, 1f));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>Screen pixel of a world point; false when the point is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, int screenWidth, int screenHeight, out Vector2 screen)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        screen = default;
        if (local.Z <= NearClip) return false;
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float tan = MathF.Tan(FieldOfView * 0.5f * Rotation3.Deg2Rad);
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        screen = new Vector2((nx + 1f) * 0.5f * screenWidth, (1f - ny) * 0.5f * screenHeight);
        return true;
    }
}
