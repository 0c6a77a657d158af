using Client.Effects;
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using Client.Tests.UI;
using Tavra;

namespace Client.Tests.Effects;

/// <summary>
/// Effects on the resource layer's stub bundles: the one effect bundle "efx" holds "efx_null",
/// "efx_default" (bare controllers) and whatever a test adds with <see cref="AddEffect"/>; the main
/// state's messages are recorded. Frames are 1/60 s unless told otherwise.
/// </summary>
internal sealed class EffectFixture : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;
    public readonly ResourceFixture Res;
    public readonly RecordingScripts Scripts = new();
    private readonly List<object> _assets = new();

    /// <param name="bundles">Another bundle system than the stubs (the engine's, for bundles written as files).</param>
    public EffectFixture(bool withDefaults = true, IBundleSystem? bundles = null)
    {
        Res = new ResourceFixture(bundles: bundles);
        CEfxManager.IsActive = true;
        CMessageTranslator.getInstance().createLuaMsgDispatcher(Scripts);
        if (withDefaults)
        {
            AddEffect(CEfxManager.NullEffect);
            AddEffect(CEfxManager.DefaultEffect);
        }
        else Publish();
    }

    public static string BundlePath => CResourceManager.get_asset_path(CEfxManager.EffectBundle, CEfxManager.EffectBundle);

    public CEfxManager Manager => CEfxManager.getInstance();

    /// <summary>An effect of the bundle: a controller on the top object, set up by <paramref name="fill"/>
    /// before the copy wakes (children and components added there are in place when it does).</summary>
    public void AddEffect(string name, Action<SceneObject>? fill = null, Action<FXController>? controller = null)
    {
        _assets.Add(new StubTemplate(name, obj =>
        {
            obj.Active = false;
            fill?.Invoke(obj);
            var fx = obj.Add<FXController>();
            controller?.Invoke(fx);
            obj.Active = true;
        }));
        Publish();
    }

    private void Publish() => Res.Stub.Add(BundlePath, _assets.ToArray());

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public void Frames(int count, double seconds = Frame60) => Res.Frames(count, seconds);

    public List<string> MainDirect() => Scripts.Calls.Where(c => c.StartsWith("mainDirect:")).Select(c => c[11..]).ToList();

    public void Dispose()
    {
        CEfxManager.IsActive = true;
        Time.Scale = 1;
        CMessageTranslator.release();
        Res.Dispose();
    }
}

/// <summary>A component that records its hooks with the time its controller has lived.</summary>
internal sealed class ProbeEffect : BaseEffect
{
    public readonly List<string> Hooks = new();
    public FXController? Controller;
    public float LastResize = -1;

    private string When => Controller is null ? "" : "@" + Controller.m_flifeTime_buf.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    public override void onEffectPlay() => Hooks.Add("play" + When);

    public override void onEffectEnd() => Hooks.Add("end" + When);

    public override void resize(float size)
    {
        LastResize = size;
        Hooks.Add("resize:" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
