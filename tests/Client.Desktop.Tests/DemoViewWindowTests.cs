using Client.UI;
using Tavra.Canvas;

namespace Client.Desktop.Tests;

/// <summary>The sample content's demo view, packed, opened on a screen canvas, with the message box over
/// it: the box's dim backdrop over the view takes the clicks, the box's button answers.</summary>
[Trait("Category", "Window")]
public sealed class DemoViewWindowTests : EngineWindow
{
    private const int Width = 1280, Height = 720;
    private static readonly Color Background = new(0.09f, 0.16f, 0.24f);
    private static readonly Color ButtonColor = new(0.20f, 0.62f, 0.36f);
    private static readonly Color TitleColor = new(0.98f, 0.86f, 0.35f);
    private static readonly Color BoxColor = new(0.10f, 0.12f, 0.18f);
    private static readonly Color BoxButtonColor = new(0.95f, 0.68f, 0.18f);
    private static readonly Color TrackColor = new(0.22f, 0.24f, 0.30f);

    public DemoViewWindowTests() : base("demo-view") => CMessageBox.ResetAll();

    protected override void End() => CMessageBox.ResetAll();

    private static string DemoSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "content", "bundles", "ui_demo_view");
            if (Directory.Exists(source)) return source;
        }
        throw new DirectoryNotFoundException("no content/bundles/ui_demo_view above " + AppContext.BaseDirectory);
    }

    // The click goes through the X display (screen pixels from the top left) while frames run to see it.
    private static void ClickWhileRunning(WindowHost window, int x, int y)
    {
        var click = Task.Run(() => XPointer.Click(x, y));
        while (!click.IsCompleted) window.RunFrame();
        click.GetAwaiter().GetResult();
        for (int i = 0; i < 3; i++) window.RunFrame();
    }

    // A click the display may drop (as the start-up road's tests click the box): tried again until it shows.
    private static bool ClickUntil(WindowHost window, int x, int y, Func<bool> done)
    {
        for (int i = 0; i < 8 && !done(); i++)
        {
            ClickWhileRunning(window, x, y);
            for (int j = 0; j < 10 && !done(); j++) window.RunFrame();
        }
        return done();
    }

    [Fact]
    public void The_demo_view_shows_its_button_title_and_slider_dimmed_under_the_modal_message_box()
    {
        using var window = new WindowHost(Width, Height, "demo view");
        new SceneObject("camera").Add<Camera>().ClearColor = Color.Black;
        new SceneObject("EventSystem").Add<CanvasEventSystem>();
        var canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        canvas.Owner.Add<CanvasHitTester>();
        var bundlePath = Path.Combine(folder, "ui_demo_view.ab");
        Packer.BundleBuilder.Build(DemoSource(), bundlePath);
        var bundle = AssetBundle.OpenFile(bundlePath)!;
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset("ui_demo_view", AssetKind.Template));
        var view = ObjectCopier.Copy(template, canvas.Transform);
        int starts = 0;
        view.Transform.FindChild("btnStart")!.Owner.Get<CButton>()!.AddClickListener(() => starts++);
        window.RunFrame();
        CMessageBox.show("演示消息 A message over the view", "OK");
        window.RunFrame();
        window.RunFrame();
        string path = Path.Combine(folder, "demo-view.png");
        window.RunFrame(path);
        var shot = new Screenshot(path);
        string keep = Environment.GetEnvironmentVariable("TAVRA_DEMO_VIEW_SHOT") ?? "";
        if (keep.Length > 0) File.Copy(path, keep, true);

        // The layout counts y from the bottom, the screenshot from the top.
        bool Near(int x, int y, Color c, int tolerance = 12) => shot.IsNear(x, Height - 1 - y, c, tolerance);
        string At(int x, int y) => shot.At(x, Height - 1 - y).ToString();
        int Count(int x, int y, int w, int h, Color c, int tolerance) => shot.CountNear(x, Height - y - h, w, h, c, tolerance);

        // Everything of the view lies under the box's backdrop: black at 0.55, so 0.45 of each colour shows.
        static Color Dim(Color c) => new(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f);
        Assert.True(Near(40, 400, Dim(Background)), "the view's background: " + At(40, 400));
        // The button (280x72, 120 above the bottom, centred) beside its label, and the label's ink on it.
        Assert.True(Near(510, 130, Dim(ButtonColor)), "the button: " + At(510, 130));
        Assert.True(Count(500, 120, 280, 72, Dim(Color.White), 40) > 60, "the button's label");
        // The title (640x72, 40 below the top) in its colour.
        Assert.True(Count(320, Height - 112, 640, 72, Dim(TitleColor), 30) > 300, "the title's text");
        Assert.True(Near(400, 62, Dim(BoxButtonColor)), "the slider's fill: " + At(400, 62));
        Assert.True(Near(880, 62, Dim(TrackColor)), "the slider's track: " + At(880, 62));
        // The message box (560x300, centred) over the view, its OK button 100 below its centre.
        Assert.True(Near(380, 360, BoxColor), "the message box: " + At(380, 360));
        Assert.True(Near(560, 240, BoxButtonColor), "the box's button: " + At(560, 240));
        Assert.True(Count(380, 330, 520, 140, Color.White, 60) > 100, "the box's message");

        // Clicks on Start reach nothing while the box is up; the box's button closes it; then Start answers.
        for (int i = 0; i < 3; i++) ClickWhileRunning(window, Width / 2, Height - 156);
        Assert.Equal(0, starts);
        Assert.True(ClickUntil(window, Width / 2, Height / 2 + 100, () => CMessageBox.State == MsgBoxOpera.Idle), "the box's button");
        Assert.False(CMessageBox.getInstance().Box!.ActiveInTree);
        Assert.True(ClickUntil(window, Width / 2, Height - 156, () => starts > 0), "Start after the box closed");
        bundle.Unload(true);
    }
}
