/*
 * Exercises the scene root and the two kinds of engine singleton that live in the scene: one kept
 * in the scene Scenes.Kept, one parented to the root. The root is reached through static fields,
 * so the tests build it with MakeRoot inside a CoreFixture and check those fields as it wakes and
 * is destroyed. Singletons are followed through lookup, creation, freeing, loss of their root and
 * a call from another thread.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class EngineObjectTests
{
    public sealed class Manager : Component
    {
    }

    public sealed class RootManager : Component
    {
    }

    private sealed class Scaler(float width, float height) : IScreenFitScaler
    {
        public float ReferenceWidth => width;
        public float ReferenceHeight => height;
        /// <summary>
        /// Starts at -1, which no case expects, so a 0 or 1 read later must have been written by
        /// the root.
        /// </summary>
        public float MatchWidthOrHeight { get; set; } = -1;
    }

    private static CRoot MakeRoot(params IScreenFitScaler[] scalers)
    {
        // Stays inactive until scalers and cameras are assigned, because the root does its fitting
        // when it wakes. Activating it earlier would let it wake with nothing to fit.
        var obj = new SceneObject("Root", active: false);
        var root = obj.Add<CRoot>();
        root.ArrCanvasScalers.AddRange(scalers);
        root.TavraGUICamera = new SceneObject("UI Camera").Add<Camera>();
        root.TavraGUICamera.OrthographicSize = 2f;
        root.UIEffectMaskCamera = new SceneObject("Mask Camera").Add<Camera>();
        obj.Active = true;
        return root;
    }

    /// <summary>
    /// The reference shape is 1280 / 720 = 1.778. A wider screen, 2340 / 1080 = 2.167, gives match
    /// 1; a narrower one, 1024 / 768 = 1.333, gives 0, and so does an equal one.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1280, 720, 0f)]
    public void TheRootFitsItsScalersWhenItWakes(int width, int height, float match)
    {
        using var fixture = new CoreFixture(withPackage: false);
        Application.SetScreenSize(width, height);
        var scaler = new Scaler(1280, 720);
        var root = MakeRoot(scaler);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        // The mask camera's size is the GUI camera's size times the aspect: 2 × 2340 / 1080 =
        // 4.3333 in the first case.
        Assert.Equal(2f * width / height, root.UIEffectMaskCamera!.OrthographicSize, 4);
        Assert.Same(root, CRoot._root);
        Assert.Same(root.Owner, CRoot.RootGameObject);
        Assert.Same(Scenes.Kept, root.Owner.Scene);
        // The screen size is static, so the default goes back for the tests that follow.
        Application.SetScreenSize(Application.DefaultScreenWidth, Application.DefaultScreenHeight);
    }

    [Fact]
    public void AddChildNeedsALiveRoot()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // These statics can outlive an earlier test's root; clearing them gives the state in which
        // no root exists.
        CRoot._root = null;
        CRoot._transform = null;
        CRoot._gameobject = null;
        var loose = new SceneObject("loose");
        CRoot.AddChild(loose);
        Assert.Null(loose.Transform.Parent);

        var root = MakeRoot();
        loose.Transform.Position = new Vector3(1, 2, 3);
        CRoot.AddChild(loose);
        // The cast picks the SceneObject overload; a null child must be ignored without throwing.
        CRoot.AddChild((SceneObject?)null);
        Assert.Same(root.Transform, loose.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), loose.Transform.Position);

        // Children go down with the root and the static transform reads null at once, with no
        // frame step in between.
        root.DestoryRoot();
        Assert.False(loose.IsAlive());
        Assert.Null(CRoot.RootTransform);
        var later = new SceneObject("later");
        CRoot.AddChild(later);
        Assert.Null(later.Transform.Parent);
    }

    [Fact]
    public void AGoSingletonTakesTheSceneComponentWithoutTheCallback()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The component exists before the first lookup, so getInstance has to find it and must not
        // call back: the callback is for newly made instances.
        var present = new SceneObject("placed").Add<Manager>();
        int callbacks = 0;
        Assert.Same(present, CGoSingleton<Manager>.getInstance(_ => callbacks++));
        Assert.Equal(0, callbacks);
        CGoSingleton<Manager>.freeInstance(true);
        // Whether the freed object is gone is checked only after a frame has passed.
        FrameDriver.Step();
        Assert.False(present.IsAlive());

        // With nothing left in the scene, the singleton makes its own object, names it after the
        // type, keeps it across scenes and calls back once.
        var made = CGoSingleton<Manager>.getInstance(_ => callbacks++);
        Assert.Equal(1, callbacks);
        Assert.Equal("Manager", made.Owner.Name);
        Assert.Same(Scenes.Kept, made.Owner.Scene);
        Assert.Same(made, CGoSingleton<Manager>.getInstance());
        CGoSingleton<Manager>.freeInstance(false);
    }

    [Fact]
    public void ARootSingletonLivesUnderTheRootAndIsMadeAnewAfterIt()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var root = MakeRoot();
        var first = CRootGoSingleton<RootManager>.getInstance();
        Assert.Same(root.Transform, first.Transform.Parent);
        Assert.Equal("RootManager", first.Owner.Name);

        // The singleton dies with its root while its holder was never told to free it. The next
        // call must notice the dead instance and make another under the new root.
        root.DestoryRoot();
        Assert.False(first.IsAlive());
        var root2 = MakeRoot();
        var second = CRootGoSingleton<RootManager>.getInstance();
        Assert.NotSame(first, second);
        Assert.Same(root2.Transform, second.Transform.Parent);

        // Switched on before the free, because the message with the instance id is read back from
        // the log file.
        DebugConsole.setActive(true);
        CRootGoSingleton<RootManager>.freeInstance(true);
        Assert.Contains("Error: free Instance" + second.InstanceId, CoreFixture.TakeFileLines());
    }

    [Fact]
    public void EngineSingletonsRefuseOtherThreads()
    {
        using var fixture = new CoreFixture(withPackage: false);
        Exception? error = null;
        var thread = new Thread(() =>
        {
            // Caught inside the thread, since an exception that escapes a thread ends the process.
            // Join then makes the stored error visible to the test.
            try { CGoSingleton<Manager>.getInstance(); }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
