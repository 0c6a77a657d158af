using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Ui.Bench;

/// <summary>One side's engine: a fresh engine on a virtual clock, the resource modules over a data folder
/// holding the packed demo templates, a screen canvas with its event system, and a drag by one touch.</summary>
internal sealed class UiBenchWorld
{
    public const int RowPitch = 60, RowsSeen = 10;
    private readonly VirtualTimeSource clock = new();
    private readonly InputFrame input = new();
    private readonly RenderComposer composer = new();
    public readonly CanvasRoot Canvas;
    public readonly CRefreshView View;

    public UiBenchWorld(string data, string bundles)
    {
        Engine.Reset(clock);
        EngineLog.Output = TextWriter.Null;
        Application.SetScreenSize(1280, 720);
        GlobalPath.SetBaseFolders(data, Path.Combine(data, "none.zip") + "!assets", Path.Combine(data, "none.zip"));
        var target = Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "ui");
        Directory.CreateDirectory(target);
        // Every world uses the same bundles: copied once (an earlier world's readers may still hold them open).
        foreach (var file in Directory.GetFiles(bundles))
        {
            var copy = Path.Combine(target, Path.GetFileName(file));
            if (!File.Exists(copy)) File.Copy(file, copy);
        }
        var modules = Tests.Shared.ModuleRoot.Start();
        new SceneObject("EventSystem").Add<CanvasEventSystem>();
        Canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        Canvas.Owner.Add<CanvasHitTester>();
        var view = new SceneObject("view");
        view.Add<RectTransform>().SetParent(Canvas.Transform, false);
        View = view.Add<CRefreshView>();
        Step();
    }

    public static CSourcePool Pool => CModuleManager.getInstance()!.SourcePool!;

    /// <summary>A rectangle of the view anchored at its top left, x right and y down.</summary>
    public RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    /// <summary>One frame: the touch (pixels from the top left; null: no finger), the frame, the composition.</summary>
    public void Step(Vector2? finger = null, TouchPhase phase = TouchPhase.Moved, Vector2 delta = default)
    {
        input.Touches.Clear();
        if (finger is { } f) input.Touches.Add(new Touch(0, new Vector2(f.X, 720 - f.Y), new Vector2(delta.X, -delta.Y), phase));
        Input.BeginFrame(input);
        clock.Advance(1.0 / 45);
        FrameDriver.Step();
        composer.Compose();
    }

    /// <summary>The measured work of one frame: the step and the composition.</summary>
    public void MeasuredStep(Vector2? finger, TouchPhase phase, Vector2 delta) => Step(finger, phase, delta);
}
