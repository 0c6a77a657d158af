using Client.Cutscene;
using Client.Resources;
using Client.Tests.Resources;
using Client.UI;
using Client.World;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.Cutscene;

/// <summary>
/// The cut-scene fixture with what the tracks show, as stub bundles: the player "ava_nvzhu" and the
/// character "ava_hero" (one model with a hand and a treasure point, clips idle, run and their seated
/// "M01" forms), the mount "ava_mount" (a model with "mark_backpointM"), the box "obj_cg_box", the
/// treasure "obj_fabao" and the bubble "ui_cg_duihua"; sounds go to a recording player.
/// </summary>
internal sealed class CgTrackFixture : IDisposable
{
    public const string Player = "ava_nvzhu";
    public const string Hero = "ava_hero";
    public const string Mount = "ava_mount";
    public const string Box = "obj_cg_box";
    public const string Fabao = "obj_fabao";
    public const string Model = "ava_model_cg";
    public const string MountModel = "ava_model_mount";
    public readonly CgFixture Cg = new();
    public readonly RecordingSounds Sounds = new();
    private readonly IUISoundPlayer? previousSound = UIServices.Sound;

    public CgTrackFixture()
    {
        CharacterShaders.Register();
        CAvatar.ResetShared();
        CgPlayerInfo.freeInstance();
        UIServices.Sound = Sounds;
        foreach (var name in new[] { Player, Hero })
            Add(name, "ava", o => FillAvatar(o, Model, ["avatar/root/hand/mark_handpoint", "avatar/root/mark_fabaopoint"],
                ["1001_idle", "1001_run", "1001_idleM01", "1001_runM01"]));
        Add(Mount, "ava", o => FillAvatar(o, MountModel, ["avatar/root/back/mark_backpointM"], ["1001_idle", "1001_run"]));
        Add(Model, "ava", m => FillModel(m, ("hand", "mark_handpoint"), ("", "mark_fabaopoint")));
        Add(MountModel, "ava", m => FillModel(m, ("back", "mark_backpointM")));
        Add(Box, "", o => o.Add<MeshRenderer>());
        Add(Fabao, "", _ => { });
        Add(CgPopDialogMgr.popDialogPath, "", o =>
        {
            o.Add<WidgetPanel>();
            o.Add<CgPopDialog>();
            var label = new SceneObject("label");
            label.Transform.SetParent(o.Transform, false);
            label.Add<CUILabel>();
        });
    }

    private void Add(string name, string tag, Action<SceneObject> fill) =>
        Cg.Resources.Stub.Add(CResourceManager.get_asset_path(name, tag), new StubTemplate(name, fill));

    private static void FillAvatar(SceneObject obj, string model, string[] marks, string[] clips)
    {
        obj.Active = false;
        var avatar = obj.Add<CAvatar>();
        avatar.avatarRender.name_model = model;
        avatar.avatarCapsule.init(0.35f, 1.8f, 0.4f, new Vector3(0, 0.9f, 0));
        avatar.avatarMarkPoint.lstMarkPointAbsPath.AddRange(marks);
        foreach (var clip in clips)
            avatar.animationMotion.lstAniamtion.Add(new AnimationClipNode(clip, 1f) { clipName = clip, wrapMode = WrapMode.Loop, m_AnimSpeed = 1 });
        obj.Active = true;
    }

    private static void FillModel(SceneObject model, params (string Joint, string Mark)[] marks)
    {
        var root = Child(model, "root");
        foreach (var (joint, mark) in marks) Child(joint.Length == 0 ? root : Child(root, joint), mark);
        var body = Child(model, "body");
        body.Add<MeshRenderer>();
        var player = model.Add<ClipListPlayer>();
        foreach (var clip in new[] { "1001_idle", "1001_run", "1001_idleM01", "1001_runM01" })
            player.AddClip(new PoseClip(clip, [], 1f), clip);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>A track of the kind with its key frames, initialised and started as the object manager does.</summary>
    public static T Track<T>(CgObjType type, string path, params FrameBaseInfo[] frames) where T : CgBaseCtrl, new()
    {
        var track = new T { info = new CgBaseInfo { id = 7, path = path, type = type } };
        track.info.frames.AddRange(frames);
        track.Init();
        track.Start();
        return track;
    }

    /// <summary>Updates of the track over <paramref name="seconds"/>, in <paramref name="steps"/> equal steps.</summary>
    public static void Run(CgBaseCtrl track, float seconds, int steps = 10)
    {
        for (int i = 0; i < steps; i++) track.Update(seconds / steps);
    }

    /// <summary>The objects under the cut-scene manager's object (the tracks' avatars, mounts, items, camera).</summary>
    public List<string> UnderManager()
    {
        var list = new List<string>();
        var t = CgManager.instance.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.IsAlive() && child.Get<CgObjManager>() is null && child.Get<CgTimeManager>() is null) list.Add(child.Name);
        }
        return list;
    }

    public static string Action(CAvatar avatar) => avatar.animationMotion.CurrentAnimation?.name ?? "";

    public void Dispose()
    {
        UIServices.Sound = previousSound;
        CgPlayerInfo.freeInstance();
        CAvatar.ResetShared();
        Cg.Dispose();
    }
}
