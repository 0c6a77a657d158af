/*
 * Builds the stub resources for the avatar tests and lets a test load a live avatar from them. The
 * constructor registers the shaders, clears the avatar's shared state, points the message
 * translator at the recorder and adds the templates, so all of that is in place before a test
 * calls Load. FillAvatar and FillModel have to agree: the mark paths and clip names stored on the
 * avatar are the ones looked up on the model. Dispose releases the shared translator and avatar
 * state for the next test.
 */
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

/// <summary>
/// Avatars on the resource layer's stub bundles: "ava_hero" (an avatar naming the model "ava_model_hero",
/// mark points on its hand and chest) and the model itself (joints root/hips/chest/hand with mark nodes, a
/// skinned body on the character shader, clips idle, attack and die-less), "obj_shadow" and "obj_sword"
/// (with a particle spray), with the main state's messages recorded.
/// </summary>
internal sealed class AvatarFixture : IDisposable
{
    public readonly ResourceFixture Res = new();
    public readonly RecordingScripts Scripts = new();
    public const string Hero = "ava_hero";
    public const string HeroModel = "ava_model_hero";
    public static readonly string HandPath = "avatar/root/hips/chest/hand/mark_handpoint";
    public static readonly string ChestPath = "avatar/root/hips/chest/mark_fabaopoint";

    public AvatarFixture()
    {
        CharacterShaders.Register();
        CAvatar.ResetShared();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(Scripts);
        Res.Stub.Add(GlobalPathOf(Hero, "ava"), new StubTemplate(Hero, FillAvatar));
        Res.Stub.Add(GlobalPathOf(HeroModel, "ava"), new StubTemplate(HeroModel, FillModel));
        Res.Stub.Add(GlobalPathOf("obj_shadow", "obj"), new StubTemplate("obj_shadow"));
        Res.Stub.Add(GlobalPathOf("obj_sword", ""), new StubTemplate("obj_sword", o => o.Add<ParticleSpray>().StartSize = 1));
    }

    private static string GlobalPathOf(string name, string tag) => CResourceManager.get_asset_path(name, tag);

    /// <summary>What the avatar template holds: stored values set before the avatar wakes.</summary>
    public static void FillAvatar(SceneObject obj)
    {
        // Active goes back to true at the very end, once the stored values and the ShowPosName
        // child are both in place.
        obj.Active = false;
        var avatar = obj.Add<CAvatar>();
        avatar.avatarRender.name_model = HeroModel;
        // The last number, 0.4, also decides the shadow: the shadow test expects a scale of 9
        // times it.
        avatar.avatarCapsule.init(0.35f, 1.8f, 0.4f, new Vector3(0, 0.9f, 0));
        avatar.avatarMarkPoint.lstMarkPointAbsPath.AddRange([HandPath, ChestPath]);
        foreach (var (clip, wrap) in new[] { ("1001_idle", WrapMode.Loop), ("1001_attack", WrapMode.Default) })
            avatar.animationMotion.lstAniamtion.Add(new AnimationClipNode(clip, 1f) { clipName = clip, wrapMode = wrap, m_AnimSpeed = 1 });
        var show = new SceneObject(CAvatar.ShowPosName);
        show.Transform.SetParent(obj.Transform, false);
        obj.Active = true;
    }

    public static void FillModel(SceneObject model)
    {
        // This chain has to spell the same path as HandPath and ChestPath below their first
        // segment, or the mark points find no joint.
        var root = Child(model, "root");
        var hips = Child(root, "hips");
        var chest = Child(hips, "chest");
        var hand = Child(chest, "hand");
        Child(hand, "mark_handpoint");
        Child(chest, "mark_fabaopoint");
        var body = Child(model, "body");
        var mesh = new Mesh("body");
        mesh.AddQuad(new Rect(-0.5f, 0, 1, 1.8f), new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        var skin = body.Add<SkinnedRenderer>();
        skin.SharedMesh = mesh;
        skin.Joints = [root.Transform];
        skin.BindPoses = [Matrix4x4.Identity];
        skin.SharedMaterial = new Material(CharacterShaders.Character, "hero");
        var player = model.Add<ClipListPlayer>();
        // The names repeat the clip nodes of FillAvatar; a clip renamed on one side leaves the
        // avatar asking for one the player lacks.
        foreach (var (clip, length) in new[] { ("1001_idle", 2f), ("1001_attack", 1f) })
            player.AddClip(new PoseClip(clip, [], length), clip);
        // The quality test finds this node by name: it is on at HIGH and off at MEDIUM.
        var spray = Child(model, "high_lizi_glow").Add<ParticleSpray>();
        spray.StartSize = 1;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A name that cannot be loaded ends in a null reference exception here, so tests load names
    /// registered above.
    /// </summary>
    public CAvatar Load(string name = Hero) => CResourceManager.getInstance().loadAvatar(name)!.Get<CAvatar>()!;

    /// <summary>
    /// Cuts the five characters of "main:", so "main:HERO_READY" gives "HERO_READY"; "mainDirect:"
    /// entries do not match the prefix.
    /// </summary>
    public List<string> MainEvents() => Scripts.Calls.Where(c => c.StartsWith("main:")).Select(c => c[5..]).ToList();

    public void Dispose()
    {
        CMessageTranslator.release();
        CAvatar.ResetShared();
        Res.Dispose();
    }
}
