using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// A perspective view from its object's transform. The main camera (tagged "MainCamera", or the first
/// enabled camera) is the one the window draws. Matrices are left-handed, row-vector, depth 0..1;
/// screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 400f;
    public Color backgroundColor { get; set; } = new(0.02f, 0.03f, 0.06f);

    /// <summary>Of several enabled cameras, the one with the highest depth is the one drawn.</summary>
    public float depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    public static Camera? main => World.Current.Rendering.MainCamera;

    public int pixelWidth => Math.Max(1, World.Input.ScreenWidth);
    public int pixelHeight => Math.Max(1, World.Input.ScreenHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Rotation.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>The far plane this camera draws to at a quality level (a low level draws less far).</summary>
    public float DrawFarPlane(RenderQuality quality) => MathF.Max(nearClipPlane * 2f, quality.FarPlane(farClipPlane));

    /// <summary>The view and projection the renderer culls and draws with at a quality level.</summary>
    public Matrix4x4 DrawViewProjection(RenderQuality quality) => worldToCameraMatrix *
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Rotation.Deg2Rad, aspect, nearClipPlane, DrawFarPlane(quality));

    /// <summary>Pixels from the bottom left; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * pixelWidth, (clip.Y / w * 0.5f + 0.5f) * pixelHeight, clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float x = screen.X / pixelWidth * 2f - 1f;
        float y = screen.Y / pixelHeight * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position + dir * nearClipPlane, dir);
    }

    /// <summary>The world point seen at a screen pixel (bottom-left origin) at view depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float x = screen.X / pixelWidth * 2f - 1f;
        float y = screen.Y / pixelHeight * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        return transform.TransformPoint(new Vector3(x * tan * aspect * screen.Z, y * tan * screen.Z, screen.Z));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(new Vector2(viewport.X * pixelWidth, viewport.Y * pixelHeight));

    protected internal override void OnEnable() => World.Rendering.AddCamera(this);
    protected internal override void OnDisable() => World.Rendering.RemoveCamera(this);
}

/// <summary>A half-line: where it starts and the unit direction it goes.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
