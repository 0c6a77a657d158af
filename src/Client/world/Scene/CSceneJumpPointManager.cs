using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Registers the scene's jump points by id and flies the avatars that take them: each leg a quadratic Bézier
/// arc eased by its curve over its duration, a jump action per leg, a ring marker at each leg's start and
/// trails on both hands. When the last leg ends (or the jump is skipped) the main script hears
/// "main_event_ava_jump_done" with the avatar id, then "main_event_ava_jump_release" with the avatar.
/// </summary>
public sealed class CSceneJumpPointManager : Component
{
    public const string DoneEvent = "main_event_ava_jump_done";
    public const string ReleaseEvent = "main_event_ava_jump_release";
    public const string MarkerEffect = "efx_tiaoyuedian02";
    public const string TrailEffect = "efx_tuowei";
    public const string EffectBundle = "efx";
    public static readonly string[] TrailPoints = ["mark_handpoint", "mark_Lhandpoint"];
    public const string NoLegsWarning = "jump point has no legs: ";

    private static CSceneJumpPointManager? s_current;

    [NotInTemplate] public Dictionary<int, CSceneJumpPoint> jpDict = new();
    [NotInTemplate] public Dictionary<string, avaJumpInfo> avaMap = new(StringComparer.Ordinal);
    [NotInTemplate] public List<string> moveList = new();
    [NotInTemplate] public List<SceneObject> eff_list = new();

    private static readonly char[] ActionSeparators = [',', ':'];

    public static CSceneJumpPointManager getInstance() => CRootGoSingleton<CSceneJumpPointManager>.getInstance();

    /// <summary>The live manager, without making one.</summary>
    public static CSceneJumpPointManager? Current => s_current.IsAlive() ? s_current : null;

    protected override void Awake() => s_current = this;

    protected override void OnDestroyed()
    {
        DebugConsole.LogError("CSceneJumpPointManager Destroy" + InstanceId.ToString(CultureInfo.InvariantCulture), 2);
        ReleaseMarkers();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    // ---- registration ----

    /// <summary>Registers a point under its id; the first registration of an id wins.</summary>
    public void Add(CSceneJumpPoint? jp)
    {
        if (jp is null) return;
        jpDict.TryAdd(jp.id, jp);
    }

    /// <summary>Removes whatever is registered under the point's id.</summary>
    public void Remove(CSceneJumpPoint? jp)
    {
        if (jp is null) return;
        jpDict.Remove(jp.id);
    }

    // ---- jumping ----

    /// <summary>Starts a jump: nothing for no avatar, an unknown point or an avatar already in flight; a point
    /// without legs warns. The avatar's own movement is switched off and stays off after landing.</summary>
    public void Jump(CAvatar? ava, int jp, bool lookAt, string ava_id, string jump_action)
    {
        if (!ava.IsAlive() || ava_id is null || !jpDict.TryGetValue(jp, out var point) || !point.IsAlive() || avaMap.ContainsKey(ava_id)) return;
        if (point.lines is not { Count: > 0 })
        {
            DebugConsole.LogWarn(NoLegsWarning + jp.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var info = new avaJumpInfo
        {
            jp_id = jp,
            currentJumpPoint = point,
            passJumpTime = 0f,
            currentJumpPointIdx = 0,
            currentLine = point.lines[0],
            ava = ava,
            ava_id = ava_id,
            lookAt = lookAt,
        };
        if (lookAt) TCameraController.getInstance().setTargetLookAt(ava!.Owner);
        ava!.moveMotion.IsActive = false;
        // Empty pieces are kept: "a,,b" has three actions.
        info.actions = (jump_action ?? "").Split(ActionSeparators);
        PlaceMarker(point.start_point);
        PlayAction(info, 0);
        avaMap[ava_id] = info;
        foreach (var mark in TrailPoints) ava.avatarMarkPoint.addWidgetToMarkPoint(EffectBundle, TrailEffect, mark);
        var end = info.currentLine.end_point;
        FaceFlat(ava, end);
    }

    /// <summary>Ends a jump at once where the avatar is. The record is done: the next step passes it by and
    /// takes it out of the map, so nothing moves, plays or posts after the skip.</summary>
    public void JumpSkip(string ava_id)
    {
        if (ava_id is not null && avaMap.TryGetValue(ava_id, out var info) && !info.done) JumpDone(info);
    }

    /// <summary>The frame step: every record in flight advances by the scaled frame time.</summary>
    protected override void OnFrame() => StepJumps(Time.Delta);

    /// <summary>Advances every jump in flight by <paramref name="deltaTime"/> seconds; records that end are
    /// taken out of the map after all have been visited.</summary>
    public void StepJumps(float deltaTime)
    {
        foreach (var info in avaMap.Values)
        {
            if (info.done || !info.currentJumpPoint.IsAlive() || info.currentLine is null || !info.ava.IsAlive()) continue;
            info.passJumpTime += deltaTime;
            float duration = info.currentLine.duration;
            // A leg of no length ends at once, at its end point.
            float p = duration > 0f ? info.passJumpTime / duration : 1f;
            if (p >= 1f)
            {
                SetAvatarPos(1f, info);
                NextLine(info);
            }
            else SetAvatarPos(p, info);
        }
        if (moveList.Count == 0) return;
        foreach (var id in moveList) avaMap.Remove(id);
        moveList.Clear();
    }

    /// <summary>Places the avatar at an eased share of its leg and turns it toward the leg's end.</summary>
    public void SetAvatarPos(float percent_pass, avaJumpInfo info)
    {
        if (info?.currentLine is not { } line || !info.ava.IsAlive()) return;
        float e = EasingCurve.GetValue(line.curve, 0f, 1f, percent_pass);
        var at = CgUtil.Vec3LineToCurve(line.start_point, line.control_point, line.end_point, e);
        info.ava!.Transform.Position = at;
        FaceFlat(info.ava, line.end_point);
    }

    /// <summary>The next leg, or the end of the jump after the last one.</summary>
    public void NextLine(avaJumpInfo info)
    {
        if (info?.currentJumpPoint is not { } point) return;
        info.passJumpTime = 0f;
        info.currentJumpPointIdx++;
        if (info.currentJumpPointIdx >= point.lines.Count)
        {
            JumpDone(info);
            return;
        }
        PlayAction(info, info.currentJumpPointIdx);
        info.currentLine = point.lines[info.currentJumpPointIdx];
        PlaceMarker(info.currentLine.start_point);
    }

    /// <summary>Ends a jump: every marker of every jump leaves the screen (back to the pool), both events go
    /// to the main script, and the id leaves the map at the end of the step.</summary>
    public void JumpDone(avaJumpInfo info)
    {
        if (info is null || info.done) return;
        info.done = true;
        ReleaseMarkers();
        var translator = CMessageTranslator.getInstance();
        translator.passToMain(DoneEvent, info.ava_id);
        translator.passToMain(ReleaseEvent, info.ava);
        moveList.Add(info.ava_id);
    }

    // ---- markers and actions ----

    private void PlaceMarker(Vector3 at)
    {
        // A marker the pool cannot give is skipped: the jump flies without it.
        if (CModuleManager.getInstance()?.SourcePool?.GetSync(EffectBundle, MarkerEffect, EffectBundle) is not { } marker) return;
        marker.Transform.Position = at;
        eff_list.Add(marker);
    }

    // The markers are counted copies of the pool: handing them back parks them out of sight and keeps the
    // source's use count right, where destroying them would leave the count up for the whole run.
    private void ReleaseMarkers()
    {
        var pool = CModuleManager.getInstance()?.SourcePool;
        foreach (var marker in eff_list)
        {
            if (!marker.IsAlive()) continue;
            if (pool is not null) pool.Add(marker);
            else marker.Destroy();
        }
        eff_list.Clear();
    }

    private static void PlayAction(avaJumpInfo info, int leg)
    {
        if (info.actions.Length == 0 || !info.ava.IsAlive()) return;
        var action = info.actions[leg % info.actions.Length];
        info.ava!.animationMotion.play(action);
        info.ava.avatarMarkPoint.playAnimation(action);
    }

    private static void FaceFlat(CAvatar ava, Vector3 point)
    {
        var from = ava.Transform.Position;
        ava.Transform.FaceToward(new Vector3(point.X, from.Y, point.Z));
    }
}
