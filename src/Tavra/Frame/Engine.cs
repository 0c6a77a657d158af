namespace Tavra;

/// <summary>
/// The engine is one per process. <see cref="Reset"/> starts it afresh: no objects, no scenes
/// registered, an empty active scene, time at zero on the given clock. Tests call it before each case.
/// </summary>
public static class Engine
{
    /// <summary>
    /// Forgets every object, routine, delayed call, scene and log hook, and starts time at zero.
    /// </summary>
    /// <param name="time">The clock (the system clock when null).</param>
    /// <param name="random">The random source (a fresh unseeded one when null).</param>
    public static void Reset(ITimeSource? time = null, IRandomSource? random = null)
    {
        World.Reset();
        RoutineRunner.Reset();
        DelayedCalls.Reset();
        EngineLog.Reset();
        Time.Reset(time);
        EngineRandom.Use(random);
        Scenes.Reset();
        WalkGrid.Reset();
        ContentHandOver.Reset();
        AssetBundle.Reset();
        FrameDriver.Reset();
        Input.Reset();
        Gui.Reset();
        SceneLight.Reset();
        SceneSky.Reset();
        Audio.Reset();
        DeviceCapabilities.Reset();
        ParticleMeshTable.Reset();
    }
}
