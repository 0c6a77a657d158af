namespace Tavra;

/// <summary>A scene being read from its bundle on a worker: progress, then the builder of its objects or an error.</summary>
internal sealed class ScenePreparation
{
    private volatile bool ready;
    private volatile float progress;

    public bool IsReady => ready;

    /// <summary>Share of the scene's bytes read and checked (to 0.6), then 0.9 once its document is read.</summary>
    public float Progress => progress;

    public string? Error { get; private set; }

    /// <summary>Makes the scene's objects; they go to the scene being built.</summary>
    public Action<Scene> Build { get; private set; } = _ => { };

    public void Report(float value) => progress = value;

    public void Finish(Action<Scene>? build, string? error)
    {
        if (build != null) Build = build;
        Error = error;
        ready = true;
    }
}

/// <summary>The scenes of open bundles, by name: what <see cref="Scenes.Load(string, SceneLoadMode)"/> finds first.</summary>
internal static class SceneBundles
{
    /// <summary>Starts reading the named scene from the first open bundle that holds it; null when none does.</summary>
    public static ScenePreparation? Prepare(string name)
    {
        var bundle = AssetBundle.AllOpen.FirstOrDefault(b => b.Find(name, AssetKind.Scene) != null);
        if (bundle is null) return null;
        var preparation = new ScenePreparation();
        Task.Run(() =>
        {
            try
            {
                var document = bundle.ReadScene(name, preparation.Report);
                preparation.Report(0.9f);
                preparation.Finish(_ => TemplateBuilder.Build(document, bundle, parent: null), null);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                preparation.Finish(null, e is InvalidDataException or InvalidOperationException or IOException ? e.Message : e.GetType().Name + ": " + e.Message);
            }
        });
        return preparation;
    }
}
