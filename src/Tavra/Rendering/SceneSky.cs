namespace Tavra;

/// <summary>
/// The scene's sky: a material drawn over the whole view of every camera that clears the screen to its
/// colour, before anything else that camera draws, without depth, so the scene stands in front of it. None
/// (the default) leaves the clear colour showing.
/// </summary>
public static class SceneSky
{
    private static Material? source;
    private static Material? drawn;
    private static int drawnVersion;
    private static readonly Dictionary<Camera, Mesh> Meshes = new();

    /// <summary>The sky material; null for none.</summary>
    public static Material? Material
    {
        get => source;
        set
        {
            source = value;
            drawn = null;
        }
    }

    internal static void Reset()
    {
        source = drawn = null;
        Meshes.Clear();
    }

    /// <summary>The draw of the sky for one camera, first in its pass; nothing without a sky or for a camera that keeps earlier pictures.</summary>
    internal static void Submit(DrawSubmitter submitter)
    {
        var camera = submitter.Camera;
        // Cameras drawing into textures (portraits, masks) keep their own clear colour: their pictures are laid over others.
        if (source is null || camera.ClearMode != CameraClearMode.Color || camera.TargetTexture is not null) return;
        // A copy of the material that sorts before every queue and neither tests nor writes depth.
        if (drawn is null || drawnVersion != source.Version)
        {
            drawn = new Material(source) { Name = source.Name + " (sky)", RenderQueue = 0, DepthTest = false, DepthWrite = false, Cull = CullMode.Off };
            drawnVersion = source.Version;
        }
        if (!Meshes.TryGetValue(camera, out var mesh))
        {
            foreach (var dead in Meshes.Keys.Where(c => !c.IsAlive()).ToArray()) Meshes.Remove(dead);
            mesh = new Mesh("sky", 4, 6) { Dynamic = true };
            Meshes[camera] = mesh;
        }
        float depth = camera.NearClip + (camera.FarClip - camera.NearClip) * 0.5f;
        Vector3 Corner(float x, float y) => camera.ViewportToWorld(new Vector3(x, y, depth));
        var white = new Color32(255, 255, 255, 255);
        mesh.Clear();
        mesh.AddQuad(
            new Vertex(Corner(0, 0), new Vector2(0, 0), white),
            new Vertex(Corner(0, 1), new Vector2(0, 1), white),
            new Vertex(Corner(1, 1), new Vector2(1, 1), white),
            new Vertex(Corner(1, 0), new Vector2(1, 0), white));
        mesh.Apply();
        submitter.Draw(mesh, 0, drawn, Matrix4x4.Identity, new DrawOrder(int.MinValue));
    }
}
