/*
 * Sets up cameras and sprites so that world units equal screen pixels, then composes a frame into
 * a RecordingBackend whose calls tests can inspect. Tests create the scene first and call Record
 * last, since it composes whatever exists at that moment.
 */
namespace Tavra.Tests.Rendering;

/// <summary>Small builders for composing frames headless.</summary>
internal static class RenderTestScene
{
    /// <summary>An orthographic camera that maps world x, y to screen pixels (the screen is 1280x720 headless).</summary>
    public static Camera PixelCamera(float depth = 0, int mask = -1, string name = "camera")
    {
        var camera = new SceneObject(name).Add<Camera>();
        camera.Orthographic = true;
        // The size is half the view's height, so with the camera at the screen's centre the view
        // starts at world (0, 0).
        camera.OrthographicSize = Application.ScreenHeight / 2f;
        camera.NearClip = 0.1f;
        camera.Transform.Position = new Vector3(Application.ScreenWidth / 2f, Application.ScreenHeight / 2f, -10);
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    public static SpriteRenderer Sprite(string name, Texture texture, Vector3 position, int sorting = 0, int layer = 0, Transform? parent = null, Material? material = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        if (parent is not null) obj.Transform.SetParent(parent, false);
        // Set after parenting, so the given position is in world space whatever the parent's
        // transform.
        obj.Transform.Position = position;
        var sprite = obj.Add<SpriteRenderer>();
        // One pixel per unit with a centred pivot: a 2x2 texture at (100, 100) covers 99 to 101 on
        // both axes.
        sprite.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 1, default, name);
        sprite.SortingOrder = sorting;
        // Assigned as shared, because reading Material would make a copy.
        if (material is not null) sprite.SharedMaterial = material;
        return sprite;
    }

    public static RecordingBackend Record()
    {
        var backend = new RecordingBackend();
        backend.Render(new RenderComposer().Compose());
        return backend;
    }
}
