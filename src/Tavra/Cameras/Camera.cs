namespace Tavra;

/// <summary>
/// A camera as a model: how it projects the world, which part of the screen (or of its target) it
/// fills, what it clears and which layers it draws. The backend reads it; the maths here is what
/// hit tests and UI placement use, so the two agree.
///
/// Spaces: view space has the camera at the origin looking along +z. Viewport space runs from (0, 0)
/// at the bottom left to (1, 1) at the top right of the camera's view. Screen space is pixels of the
/// screen (or target) from the bottom left. In both, z is the depth in world units along the
/// camera's forward axis.
/// </summary>
[KeepLiveList]
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private Rect viewport = new(0f, 0f, 1f, 1f);

    /// <summary>True for an orthographic projection, false for perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>The vertical field of view of the perspective projection, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The part of the screen (or target) the camera fills, in viewport units; kept within (0, 0)-(1, 1).</summary>
    public Rect Viewport
    {
        get => viewport;
        set => viewport = Rect.FromMinMax(
            MathUtil.Clamp01(value.XMin), MathUtil.Clamp01(value.YMin),
            MathUtil.Clamp01(value.XMax), MathUtil.Clamp01(value.YMax));
    }

    /// <summary>Cameras draw in increasing depth: a higher depth draws on top.</summary>
    public float Depth { get; set; }

    /// <summary>One bit a layer; the camera draws objects whose layer bit is set. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Color;
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>When set, the camera draws everything it takes with this one material (GPU-skinned draws
    /// with its shader's skinned variant, so they keep their pose).</summary>
    public Material? ReplacementMaterial { get; set; }

    /// <summary>Draws this camera now, into its target (or the screen), with its image passes; nothing
    /// headless without a backend. Not while a frame is composed.</summary>
    public void Render() => RenderComposer.RenderAtOnce(this);

    /// <summary>The size in pixels of what the camera draws into: its target, or the screen.</summary>
    public Vector2 TargetSize => TargetTexture is { } target
        ? new Vector2(target.Width, target.Height)
        : new Vector2(Application.ScreenWidth, Application.ScreenHeight);

    /// <summary>The camera's viewport in pixels of its target.</summary>
    public Rect PixelRect
    {
        get
        {
            Vector2 size = TargetSize;
            return new Rect(viewport.X * size.X, viewport.Y * size.Y, viewport.Width * size.X, viewport.Height * size.Y);
        }
    }

    /// <summary>Width over height of the pixel rect (1 when it has no height).</summary>
    public float Aspect
    {
        get
        {
            Rect pixels = PixelRect;
            return pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>True when the camera draws objects of that layer.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and <= 31 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World space to view space (scale of the camera's object ignored).</summary>
    public Matrix4x4 WorldToView => Matrix4x4.Trs(Transform.Position, Transform.Rotation, Vector3.One).Inverse;

    /// <summary>View space to clip space.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            float aspect = Aspect;
            if (!Orthographic) return Matrix4x4.Perspective(FieldOfView, aspect, NearClip, FarClip);
            float halfHeight = OrthographicSize;
            float halfWidth = halfHeight * aspect;
            return Matrix4x4.Orthographic(-halfWidth, halfWidth, -halfHeight, halfHeight, NearClip, FarClip);
        }
    }

    /// <summary>World space to clip space: projection after view.</summary>
    public Matrix4x4 WorldToClip => Projection * WorldToView;

    /// <summary>A world point in viewport units, z its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 view = Transform.Rotation.Inverse() * (world - Transform.Position);
        float depth = view.Z;
        float x, y;
        if (Orthographic)
        {
            x = view.X / (OrthographicSize * Aspect);
            y = view.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.DegToRad * 0.5f);
            x = view.X / (depth * tan * Aspect);
            y = view.Y / (depth * tan);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at a viewport point, z its depth in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewportPoint)
    {
        float depth = viewportPoint.Z;
        float x = viewportPoint.X * 2f - 1f;
        float y = viewportPoint.Y * 2f - 1f;
        float halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathUtil.DegToRad * 0.5f);
        var view = new Vector3(x * halfHeight * Aspect, y * halfHeight, depth);
        return Transform.Position + Transform.Rotation * view;
    }

    /// <summary>A world point in pixels of the target from its bottom left, z its depth.</summary>
    public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    /// <summary>The world point at a screen point, z its depth in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint) => ViewportToWorld(ScreenToViewport(screenPoint));

    public Vector3 ScreenToViewport(Vector3 screenPoint)
    {
        Rect pixels = PixelRect;
        float x = pixels.Width > 0f ? (screenPoint.X - pixels.X) / pixels.Width : 0f;
        float y = pixels.Height > 0f ? (screenPoint.Y - pixels.Y) / pixels.Height : 0f;
        return new Vector3(x, y, screenPoint.Z);
    }

    public Vector3 ViewportToScreen(Vector3 viewportPoint)
    {
        Rect pixels = PixelRect;
        return new Vector3(pixels.X + viewportPoint.X * pixels.Width, pixels.Y + viewportPoint.Y * pixels.Height, viewportPoint.Z);
    }

    /// <summary>
    /// The ray from the near plane through a viewport point: from the eye outwards for perspective,
    /// along the forward axis for orthographic.
    /// </summary>
    public Ray RayThroughViewport(Vector2 viewportPoint)
    {
        Vector3 onNear = ViewportToWorld(new Vector3(viewportPoint.X, viewportPoint.Y, NearClip));
        Vector3 direction = Orthographic ? Transform.Rotation * Vector3.Forward : onNear - Transform.Position;
        return new Ray(onNear, direction);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray RayThroughScreen(Vector2 screenPoint) =>
        RayThroughViewport(ScreenToViewport(new Vector3(screenPoint.X, screenPoint.Y, 0f)));

    /// <summary>The first enabled camera, in drawing order, whose object is tagged "MainCamera"; null when none is.</summary>
    public static Camera? Main
    {
        get
        {
            // The first of All that is tagged, found without building the sorted list (read every frame).
            Camera? best = null;
            var cameras = LiveComponents<Camera>.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera camera = cameras[i];
                if (camera.Tag != MainCameraTag) continue;
                if (best is null || camera.Depth < best.Depth || (camera.Depth == best.Depth && camera.Transform.TreeOrder < best.Transform.TreeOrder)) best = camera;
            }
            return best;
        }
    }

    /// <summary>
    /// Every enabled camera on an active object in the loaded scenes, in drawing order: by depth, then in
    /// tree order. Read from the live list of cameras (no walk of the scenes); a new list each call.
    /// </summary>
    public static List<Camera> All
    {
        get
        {
            var cameras = new List<Camera>(LiveComponents<Camera>.Items);
            cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Transform.TreeOrder.CompareTo(b.Transform.TreeOrder));
            return cameras;
        }
    }
}
