using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// A scene object of the cut-scene (the object's "path", from the source pool), from its first key frame
/// to the end, under the cut-scene manager. Each key frame hides and shows it again (so what its parts do
/// when shown starts again) and places, moves and turns it. It also plays objects of an unknown kind,
/// which have no key frames and so show nothing.
/// </summary>
public sealed class CgItemCtrl : CgTransformCtrl
{
    public Dictionary<int, CgItemInfo> dic = new();
    public SceneObject? item;

    public override void ConvertFramesToDic() => dic = IndexFrames<CgItemInfo>();

    public override void ResetFrame()
    {
        base.ResetFrame();
        if (item.IsAlive()) item!.Active = false;
    }

    public override void HandleFrame(int frame)
    {
        if (!dic.TryGetValue(frame, out var key)) return;
        ResetFrame();
        if (!item.IsAlive())
        {
            item = CModuleManager.getInstance()?.SourcePool?.GetSyncNoTag(info.path);
            if (item is null)
            {
                DebugConsole.LogError("cut-scene object " + info.id + ": the item \"" + info.path + "\" cannot be loaded; its key frame is left out");
                return;
            }
            item.Transform.SetParent(CgManager.instance.Transform, false);
        }
        var shown = item!;
        shown.Active = true;
        Place(shown.Transform, key.pos, key.dir, key.to_pos, key.move_curve, key.move_duration, key.to_dir, key.rot_duration, key.curve_control_point);
    }

    public override void Update(float delta)
    {
        if (!(m_isMove || m_isRot) || !item.IsAlive()) return;
        m_passKeyFrameTime += timeScale * delta;
        StepMove(item!.Transform);
        StepTurn(item.Transform);
    }

    public override void End()
    {
        if (item.IsAlive()) item!.DestroyNow();
        item = null;
    }
}
