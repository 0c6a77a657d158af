using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>
/// The resource layer on a stepped virtual clock: a core fixture, the root object with
/// "Root/CModuleManager", the legacy pool with its bags, the modules initialised, and a bundle
/// loader. Frames move the clock one fixed step (0.02 s) each unless told otherwise.
/// </summary>
internal sealed class ResourceFixture : IDisposable
{
    public readonly CoreFixture Core;
    public readonly SceneObject Root;
    public readonly CModuleManager Modules;
    public readonly StubBundles Stub = new();

    public ResourceFixture(bool withPackage = false, IBundleSystem? bundles = null)
    {
        Core = new CoreFixture(withPackage);
        CAssetBundleDataManager.Bundles = bundles ?? Stub;
        // Zip handles of the thread are opened on the test's own package.
        CoreServices.FileChecker = new PackageFileChecker();
        CSingleton<CDatatPoolManager>.freeInstance();
        GlobalConfigure.OPEN_STREAM_ASSET = false;
        GlobalConfigure.CensusAsset = false;
        GlobalConfigure.PlayerLevel = 1;
        Modules = global::Tests.Shared.ModuleRoot.Start(out var root);
        Root = root;
    }

    public VirtualTimeSource Clock => Core.Clock;
    public CSourcePool Pool => Modules.SourcePool!;
    public CSourceCounter Counter => Modules.SourceCounter!;
    public CBundleSourceManager Loader => CBundleSourceManager.getInstance();
    public CAssetBundleDataManager Cache => CAssetBundleDataManager.getInstance();

    /// <summary>Runs frames, moving the clock by <paramref name="seconds"/> before each.</summary>
    public void Frames(int count, double seconds = 0.02)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(seconds);
            FrameDriver.Step();
        }
    }

    /// <summary>Runs frames until the condition holds: at most <paramref name="limit"/> frames, or more while
    /// less than <see cref="RealGrace"/> has passed. The engine's bundle work runs on the thread pool, so a
    /// frame that leaves it unmet also lets a millisecond of real time pass, and a loaded machine's pool may
    /// need more frames than the limit to deliver.</summary>
    public void FramesUntil(Func<bool> done, int limit = 5000)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (i < limit || real.Elapsed < RealGrace) && !done(); i++)
        {
            Frames(1);
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), $"the condition did not come true in {limit} frames and {RealGrace.TotalSeconds} s");
    }

    private static readonly TimeSpan RealGrace = TimeSpan.FromSeconds(10);

    /// <summary>Moves the clock without running a frame.</summary>
    public void Wait(double seconds) => Clock.Advance(seconds);

    public void Dispose()
    {
        Modules.Release();
        CResourcePool.getInstance().release();
        CResourcePool.NewGarbagebag = CResourcePool.Garbagebag = CResourcePool.CantSeeBag = CResourcePool.SourceBag = null;
        CResourcePool.timerGCRate = 15f;
        if (Root.IsAlive()) Root.DestroyNow();
        CAssetBundleDataManager.Bundles = null;
        (CoreServices.FileChecker as PackageFileChecker)?.Release();
        CoreServices.FileChecker = new PackageFileChecker();
        CSingleton<CDatatPoolManager>.freeInstance();
        GlobalConfigure.OPEN_STREAM_ASSET = false;
        GlobalConfigure.CensusAsset = false;
        GlobalConfigure.PlayerLevel = 1;
        // The legacy pool's pass leaves its console track.
        DebugConsole.m_dicMsgTrackInfo.Clear();
        DebugConsole.m_msg_track_info = "";
        CoreServices.ResourceWatch = null;
        Core.Dispose();
    }
}
