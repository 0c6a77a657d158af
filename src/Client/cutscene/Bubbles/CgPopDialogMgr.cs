using Client.Core;
using Client.Resources;
using Client.World;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The speech bubbles of a cut-scene: one per avatar, made at its first line and reused, hung under the
/// avatar at the line's offset and turned each frame as the cut-scene camera is, so it faces the screen.
/// The object manager removes them all when a cut-scene ends. Lives on "Root/CgPopDialogMgr" and
/// registers itself when it is made.
/// </summary>
public sealed class CgPopDialogMgr : Component
{
    public const string popDialogPath = "ui_cg_duihua";
    public const string ObjectName = "CgPopDialogMgr";
    public static readonly Vector3 BubbleScale = new(0.002f, 0.002f, 0.002f);
    public static readonly Vector3 BubbleAngles = new(0, -90, 0);

    private static CgPopDialogMgr? _instance;
    private static Scene? _world;

    /// <summary>The camera the bubbles face.</summary>
    public Camera? cg_cam;
    public readonly Dictionary<CAvatar, CgPopDialog> avaDialogDic = new();

    /// <summary>The registered manager; one is made under the root when none is there.</summary>
    public static CgPopDialogMgr getInstance()
    {
        if (Exists) return _instance!;
        var obj = new SceneObject(ObjectName);
        if (CRoot.RootTransform.IsAlive()) CRoot.AddChild(obj);
        else obj.KeepAcrossSceneLoads();
        return obj.Add<CgPopDialogMgr>();
    }

    /// <summary>Whether a manager is registered, without making one.</summary>
    public static bool Exists => _instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept);

    protected override void Awake()
    {
        // A fresh engine (a new kept scene) forgets the objects of the old one without destroying them.
        _instance = this;
        _world = Scenes.Kept;
    }

    /// <summary>The camera the bubbles face; the main camera when none is given.</summary>
    public void SetCgCamera(Camera? camera) => cg_cam = camera ?? Camera.Main;

    /// <summary>Shows the avatar's bubble with a text at a local offset, making the bubble at its first line.</summary>
    public void AddDialog(CAvatar? avatar, string text, float x, float y, float z)
    {
        if (avatar is null || !avatar.IsAlive()) return;
        if (!avaDialogDic.TryGetValue(avatar, out var dialog) || !dialog.IsAlive())
        {
            dialog = MakeBubble(avatar);
            if (dialog is null) return;
            avaDialogDic[avatar] = dialog;
        }
        dialog.Transform.LocalPosition = new Vector3(x, y, z);
        dialog.Owner.Active = true;
        dialog.setText(text);
    }

    private static CgPopDialog? MakeBubble(CAvatar avatar)
    {
        if (CResourceManager.getInstance().load(popDialogPath) is not SceneObject bubble)
        {
            DebugConsole.LogError("the speech bubble \"" + popDialogPath + "\" cannot be loaded; the line is not shown");
            return null;
        }
        if (bubble.Get<CgPopDialog>() is not { } dialog)
        {
            DebugConsole.LogError("the speech bubble \"" + popDialogPath + "\" has no CgPopDialog; the line is not shown");
            bubble.DestroyNow();
            return null;
        }
        bubble.Transform.SetParent(avatar.Transform, false);
        bubble.Transform.LocalScale = BubbleScale;
        bubble.Transform.LocalEulerAngles = BubbleAngles;
        return dialog;
    }

    /// <summary>Hides the avatar's bubble, if it has one.</summary>
    public void RemoveDialog(CAvatar? avatar)
    {
        if (avatar is null) return;
        if (avaDialogDic.TryGetValue(avatar, out var dialog) && dialog.IsAlive()) dialog.Owner.Active = false;
    }

    protected override void OnLateFrame()
    {
        if (!cg_cam.IsAlive()) return;
        var angles = cg_cam!.Transform.EulerAngles;
        foreach (var (avatar, dialog) in avaDialogDic)
        {
            if (!avatar.IsAlive() || !dialog.IsAlive() || !avatar.Owner.ActiveInTree) continue;
            dialog.Transform.EulerAngles = angles;
        }
    }

    /// <summary>Destroys every bubble and forgets them all.</summary>
    public void End()
    {
        foreach (var dialog in avaDialogDic.Values)
            if (dialog.IsAlive()) dialog.Owner.DestroyNow();
        avaDialogDic.Clear();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
