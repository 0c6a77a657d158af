/*
 * Runs an action preview in which one actor performs its animation nodes against up to three
 * copies of itself. Start aims the orbit camera and, if mainAvatar is already set, has
 * initTargetAvatar build the copies; OnGuiPass then draws the window and moves the copies when the
 * slider changes. A node button goes through PressNode, which takes lockAnimationPlaying, to
 * playAnimationNode, whose nested callbacks run, play, return and release that lock. Action events
 * enter separately through dispatchAnimationEvent, which splits the parameter text and hands the
 * fields to effect, motion, camera and timer helpers. Both paths share the target dictionary, and
 * the bounce events also keep their progress in bonce_index between calls.
 */
using System.Globalization;
using Client.Core;
using Client.Effects;
using Client.Resources;
using Client.World;
using Tavra;

namespace Client.DevTools;

/// <summary>
/// The avatar action preview screen: the actor stands at the origin, three copies of it stand opposite as
/// targets (only the middle one unless asked), the orbit camera looks at "center", and a window lists the
/// actor's clip nodes. A node's button makes the actor run to its action point, play the node and run back;
/// the node's action events are shown by the handlers here (effects, projectiles, dashes, hits with shakes
/// and sample damage numbers, time and render tricks), without scripts or a server.
/// </summary>
public class EditorToolAvatarAction : Component
{
    public const string WindowTitle = "Animation Node List";
    public const int WindowId = 1;
    public const string PlayQueueButton = "播放多个动作";
    public const string ResetButton = "reset";
    public const string MultiTargetButton = "show multi target";
    public const string FloatWordButton = "show float word";
    public const string NodeLabel = "node: ";
    public const string MissingEffectLog = "找不到特效文件: ";
    public const string MissingSoundLog = "找不到声音文件: ";
    public const string ActionPositionError = "CBattleAction.getActionPosition(); param is null";
    public const string FirePoint = "mark_firepoint";
    public const string GhostShader = "Character/Additive";
    public const int PreviewRenderQueue = 3000;
    public const float BounceStepSeconds = 0.35f;
    public const float FlashSeconds = 0.25f;
    public const float TurnBackSeconds = 0.25f;

    public static EditorToolAvatarAction? instance;

    public CAvatar? mainAvatar;
    public float targetBetween = 1.5f;
    public SceneObject? mCenter;
    public TCameraController? mTCamera;
    /// <summary>
    /// Keys run from 1 to 3, with 2 in the middle; the sorted order is the order in which hits and
    /// effects visit the targets. An entry may outlive its object, so readers check IsAlive first.
    /// </summary>
    public readonly SortedDictionary<int, CAvatar> mLstTargetAvatar = new();
    public float mDistanceAligment = 5f;
    /// <summary>
    /// A starting value; initTargetAvatar replaces it with four times the actor's capsule radius.
    /// </summary>
    public float mDistanceAligment_Min = 1f;
    /// <summary>
    /// Serves twice: as the factor of the slider rate in calcDistanecAligement and as a clamp bound
    /// in setTargetDistance. With Min 1 and Max 6, rate 0.4 gives 1 + 6 × 0.4 = 3.4, while rate 1
    /// gives 7 and is clamped to 6.
    /// </summary>
    public float mDistanceAligment_Max = 6f;
    public float rateDistance = 0.4f;
    /// <summary>
    /// Taken by PressNode; released when the actor is back home, when there is no actor to play, or
    /// at the end of a flash.
    /// </summary>
    public bool lockAnimationPlaying;
    public Rect rect_win_animation_action = new(1, 1, 200, 25);
    public bool mShowMultiTarget;
    public bool mShowFloatWord = true;
    [NotInTemplate] public ToolSampleFloatWordManager? mSampleFloatwordMgr;
    public string _strAniamtion = "";
    /// <summary>
    /// Held as text so that half-typed input survives between passes; it takes effect in DrawWindow
    /// when it parses as an integer.
    /// </summary>
    public string _frameRate = "30";
    /// <summary>
    /// Key of the target the running bounce struck last. 0 means no bounce is under way, which
    /// works because no target has key 0. Both bounce events share it.
    /// </summary>
    public int bonce_index;

    public static EditorToolAvatarAction? getInstance() => instance;

    // ---- engine hooks ---------------------------------------------------------------------------

    protected override void Awake()
    {
        instance = this;
        mSampleFloatwordMgr = new ToolSampleFloatWordManager();
    }

    protected override void Start()
    {
        mCenter = new SceneObject("center");
        mCenter.Transform.Position = new Vector3(0, 0, 1);
        mTCamera = TCameraController.getInstance();
        mTCamera.lockRaw = false;
        mTCamera.lockRot = false;
        // The field itself: the tool's view is not the player's stored zoom.
        mTCamera._Distance = 5f;
        mTCamera.angle_raw = -40f;
        mTCamera.angle_rot = 120f;
        // Straight onto the view, no glide from wherever the camera stood.
        mTCamera.smooth = 0f;
        // The camera follows an object rather than a point, which is why "center" exists as a
        // scene object and is destroyed with the tool.
        mTCamera.setTargetLookAt(mCenter);
        // The camera is set up even without an actor. When mainAvatar is assigned after this
        // point, initTargetAvatar has to be called separately to get targets.
        if (mainAvatar is null) return;
        // The model is looked up before the targets are built, because FindCopiedModel uses the
        // actor's model name to find the matching child in a copy.
        mainAvatar.findModelSelf();
        mainAvatar.avatarRender.setRenderQueue(PreviewRenderQueue);
        mainAvatar.animationMotion.play("idle");
        initTargetAvatar();
    }

    protected override void OnFrame()
    {
        mSampleFloatwordMgr?.onUpdate();
        // The tool's scene has no main work object to tick the timers.
        CTimer.getInstance().onUpdate();
    }

    protected override void OnGuiPass()
    {
        mSampleFloatwordMgr?.onShow();
        if (mainAvatar is null) return;
        float before = rateDistance;
        float after = before;
        // The slider value leaves the window callback through the captured variable; if the
        // callback does not run, it still equals the old rate and the targets stay put.
        rect_win_animation_action = Gui.LayoutWindow(WindowId, rect_win_animation_action, _ => after = DrawWindow(), WindowTitle);
        // An exact comparison is enough, since the slider was given this same value and a
        // difference means it was moved. The camera lock is decided anew on each pass, so it ends
        // with the first pass that sees no change.
        if (after != before)
        {
            rateDistance = after;
            mDistanceAligment = calcDistanecAligement(rateDistance);
            setTargetDistance(mDistanceAligment);
            // Dragging the slider must not turn the camera.
            mTCamera?.setLockInput(true);
        }
        else mTCamera?.setLockInput(false);
    }

    protected override void OnDestroyed()
    {
        destoryTarget();
        if (mCenter.IsAlive()) mCenter!.DestroyNow();
        // The orbit camera outlives the tool: a drag of the slider must not leave it locked.
        if (mTCamera.IsAlive()) mTCamera!.setLockInput(false);
        // A newer tool may already have taken the static reference in its own Awake, so it is
        // cleared only while it still points here.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The window's controls, top to bottom; returns the slider's value.</summary>
    private float DrawWindow()
    {
        _strAniamtion = GuiLayout.TextField(_strAniamtion);
        GuiLayout.Space(3);
        _frameRate = GuiLayout.TextField(_frameRate);
        // Applied on each pass while the text is a valid integer. Empty or partial text leaves the
        // last accepted frame rate in force.
        if (int.TryParse(_frameRate, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frameRate)) FrameDriver.TargetFrameRate = frameRate;
        GuiLayout.Space(3);
        if (GuiLayout.Button(PlayQueueButton)) mainAvatar?.animationMotion.playQueueParse(_strAniamtion);
        GuiLayout.Space(3);
        GuiLayout.Button(ResetButton);
        GuiLayout.Space(3);
        if (GuiLayout.Button(MultiTargetButton)) ShowMultiTarget(!mShowMultiTarget);
        GuiLayout.Space(3);
        if (GuiLayout.Button(FloatWordButton)) mShowFloatWord = !mShowFloatWord;
        GuiLayout.Space(3);
        float rate = GuiLayout.HorizontalSlider(rateDistance, 0f, 1f);
        GuiLayout.Space(18);
        GuiLayout.Label(NodeLabel);
        // The node list is copied to an array first, so a button press that changes the list
        // cannot break the loop over it.
        if (mainAvatar is not null)
            foreach (var node in mainAvatar.animationMotion.lstAniamtion.ToArray())
            {
                GuiLayout.Space(3);
                if (GuiLayout.Button(node.name)) PressNode(node.name);
            }
        return rate;
    }

    /// <summary>A node button: ignored while another node is previewed.</summary>
    public void PressNode(string nodeName)
    {
        if (lockAnimationPlaying) return;
        // Set before the call, because playAnimationNode may release the lock at once when there
        // is no actor; setting it afterwards would leave the buttons dead.
        lockAnimationPlaying = true;
        playAnimationNode(nodeName);
    }

    /// <summary>Shows or hides targets 1 and 3.</summary>
    public void ShowMultiTarget(bool show)
    {
        // The choice is stored even when no targets exist yet; initTargetAvatar reads it to show
        // the side targets after building them.
        mShowMultiTarget = show;
        foreach (int key in new[] { 1, 3 })
            if (getTargetAvatar(key) is { } target) target.Owner.Active = show;
    }

    // ---- targets --------------------------------------------------------------------------------

    public void initTargetAvatar()
    {
        // Old copies go first, so calling this again replaces the set instead of adding a second
        // one on top.
        destoryTarget();
        if (mainAvatar is null) return;
        // The direction the copies face: opposite to the forward axis of "center", or the world's
        // back direction when that object is gone.
        var back = mCenter.IsAlive() ? -mCenter!.Transform.Forward : Vector3.Back;
        for (int key = 1; key <= 3; key++)
        {
            var copy = cloneAvatar(mainAvatar);
            if (copy?.Get<CAvatar>() is not { } target) continue;
            // Has to come before the facing step below, which does nothing while target.model is
            // null.
            FindCopiedModel(target, mainAvatar);
            target.avatarRender.setRenderQueue(PreviewRenderQueue);
            target.animationMotion.playAsyn("idle");
            // Copies start hidden; the end of the method shows the middle one and, if asked for,
            // the two at the sides.
            copy.Active = false;
            // FaceToward takes a point, not a direction, so the direction is added to the model's
            // own position. Only the model turns; the copy's root keeps its rotation.
            if (target.model is { } model) model.Transform.FaceToward(model.Transform.Position + back);
            mLstTargetAvatar[key] = target;
        }
        // Ties the nearest distance to the actor's size. A radius of 0.5 gives Min 2, and with Max
        // 6 and rate 0.4 the targets stand at 2 + 2.4 = 4.4.
        mDistanceAligment_Min = mainAvatar.avatarCapsule.boundRadius * 4f;
        mDistanceAligment = calcDistanecAligement(rateDistance);
        float d = mDistanceAligment;
        // Positions are absolute, which relies on the actor standing at the origin. Key 1 goes to
        // positive x and key 3 to negative x.
        Place(2, new Vector3(0, 0, d));
        Place(1, new Vector3(targetBetween, 0, d));
        Place(3, new Vector3(-targetBetween, 0, d));
        if (getTargetAvatar(2) is { } main) main.Owner.Active = true;
        if (mShowMultiTarget) ShowMultiTarget(true);
    }

    /// <summary>The copy carries a copy of the actor's model under the same name: the copy adopts it as its own.</summary>
    private static void FindCopiedModel(CAvatar copy, CAvatar original)
    {
        copy.findModelSelf();
        // Ends here when the copy found its own model or when the actor has none to match by name.
        if (copy.model is not null || original.model is not { } model) return;
        var child = copy.Transform.FindChild(model.Name);
        // The child must sit directly under the copy; a deeper object that happens to carry the
        // model's name is not adopted.
        if (child is not null && child.Parent == copy.Transform) copy.setAvatarModel(child.Owner);
    }

    private void Place(int key, Vector3 position)
    {
        if (getTargetAvatar(key) is { } target) target.Transform.Position = position;
    }

    public void destoryTarget()
    {
        // Copies already destroyed elsewhere are passed over. The dictionary is emptied
        // afterwards, so later lookups return null rather than a dead target.
        foreach (var target in mLstTargetAvatar.Values)
            if (target.IsAlive()) target.Owner.DestroyNow();
        mLstTargetAvatar.Clear();
    }

    /// <summary>Every target keeps its x and y and takes the depth, clamped to [Min, Max].</summary>
    public void setTargetDistance(float value)
    {
        // The bounds are ordered first because Math.Clamp throws when min exceeds max, and Min
        // grows with the actor. A radius of 2 makes Min 8 against Max 6, so the range becomes 6 to
        // 8.
        float z = Math.Clamp(value, MathF.Min(mDistanceAligment_Min, mDistanceAligment_Max), MathF.Max(mDistanceAligment_Min, mDistanceAligment_Max));
        foreach (var target in mLstTargetAvatar.Values)
        {
            if (!target.IsAlive()) continue;
            var p = target.Transform.Position;
            target.Transform.Position = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>
    /// Returns null for both a missing key and a destroyed copy. A hidden target is still returned,
    /// so callers that need a visible one must check that themselves.
    /// </summary>
    public CAvatar? getTargetAvatar(int pos) =>
        mLstTargetAvatar.TryGetValue(pos, out var target) && target.IsAlive() ? target : null;

    public SceneObject? cloneAvatar(CAvatar? ava)
    {
        if (ava is null || !ava.IsAlive()) return null;
        // Copies the whole scene object that owns the avatar, so the caller has to fetch the
        // CAvatar component from the result.
        var copy = ObjectCopier.Copy(ava.Owner);
        copy.Name = ava.Owner.Name + "_target";
        return copy;
    }

    /// <summary>Min + Max × rate (the tool's own measure, clamped where it is used).</summary>
    public float calcDistanecAligement(float rate) => mDistanceAligment_Min + mDistanceAligment_Max * rate;

    /// <summary>The active targets in key order.</summary>
    private List<CAvatar> ActiveTargets() => mLstTargetAvatar.Values.Where(t => t.IsAlive() && t.Owner.ActiveInTree).ToList();

    // ---- positions ------------------------------------------------------------------------------

    /// <summary>The point at fraction t of the gap between the two capsules, from the actor toward the target.</summary>
    public Vector3 getActionPosition(CAvatar? cAvatar, CAvatar? tAvatar, float t)
    {
        // A missing partner is logged and answered with the origin, not an exception. Callers use
        // the result as it is, so a run or rush without target 2 heads for the origin.
        if (cAvatar is null || tAvatar is null || !cAvatar.IsAlive() || !tAvatar.IsAlive())
        {
            DebugConsole.LogError(ActionPositionError);
            return Vector3.Zero;
        }
        return CMathX.getActionPosition(cAvatar, tAvatar, t);
    }

    /// <summary>Where an effect of position code <paramref name="param"/> plays.</summary>
    public Vector3 getEfxPos(CAvatar? ava, CAvatar? tag, string? param)
    {
        if (ava is null) return Vector3.Zero;
        // With no target the actor stands in for it, so codes "1" and "2" then resolve to the
        // actor's own root and focus point.
        var other = tag ?? ava;
        // Codes "1" and "2" read the target, "3" to "5" the actor. "6" lies four units along the
        // world's forward axis, whichever way the actor faces. Other text is taken as the name of
        // a mark point on the actor, so "mark_firepoint" gives the launch point.
        return param switch
        {
            "1" => other.getPosPoint(),
            "2" => other.getFocusPoint(),
            "3" or "5" => ava.getPosPoint(),
            "4" => ava.getFocusPoint(),
            "6" => ava.getPosPoint() + Vector3.Forward * 4f,
            _ => ava.avatarMarkPoint.getMarkPointPosition(param ?? ""),
        };
    }

    // ---- effects --------------------------------------------------------------------------------

    /// <summary>The stand-by effect named after the request, gone 5 s later, and its controller; nothing for no
    /// name or an effect without a controller.</summary>
    public FXController? loadEfx(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var efx = CResourceDefault.getInstance().createEffect(name);
        if (efx is null) return null;
        // Added before the controller is looked up, so an effect that has no controller, and for
        // which the caller gets null, is still removed.
        efx.Add<SampleDestory>();
        return efx.Get<FXController>();
    }

    public void playerTargetEffect(CAvatar? ava, CAvatar? target, string? name, string? code)
    {
        if (ava is null) return;
        var efx = loadEfx(name);
        if (efx is null)
        {
            EngineLog.Log(MissingEffectLog + name);
            return;
        }
        efx.play(getEfxPos(ava, target, code), ava.getEulerPoint());
    }

    /// <summary>The effect once for every active target.</summary>
    public void playerEffect(CAvatar? ava, string? name, string? code)
    {
        // Goes through ActiveTargets, so hidden or destroyed copies get no effect, and with no
        // visible target nothing plays.
        foreach (var target in ActiveTargets()) playerTargetEffect(ava, target, name, code);
    }

    /// <summary>A hit: the default camera shake, a damage number over the target, its hurt reaction.</summary>
    public void hitShake(CAvatar? target)
    {
        // The shake comes before the target check, so a hit on a missing target still moves the
        // camera.
        CCameraMotion.getInstance().setShakeMotion();
        if (target is null || !target.IsAlive()) return;
        if (mShowFloatWord && Camera.Main is { } camera)
        {
            // Float words count y from the top while the projected point counts from the bottom,
            // so y is flipped: on a 1080-high screen, 800 becomes 280.
            var s = camera.WorldToScreen(target.getFocusPoint());
            mSampleFloatwordMgr?.addFloatWord(new Vector3(s.X, Application.ScreenHeight - s.Y, 0f));
        }
        target.animationMotion.playAsyn("hurt;idle");
    }

    /// <summary>A ball for every active target, flown on an arc from the actor's launch point to the target's middle.</summary>
    public void dip(float duration, string ballEffect, string hitEffect, string code, float rad, string markPoint)
    {
        if (mainAvatar is null) return;
        var actor = mainAvatar;
        string launch = string.IsNullOrEmpty(markPoint) ? FirePoint : markPoint;
        foreach (var target in ActiveTargets())
        {
            var ball = loadEfx(ballEffect);
            // Without a ball there is no flight and therefore no callback: this target gets
            // neither the hit effect nor the reaction.
            if (ball is null) continue;
            ball.play(actor.avatarMarkPoint.getMarkPointPosition(launch), actor.getEulerPoint());
            var struck = target;
            // The end point is read at launch, while the hit effect's position is worked out on
            // arrival, so it follows a target that moved in the meantime.
            CMotion.getInstance().addParabolaMotion(ball.Owner, struck.getFocusPoint(), duration, rad, _ =>
            {
                playerTargetEffect(actor, struck, hitEffect, code);
                hitShake(struck);
            });
        }
    }

    /// <summary>A straight chain from <paramref name="from"/> to <paramref name="to"/> ending in its head effect;
    /// nothing when the chain effect has no straight chain named "Chain".</summary>
    public void chainHit(Vector3 from, Vector3 to, string chainEffect, string headEffect)
    {
        var efx = loadEfx(chainEffect);
        // The type pattern also rejects null, so a missing effect and one without the chain both
        // end here.
        if (efx?.getBaseEffect(Efx_Chain.ChainName) is not Efx_Chain chain) return;
        // The chain's fields are filled in before play, which starts it with the end points of
        // this call.
        chain.head_efx = headEffect ?? "";
        chain.m_fDurationBuf = 0f;
        chain.target_pos = to;
        chain.source_pos = chain.current_pos = from;
        chain.play();
        // The enclosing effect is placed at the far end of the chain, not at its start.
        efx.play(to, Vector3.Zero);
    }

    /// <summary>The number in <paramref name="text"/>, or <paramref name="defaultValue"/> when it is not one.</summary>
    public static float tryfloatparse(string? text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : defaultValue;

    /// <summary>Exactly <paramref name="count"/> ';'-fields: missing ones empty, extra ones dropped.</summary>
    public static string[] SplitFields(string? param, int count)
    {
        var fields = new string[Math.Max(count, 0)];
        var parts = (param ?? "").Split(';');
        // "a;b" with count 4 gives "a", "b", "", "", and "a;b;c" with count 2 gives "a", "b".
        // Callers can index up to the count without checking lengths.
        for (int i = 0; i < fields.Length; i++) fields[i] = i < parts.Length ? parts[i] : "";
        return fields;
    }

    // ---- node preview ---------------------------------------------------------------------------

    /// <summary>The actor runs to its action point before target 2, plays the node by its short name and runs back.</summary>
    public void playAnimationNode(string nodeName)
    {
        if (mainAvatar is null)
        {
            // No callback will run in this case, so the lock taken by PressNode has to be released
            // here.
            lockAnimationPlaying = false;
            return;
        }
        var actor = mainAvatar;
        var fields = SplitFields(actor.animationMotion.getAnimationParam(nodeName), 4);
        float f = tryfloatparse(fields[0], 0f);
        // A "2" in the second field overrides the first with the middle of the gap: "0.8;2" stops
        // at 0.5, "0.8;1" at 0.8, and an empty parameter at 0.
        if (fields[1] == "2") f = 0.5f;
        // Place and angle are recorded before the run starts, because the last callback needs them
        // once the actor has moved.
        var home = actor.getPosPoint();
        float homeAngle = actor.getEulerPoint().Y;
        var destination = getActionPosition(actor, getTargetAvatar(2), f);
        actor.animationMotion.play("run");
        // Each stage starts in the callback of the one before: arrive, play the clip, run home,
        // turn back. A stage whose callback never comes leaves the lock held.
        actor.moveMotion.setDestination(destination, _ =>
        {
            // Resolved on arrival; a node that is unknown or has no clip name falls back to the
            // node name itself.
            string clip = actor.animationMotion.getAnimation(nodeName)?.clipName is { Length: > 0 } c ? c : nodeName;
            actor.animationMotion.play(ShortName(clip), true, _ =>
            {
                actor.animationMotion.play("run");
                actor.moveMotion.setDestination(home, _ =>
                {
                    actor.animationMotion.play("idle");
                    actor.moveMotion.setAngleDesireY(homeAngle, TurnBackSeconds);
                    lockAnimationPlaying = false;
                });
            });
        });
    }

    /// <summary>The part of a clip name after its last '_' (the whole name when it has none).</summary>
    public static string ShortName(string clipName)
    {
        int cut = clipName.LastIndexOf('_');
        // "hero_attack_01" gives "01" and "run" stays "run"; a name ending in '_' gives an empty
        // string.
        return cut < 0 ? clipName : clipName[(cut + 1)..];
    }

    // ---- action events --------------------------------------------------------------------------

    /// <summary>Previews one action event by its exact type; an unknown type does nothing.</summary>
    public void dispatchAnimationEvent(string type, string param)
    {
        if (mainAvatar is null || !AvatarActionDefine.checkAnimaActionExist(type)) return;
        var actor = mainAvatar;
        // The array has as many fields as AvatarActionDefine states for the type. A case that
        // reads a further index needs that count raised too, or the access throws.
        var p = SplitFields(param, AvatarActionDefine.getParamCount(type));
        var target = getTargetAvatar(2);
        switch (type)
        {
            case "Anim_Hit":
            case "Anim_Hit_Sub":
                playerEffect(actor, p[0], p[1]);
                foreach (var t in ActiveTargets()) hitShake(t);
                break;
            case "Anim_Efx":
            case "Anim_Efx_Op":
                // The null target makes position codes "1" and "2" resolve to the actor, so the
                // effect plays once, independent of how many targets are shown.
                playerTargetEffect(actor, null, p[0], p[1]);
                break;
            case "Anim_Efx_Fol":
                FollowEffect(actor, p[0], p[1]);
                break;
            case "Anim_Efx_Involve":
                // Each visible target takes the source role in turn and playerEffect loops over
                // the visible targets again, so three of them give nine plays.
                foreach (var a in ActiveTargets()) playerEffect(a, p[1], p[2]);
                break;
            case "Anim_Dip":
            case "Anim_Dip_Sub":
                dip(tryfloatparse(p[0], 0.5f), p[1], p[2], p[3], tryfloatparse(p[4], 0f), FirePoint);
                break;
            case "Anim_Dip_MP":
                dip(tryfloatparse(p[0], 0.5f), p[1], p[2], p[3], tryfloatparse(p[4], 0f), p[5]);
                break;
            case "Anim_Dip_Op":
                DipOnTarget(actor, p);
                break;
            case "Anim_DipBounce":
                // The raw parameter text goes along with the split fields because the next step
                // dispatches the same event again.
                BounceStep(type, param, p, chain: false);
                break;
            case "Anim_Chain":
                foreach (var t in ActiveTargets())
                {
                    chainHit(ChainStart(actor, p[2]), t.getFocusPoint(), p[0], p[1]);
                    hitShake(t);
                }
                break;
            case "Anim_ChainBounce":
                BounceStep(type, param, p, chain: true);
                break;
            case "Anim_Time":
                CTimeScale.getInstance().setScaleMotion(tryfloatparse(p[0], 0.3f), tryfloatparse(p[1], 0.5f), tryfloatparse(p[2], 0.5f));
                break;
            case "Anim_Shake":
                CCameraMotion.getInstance().setShakeMotion(tryfloatparse(p[0], 0.2f), tryfloatparse(p[1], 0.02f), tryfloatparse(p[2], 0.02f));
                break;
            case "Anim_Sound":
                foreach (var sound in p) EngineLog.Log(MissingSoundLog + sound);
                break;
            case "Anim_Rush":
                Rush(actor, target, tryfloatparse(p[0], 0.25f), tryfloatparse(p[1], 0f));
                break;
            case "Anim_RushGhost":
                RushGhost(actor, target, tryfloatparse(p[0], 0.25f), tryfloatparse(p[1], 0f), tryfloatparse(p[3], 0.02f));
                _ = tryfloatparse(p[2], 0.2f);
                break;
            case "Anim_Mask":
                CScreenMasker.getInstance().playViewMask(tryfloatparse(p[0], 0.2f), tryfloatparse(p[1], 0.2f), tryfloatparse(p[2], 0.5f), tryfloatparse(p[3], 0.2f));
                // Puts the actor back in the preview queue, replacing a value set earlier by
                // "Anim_Queen".
                actor.avatarRender.setRenderQueue(PreviewRenderQueue);
                break;
            case "Anim_Queen":
                // Parses the whole parameter text, not the first field, so "2500" sets the queue
                // and "2500;1" changes nothing.
                if (int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int queue)) actor.avatarRender.setRenderQueue(queue);
                break;
            case "Anim_Flash":
                Flash(actor, target, p[0], p[1]);
                break;
            case "Anim_Camera":
            case "Anim_UnlimitCamera":
                CCameraMotion.getInstance().playCameraAnimation(p[0], actor.getPosPoint(), actor.getEulerPoint(), tryfloatparse(p[1], 0f), false, null);
                break;
            case "Anim_HitBack":
                HitBack(actor, target, p);
                break;
            case "Anim_IMGE":
                // Read as the game reads them; the preview shows nothing of it.
                _ = (tryfloatparse(p[1], 0f), tryfloatparse(p[2], 0f), tryfloatparse(p[3], 0f), int.TryParse(p[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
                break;
            case "Anim_Dps":
                Dps(p);
                break;
        }
    }

    private void FollowEffect(CAvatar actor, string name, string markPoint)
    {
        var efx = loadEfx(name);
        if (efx is null) return;
        var point = actor.avatarMarkPoint.getMarkPoint(markPoint);
        // Parented before it plays, so the effect rides along with the mark point as the actor
        // animates.
        if (point is not null) efx.Transform.SetParent(point.Transform, false);
        efx.play(Vector3.Zero, Vector3.Zero);
    }

    private void DipOnTarget(CAvatar actor, string[] p)
    {
        float duration = tryfloatparse(p[0], 0.5f), arc = tryfloatparse(p[4], 0f);
        foreach (var target in ActiveTargets())
        {
            // The reaction comes at once, before the ball is loaded, so it shows even when the
            // ball effect is missing.
            hitShake(target);
            var ball = loadEfx(p[1]);
            if (ball is null) continue;
            var struck = target;
            var focus = struck.getFocusPoint();
            ball.play(focus, actor.getEulerPoint());
            // Start and end are the same focus point, so the ball finishes where it began and the
            // hit effect appears after the duration.
            CMotion.getInstance().addPositionMotion(ball.Owner, focus, duration, arc, _ => playerTargetEffect(actor, struck, p[2], p[3]));
        }
    }

    /// <summary>"Anim_Chain"'s start point: the fire point, the root (3), the middle (4) or a named mark point.</summary>
    private static Vector3 ChainStart(CAvatar actor, string code) => code switch
    {
        "" => actor.avatarMarkPoint.getMarkPointPosition(FirePoint),
        "3" => actor.getPosPoint(),
        "4" => actor.getFocusPoint(),
        _ => actor.avatarMarkPoint.getMarkPointPosition(code),
    };

    /// <summary>One step of a bounce over targets 1, 2, 3; its end runs the same event again for the next target.</summary>
    private void BounceStep(string type, string param, string[] p, bool chain)
    {
        if (mainAvatar is null) return;
        var actor = mainAvatar;
        // The bounce visits all three targets, so the side ones are shown first; they stay visible
        // after it ends.
        ShowMultiTarget(true);
        // Read before the index moves on: on the first step key 0 finds nothing, and null means
        // the bounce starts from the actor.
        var previous = getTargetAvatar(bonce_index);
        bonce_index++;
        // The end of the bounce. The index goes 1, 2, 3, then 4 has no entry and it returns to 0,
        // ready for the next event. A destroyed target ends it early in the same way.
        if (!mLstTargetAvatar.TryGetValue(bonce_index, out var current) || !current.IsAlive())
        {
            bonce_index = 0;
            return;
        }
        if (!current.Owner.ActiveInTree) return;
        var to = current.getFocusPoint();
        if (chain)
        {
            var from = previous is null ? ChainStart(actor, p[2]) : previous.getFocusPoint();
            chainHit(from, to, p[0], p[1]);
            hitShake(current);
            // The timer can outlast the tool, hence the check before the event is dispatched
            // again.
            CTimer.getInstance().addTimer(BounceStepSeconds, _ => { if (this.IsAlive()) dispatchAnimationEvent(type, param); });
            return;
        }
        var ball = loadEfx(p[1]);
        var launcher = previous ?? actor;
        var next = (EVENT_ELEMENT)(_ =>
        {
            playerTargetEffect(actor, current, p[2], p[3]);
            hitShake(current);
            if (this.IsAlive()) dispatchAnimationEvent(type, param);
        });
        // A missing ball skips the flight but still lands the hit and moves on, so the bounce
        // reaches its end and resets the index.
        if (ball is null)
        {
            next(null);
            return;
        }
        // From the second step on, the ball leaves from the fire point of the target struck last,
        // but keeps the actor's angles.
        ball.play(launcher.avatarMarkPoint.getMarkPointPosition(FirePoint), actor.getEulerPoint());
        CMotion.getInstance().addPositionMotion(ball.Owner, to, tryfloatparse(p[0], 0.5f), tryfloatparse(p[4], 0f), next);
    }

    /// <summary>
    /// Fraction 1 is the target's end of the gap. No end callback is given, so the actor stays
    /// there until something else moves it.
    /// </summary>
    private void Rush(CAvatar actor, CAvatar? target, float duration, float arc) =>
        CMotion.getInstance().addPositionMotion(actor.Owner, getActionPosition(actor, target, 1f), duration, arc);

    private void RushGhost(CAvatar actor, CAvatar? target, float duration, float arc, float every)
    {
        // Declared before the motion so that its end callback, which captures the variable, sees
        // the timer id assigned further down.
        int timer = 0;
        CMotion.getInstance().addPositionMotion(actor.Owner, getActionPosition(actor, target, 1f), duration, arc, _ => CTimer.getInstance().removeTimer(timer));
        // An interval of zero or less means a rush without ghosts; the motion has already been
        // started above.
        if (every <= 0f) return;
        timer = CTimer.getInstance().addTimer(every, _ =>
        {
            if (!actor.IsAlive()) return;
            var ghost = actor.avatarRender.createAvatarEntity(GhostShader);
            if (ghost is null) return;
            // A ghost lasts as long as the whole rush, counted from its own creation, so the late
            // ones remain for a while after the actor has arrived.
            ghost.Add<SampleDestory>().duration = duration;
        }, true, -1);
    }

    private void Flash(CAvatar actor, CAvatar? target, string flashEffect, string behind)
    {
        void FlashAtActor()
        {
            loadEfx(flashEffect)?.play(actor.getFocusPoint(), actor.getEulerPoint());
        }
        FlashAtActor();
        var home = actor.getPosPoint();
        float homeAngle = actor.getEulerPoint().Y;
        var destination = getActionPosition(actor, target, 1f);
        if (behind == "1" && target is not null)
        {
            var t = target.getPosPoint();
            // Mirrors the point through the target to land equally far behind it: target at z 5
            // and destination at z 4 give 2 × 5 - 4 = 6.
            destination = 2f * t - destination;
        }
        actor.moveMotion.setPosition(destination);
        if (behind == "1" && target is not null && actor.model is { } model)
        {
            var t = target.getPosPoint();
            // Done after the move, as the facing depends on the new position. The model's own
            // height is kept in the aim point, so it turns without tilting.
            model.Transform.FaceToward(new Vector3(t.X, model.Transform.Position.Y, t.Z));
        }
        actor.avatarRender.displayAvatar(false);
        CTimer.getInstance().addTimer(FlashSeconds, _ =>
        {
            if (!actor.IsAlive()) return;
            actor.avatarRender.displayAvatar(true);
            // The way home is tied to the end of the animation now playing, so the actor fights
            // from the new spot until that clip is over.
            actor.animationMotion.setCurrentAnimationCallBack(_ =>
            {
                FlashAtActor();
                // Framed by two flashes, one where the actor vanishes and one where it reappears,
                // because FlashAtActor reads the position at the moment of the call.
                actor.moveMotion.setPosition(home);
                actor.moveMotion.setAngleDesireY(homeAngle, TurnBackSeconds);
                actor.animationMotion.play("idle");
                FlashAtActor();
                // The flash brings the actor home itself, so it also releases the node lock.
                lockAnimationPlaying = false;
            });
            FlashAtActor();
        });
    }

    /// <summary>The target pushed away from the actor, then walking back; fields that are not numbers end it.</summary>
    private static void HitBack(CAvatar actor, CAvatar? target, string[] p)
    {
        if (target is null) return;
        // "NaN", "Infinity" and numbers past the float range are no numbers here: they would put the target nowhere.
        if (!Strict(p[0], out float distance) || !Strict(p[1], out float duration) || !Strict(p[2], out float arc)) return;
        // Recorded before the push, as it is both the base of the end point and the place to walk
        // back to. With the actor at z 0, the target at z 5 and distance 2, it is pushed to z 7
        // and returns to 5.
        var root = target.getPosPoint();
        var away = (root - actor.getPosPoint()).Normalized();
        var struck = target;
        CMotion.getInstance().addPositionMotion(target.Owner, root + away * distance, duration, arc, _ =>
        {
            if (struck.IsAlive()) struck.moveMotion.setDestination(root);
        });
    }

    /// <summary>
    /// Reports failure instead of supplying a default as tryfloatparse does, which lets HitBack
    /// drop the event altogether.
    /// </summary>
    private static bool Strict(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private void Dps(string[] p)
    {
        // The cast cuts off the fraction, so "2.9" gives 2 hits; text that is not a number gives
        // 6.
        int times = (int)tryfloatparse(p[0], 6f);
        float every = tryfloatparse(p[1], 0.25f);
        string name = p[2], code = p[3];
        // Stops a zero or negative count before it reaches addTimer, where RushGhost passes -1 for
        // a timer that runs until it is removed.
        if (times <= 0) return;
        CTimer.getInstance().addTimer(every, _ =>
        {
            if (!this.IsAlive()) return;
            // Works on a copy of the list, so targets rebuilt during a tick do not break the loop.
            // Hidden targets still act as the effect's source, but only visible ones get the hit
            // reaction.
            foreach (var a in mLstTargetAvatar.Values.ToList())
            {
                if (!a.IsAlive()) continue;
                playerEffect(a, name, code);
                if (a.Owner.ActiveInTree) hitShake(a);
            }
        }, true, times);
    }
}
