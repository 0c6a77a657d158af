using Client.Core;
using Client.Resources;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The sample game's "interaction" view: it sits on the root of the canvas half ("ui_demo_controls",
/// put under the main canvas) and brings the toolkit half ("ui_demo_toolkit", under "Root/UI Root")
/// and the world object "demo_target" with it, wiring the controls to each other: the joystick moves
/// the target, each wheel selection deals damage to both health bars over it (below 0 the next bar
/// wraps in), markers and the countdown loop. Everything it made goes when the view is put away.
/// </summary>
public sealed class InteractionDemo : Component
{
    public const string BundleName = "ui_demo_controls";
    public const string ToolkitTemplate = "ui_demo_toolkit";
    public const string TargetName = "demo_target";

    /// <summary>Health lost a wheel selection.</summary>
    public const float Damage = 0.35f;

    /// <summary>World units the target moves for a joystick step of length 1.</summary>
    public const float StepScale = 0.02f;

    private SceneObject? toolkit;
    private SceneObject? target;
    private CRocker? rocker;
    private UISkillRoll? wheel;
    private CBloodSlider? canvasBars;
    private CBloodProgress? toolkitBars;
    private UIPathCurve2D? path;
    private UITimeAxisLogo? logo;
    private CImageMask? countdown;
    private float health = 1;
    private float markerTimer;
    private bool markerForward;
    private bool moved;
    private bool restPending;
    private int enabledFrame;

    public SceneObject? Toolkit => toolkit;
    public SceneObject? Target => target;
    public float Health => health;

    protected override void OnEnabled()
    {
        // Templates are also built outside play (the packer's view pass): nothing to bring then.
        if (!Application.IsPlaying) return;
        if (CRoot._root.IsAlive() && CRoot._root!.CanvasMainRectTransform is { } main && Transform.Parent != main)
            Transform.SetParent(main, false);
        enabledFrame = Time.FrameCount;
        target = MakeTarget();
        toolkit = LoadToolkit();
        Wire();
    }

    protected override void OnDisabled()
    {
        if (target.IsAlive()) target!.Destroy();
        target = null;
        if (toolkit.IsAlive()) CResourceManager.getInstance().recoverObject(toolkit);
        toolkit = null;
    }

    private static SceneObject MakeTarget()
    {
        var obj = new SceneObject(TargetName);
        obj.Transform.Position = new Vector3(0, 1, 0);
        var quad = obj.Add<QuadRenderer>();
        quad.Size = new Vector2(1.2f, 1.2f);
        quad.Color = new Color(0.93f, 0.55f, 0.20f);
        obj.Add<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 0.1f);
        return obj;
    }

    private static SceneObject? LoadToolkit()
    {
        var pool = CModuleManager.getInstance()?.SourcePool;
        var half = pool?.GetSync(BundleName, ToolkitTemplate, "");
        if (half is null)
        {
            DebugConsole.LogError("InteractionDemo: " + ToolkitTemplate + " did not load");
            return null;
        }
        var uiRoot = SceneObject.FindByPath("Root/UI Root");
        if (uiRoot is not null) half.Transform.SetParent(uiRoot.Transform, false);
        half.Transform.LocalScale = Vector3.One;
        half.Active = true;
        // Toolkit labels of a template have no font of their own: they take the system font.
        foreach (var label in half.GetAllInChildren<WidgetLabel>(true)) label.Font ??= DynamicFont.System;
        return half;
    }

    private void Wire()
    {
        rocker = GetInChildren<CRocker>(true);
        if (rocker is not null)
        {
            // The rest position is measured once the canvas has laid the view out (after its first drawing).
            restPending = true;
            rocker.SetEventCallRockerPressMove(OnJoystickStep);
            rocker.SetEventCallRockerRelease(_ => moved = false);
        }
        canvasBars = GetInChildren<CBloodSlider>(true);
        canvasBars?.SetValue(health);
        canvasBars?.Owner.Get<CUIFollow>()?.SetTarget(target);
        countdown = GetInChildren<CImageMask>(true);
        countdown?.imageTarget?.SetSpriteName("demo_anim-3");
        countdown?.StartFill(10, 0);
        if (toolkit is null) return;

        toolkitBars = toolkit.GetInChildren<CBloodProgress>(true);
        toolkitBars?.SetValue(health);
        if (toolkit.GetInChildren<UIFollow>(true) is { } plate)
        {
            plate.setUICamera(WidgetCamera.CameraForLayer(plate.Owner.Layer)?.Camera ?? WidgetCamera.CurrentCamera);
            plate.setTarget(target);
        }
        wheel = toolkit.GetInChildren<UISkillRoll>(true);
        if (wheel is not null && wheel.skillButton.Count == 0)
        {
            foreach (var button in wheel.Owner.GetAllInChildren<UISkillButton>(true)) wheel.addSkillButton(button);
            wheel.createSkillRoll(12);
            wheel.skillStart();
            wheel.CallEvent_SelectChange += OnSelect;
        }
        if (toolkit.GetInChildren<CUIQuestLog>(true) is { } log)
        {
            log.Init();
            log.OutAndBack(0);
        }
        toolkit.GetInChildren<CDragPageView>(true)?.setPageSize(3);
        toolkit.GetInChildren<UIPartAssetLoadingView>(true)?.Open();
        path = toolkit.GetInChildren<UIPathCurve2D>(true);
        logo = toolkit.GetInChildren<UITimeAxisLogo>(true);
    }

    private void OnJoystickStep(object? step)
    {
        if (step is not Vector3 s || !target.IsAlive()) return;
        target!.Transform.Position += new Vector3(s.X, 0, s.Z) * StepScale;
        if (moved) return;
        moved = true;
        DebugConsole.Log("demo interaction moving");
    }

    // Each selection costs health; below 0 the next bar of the pool comes in full.
    private void OnSelect(object? family)
    {
        health -= Damage;
        bool rise = health < 0;
        if (rise) health += 1;
        canvasBars?.SmoothWayValue(health);
        toolkitBars?.SmoothWayValue(health);
        wheel?.Selected?.setToValue(1, 0);
        wheel?.Selected?.setToValue(0, 3);
        DebugConsole.Log(rise ? "demo interaction rise" : "demo interaction damage");
    }

    protected override void OnFrame()
    {
        if (restPending && Time.FrameCount > enabledFrame + 1)
        {
            restPending = false;
            rocker?.SetRockerPointOriginPos();
        }
        markerTimer -= Time.Delta;
        if (markerTimer <= 0)
        {
            markerTimer = 2;
            markerForward = !markerForward;
            path?.smoothEvaluate(markerForward ? 1 : 0, 1.5f);
            logo?.boundToValue(markerForward ? 1 : 0, 1.2f);
        }
        if (countdown is not null && !countdown.blIsPlaying) countdown.StartFill(10, 0);
    }
}
