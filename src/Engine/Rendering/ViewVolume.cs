using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// What a camera can see: its view pyramid between the near and far clip, as five inward planes through the
/// eye and a far distance. The window leaves out whatever lies wholly outside it (shapes, their shadows).
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 _eye, _forward, _left, _right, _top, _bottom;
    readonly float _near, _far;
    readonly bool _valid;

    ViewVolume(Vector3 eye, Vector3 forward, Vector3 left, Vector3 right, Vector3 top, Vector3 bottom, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
        _near = near;
        _far = far;
        _valid = true;
    }

    /// <summary>The camera's volume at a window's aspect (width over height).</summary>
    public static ViewVolume Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float halfV = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Rotation3.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(aspect, 1e-3f));
        float sv = MathF.Sin(halfV), cv = MathF.Cos(halfV), sh = MathF.Sin(halfH), ch = MathF.Cos(halfH);
        // Each side plane holds the eye; its normal points into the view.
        return new ViewVolume(t.Position, f,
            left: r * ch + f * sh, right: -r * ch + f * sh,
            top: -u * cv + f * sv, bottom: u * cv + f * sv,
            near: MathF.Max(0f, camera.NearClip), far: camera.FarClip);
    }

    /// <summary>False only when the sphere lies wholly outside; an unset volume sees everything.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!_valid) return true;
        var d = centre - _eye;
        float depth = Vector3.Dot(d, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        return Vector3.Dot(d, _left) >= -radius && Vector3.Dot(d, _right) >= -radius &&
               Vector3.Dot(d, _top) >= -radius && Vector3.Dot(d, _bottom) >= -radius;
    }
}
