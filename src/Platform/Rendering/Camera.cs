using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// A view of the world along its object's forward (+z). Screen points are in pixels from the
/// bottom-left corner with z the distance in metres along the camera's forward.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower one.</summary>
    public float depth;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>When false the camera keeps the picture of lower cameras and only clears depth (overlay views).</summary>
    public bool clearWithSky = true;
    /// <summary>
    /// An overlay camera draws over the cameras below it (give it a higher depth and no sky), without the
    /// sun's shadow map, and is the only kind that sees the <see cref="Layers.Overlay"/> layer: other
    /// cameras leave that layer out whatever their mask. It is never the main camera.
    /// </summary>
    public bool overlay;

    /// <summary>The layers this camera draws: its mask, less the overlay layer unless it is an overlay camera.</summary>
    public int DrawnLayers => overlay ? cullingMask : cullingMask & ~(1 << Layers.Overlay);

    private Material? _replacement;
    private string? _replacementTag;
    private bool _renderOnce;

    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current._cameras;
            Camera? first = null;
            foreach (var c in cams)
            {
                if (c == null || !c.IsActiveAndEnabled || c.overlay) continue;
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The enabled cameras of the active scene (a new array).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in RenderWorld.Current._cameras)
                if (c != null && c.IsActiveAndEnabled) list.Add(c);
            return list.ToArray();
        }
    }

    /// <summary>The part of the frame this camera draws into, normalised: x, y from the bottom-left, then width and height.</summary>
    public Vector4 rect = new(0, 0, 1, 1);

    /// <summary>The viewport rectangle clamped to the frame.</summary>
    public Vector4 ClampedRect
    {
        get
        {
            float x = Math.Clamp(rect.X, 0, 1), y = Math.Clamp(rect.Y, 0, 1);
            float w = Math.Clamp(rect.Z, 0, 1 - x), h = Math.Clamp(rect.W, 0, 1 - y);
            return new Vector4(x, y, MathF.Max(w, 1e-4f), MathF.Max(h, 1e-4f));
        }
    }

    // the frame of the engine this camera's scene belongs to
    private DisplaySize Screen => SceneObject.Scene.Engine?.Display ?? Engine.TryCurrent?.Display ?? new DisplaySize();

    public int pixelWidth => Math.Max(1, (int)MathF.Round(ClampedRect.Z * Screen.Width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(ClampedRect.W * Screen.Height));
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The material that replaces the materials of objects tagged <see cref="ReplacementTag"/> (of all objects when the tag is empty).</summary>
    public Material? ReplacementMaterial => _replacement;
    public string? ReplacementTag => _replacementTag;

    /// <summary>Drawn on its own this frame even when disabled (set by <see cref="RenderWithShader"/>).</summary>
    public bool RenderRequested => _renderOnce;

    public void SetReplacementShader(Material? replacement, string? tag)
    {
        _replacement = replacement;
        _replacementTag = tag;
    }

    public void ResetReplacementShader()
    {
        _replacement = null;
        _replacementTag = null;
    }

    /// <summary>Draws this camera once in this frame with the replacement for tagged objects.</summary>
    public void RenderWithShader(Material? replacement, string? tag)
    {
        SetReplacementShader(replacement, tag);
        _renderOnce = true;
    }

    /// <summary>Called by the back-end after it drew a one-off render.</summary>
    public void ConsumeRenderRequest()
    {
        if (!_renderOnce) return;
        _renderOnce = false;
    }

    /// <summary>True when a renderer on this object should be drawn with the replacement material.</summary>
    public bool UsesReplacementFor(SceneObject obj) =>
        _replacement is not null && (string.IsNullOrEmpty(_replacementTag) || obj.CompareTag(_replacementTag));

    // ---- matrices ----
    /// <summary>World to camera space (left-handed, +z forward); scale of the camera object is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var pos = Transform.Position;
            var m = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
            m.Translation = Vector3.Transform(-pos, Quaternion.Inverse(rot));
            return m;
        }
    }

    /// <summary>Camera space to OpenGL clip space (row vectors: clip = v * P); depth maps near..far to -1..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        float n = MathF.Max(nearClipPlane, 1e-4f), f = MathF.Max(farClipPlane, n + 1e-3f);
        var p = new Matrix4x4();
        if (orthographic)
        {
            float h = MathF.Max(orthographicSize, 1e-4f), w = h * aspectRatio;
            p.M11 = 1f / w;
            p.M22 = 1f / h;
            p.M33 = 2f / (f - n);
            p.M43 = -(f + n) / (f - n);
            p.M44 = 1f;
        }
        else
        {
            float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            p.M11 = t / aspectRatio;
            p.M22 = t;
            p.M33 = (f + n) / (f - n);
            p.M34 = 1f;
            p.M43 = -2f * f * n / (f - n);
        }
        return p;
    }

    public Matrix4x4 ViewProjection(float aspectRatio) => worldToCameraMatrix * ProjectionMatrix(aspectRatio);

    // ---- conversions ----
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, worldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            float h = orthographicSize;
            x = c.X / (h * aspect);
            y = c.Y / h;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            x = c.X / (z * t * aspect);
            y = c.Y / (z * t);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, c.Z);
    }

    /// <summary>Pixels of the whole frame from its bottom-left corner (the camera's rect included).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = ClampedRect;
        return new Vector3(r.X * Screen.Width + v.X * pixelWidth, r.Y * Screen.Height + v.Y * pixelHeight, v.Z);
    }

    private Vector2 ScreenToViewport(float x, float y)
    {
        var r = ClampedRect;
        return new Vector2((x - r.X * Screen.Width) / pixelWidth, (y - r.Y * Screen.Height) / pixelHeight);
    }

    /// <summary>The world point at a viewport point whose z is the distance along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        Vector3 c;
        if (orthographic)
            c = new Vector3(x * orthographicSize * aspect, y * orthographicSize, viewport.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
            c = new Vector3(x * t * aspect * viewport.Z, y * t * viewport.Z, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewport(screen.X, screen.Y);
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (orthographic)
        {
            var o = new Vector3(x * orthographicSize * aspect, y * orthographicSize, nearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dirCam = new Vector3(x * t * aspect, y * t, 1f);
        var origin = Transform.Position + Vector3.Transform(dirCam * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dirCam, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(ScreenToViewport(screen.X, screen.Y), 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The six planes of the view volume (normals inward: dot(n, p) + d &gt;= 0 inside).</summary>
    public void GetFrustumPlanes(float aspectRatio, Span<Plane> planes) => PlanesFromMatrix(ViewProjection(aspectRatio), planes);

    /// <summary>The six clip planes of a row-vector view-projection matrix (normals inward).</summary>
    public static void PlanesFromMatrix(in Matrix4x4 m, Span<Plane> planes)
    {
        // rows of the column-vector form are the columns of the row-vector matrix
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    private static Plane Normalize(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float l = n.Length();
        return l < 1e-12f ? new Plane(n, v.W) : new Plane(n / l, v.W / l);
    }

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public static bool BoxInFrustum(ReadOnlySpan<Plane> planes, in Bounds b)
    {
        Vector3 c = b.Center, e = b.Extents;
        foreach (var p in planes)
        {
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, c) + p.D < -r) return false;
        }
        return true;
    }

    // cameras stay listed while disabled so a one-off render request still reaches the back-end
    protected override void OnCreate() => RenderWorld.Add(RenderWorld.Of(SceneObject.Scene)._cameras, this);

    protected override void OnDestroyed() => RenderWorld.Of(SceneObject.Scene)._cameras.Remove(this);
}
