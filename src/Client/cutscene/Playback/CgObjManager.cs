using Client.Core;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// Holds the tracks of the current cut-scene, one per record object in the record's order, and calls
/// them: start, key frames, each engine frame's update, stop and end. Each call into a track is guarded:
/// a track that throws is logged with its object's id, and the other tracks and the clock go on.
/// </summary>
public sealed class CgObjManager : Component
{
    public readonly List<CgBaseCtrl> ctrls = new();
    /// <summary>While true the tracks are not updated.</summary>
    public bool m_stop = true;
    /// <summary>The shadow level saved when the cut-scene started.</summary>
    public int shadow_level;

    public void Init(CgRecord record)
    {
        ctrls.Clear();
        foreach (var info in record.objs)
        {
            var ctrl = CgTrackTable.Create(info.type);
            ctrl.info = info;
            try
            {
                ctrl.Init();
            }
            catch (Exception e)
            {
                Failed(ctrl, "Init", e);
            }
            ctrls.Add(ctrl);
        }
    }

    public void Play()
    {
        m_stop = false;
        for (int i = 0; i < ctrls.Count; i++)
        {
            try
            {
                ctrls[i].Start();
            }
            catch (Exception e)
            {
                Failed(ctrls[i], "Start", e);
            }
        }
        var world = ICgWorld.Current;
        shadow_level = world.GetShadowLevel();
        world.SetShadowLevel(ICgWorld.SHADOW_OPEN);
    }

    public void ExecuteFrame(int frame)
    {
        for (int i = 0; i < ctrls.Count; i++)
        {
            try
            {
                ctrls[i].HandleFrame(frame);
            }
            catch (Exception e)
            {
                Failed(ctrls[i], "HandleFrame", e);
            }
        }
    }

    public void Stop()
    {
        m_stop = true;
        for (int i = 0; i < ctrls.Count; i++)
        {
            try
            {
                ctrls[i].Stop();
            }
            catch (Exception e)
            {
                Failed(ctrls[i], "Stop", e);
            }
        }
    }

    public void Skip()
    {
    }

    public void End()
    {
        // The bubbles hang on the tracks' avatars: they go first.
        try
        {
            if (CgPopDialogMgr.Exists) CgPopDialogMgr.getInstance().End();
        }
        catch (Exception e)
        {
            DebugConsole.LogError("the speech bubbles failed to end: " + e.Message);
            EngineLog.Exception(e);
        }
        for (int i = 0; i < ctrls.Count; i++)
        {
            try
            {
                ctrls[i].End();
            }
            catch (Exception e)
            {
                Failed(ctrls[i], "End", e);
            }
        }
        ctrls.Clear();
        ICgWorld.Current.SetShadowLevel(shadow_level);
    }

    public void SetTimeScale(float scale)
    {
        for (int i = 0; i < ctrls.Count; i++) ctrls[i].timeScale = scale;
    }

    protected override void OnFrame() => UpdateTracks(Time.Delta);

    public void UpdateTracks(float delta)
    {
        if (m_stop) return;
        for (int i = 0; i < ctrls.Count; i++)
        {
            try
            {
                ctrls[i].Update(delta);
            }
            catch (Exception e)
            {
                Failed(ctrls[i], "Update", e);
            }
        }
    }

    private static void Failed(CgBaseCtrl ctrl, string call, Exception e)
    {
        DebugConsole.LogError("cut-scene object " + ctrl.info.id + " failed in " + call + ": " + e.Message);
        EngineLog.Exception(e);
    }
}
