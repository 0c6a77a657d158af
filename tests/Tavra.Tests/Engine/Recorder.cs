/*
 * Turns engine callbacks into text such as "a.Frame" that tests can compare in order. Each
 * override passes its label to Note, which adds the entry to the static Calls list and then runs
 * the instance's OnCall.
 */
namespace Tavra.Tests.Engine;

/// <summary>A component that writes each callback it gets, with its object's name, to a shared list.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Shared by all instances, so the order across objects shows; tests that use it must run one
    /// after another.
    /// </summary>
    public static readonly List<string> Calls = [];

    public Action<Recorder, string>? OnCall { get; set; }

    private void Note(string what)
    {
        Calls.Add(Name + "." + what);
        // Runs after the entry is added, so callbacks set off by OnCall are listed behind it. An
        // exception from it escapes into the engine.
        OnCall?.Invoke(this, what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnabled() => Note("Enabled");
    protected override void Start() => Note("Start");
    protected override void OnFixedStep() => Note("Fixed");
    protected override void OnFrame() => Note("Frame");
    protected override void OnLateFrame() => Note("Late");
    protected override void OnDraw() => Note("Draw");
    protected override void OnGuiPass() => Note("Gui");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnDestroyed() => Note("Destroyed");
    protected override void OnAppPause(bool paused) => Note(paused ? "Paused" : "Resumed");
    protected override void OnAppQuit() => Note("Quit");
}
