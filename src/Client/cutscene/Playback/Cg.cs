namespace Client.Cutscene;

/// <summary>
/// One started cut-scene: reads its record, has the object manager build its tracks, hangs itself on
/// the frame clock, and reports its states (<see cref="CgState"/>) to the manager.
/// </summary>
public sealed class Cg
{
    public Action<CgState>? stateChange;
    public int cgId;
    public CgRecord record = null!;
    public CgTimeManager time_mgr = null!;
    public CgObjManager obj_mgr = null!;
    public CgState state = CgState.INIT;

    private Action<int>? frameHandler;
    private Action? endHandler;

    public void Init(int id, CgTimeManager timeManager, CgObjManager objManager)
    {
        record = new CgRecord(id);
        time_mgr = timeManager;
        obj_mgr = objManager;
        time_mgr.Init(record);
        obj_mgr.Init(record);
        frameHandler = Frame;
        endHandler = End;
        time_mgr.frameCb += frameHandler;
        time_mgr.endCb += endHandler;
        cgId = id;
        CgUiCamera.getInstance()?.Active(true);
    }

    public void Play(bool skip)
    {
        // The mask starts clear for every cut-scene: a black screen left by the last one (skipped in a
        // black stretch) must not cover one without a mask track. A mask track makes it black again.
        CgScreenMask.getInstance()?.Clear();
        obj_mgr.Play();
        time_mgr.Play();
        CgSkipCtrl.getInstance()?.Active(skip);
    }

    public void Frame(int index)
    {
        if (state != CgState.PLAY)
        {
            state = CgState.PLAY;
            stateChange?.Invoke(CgState.PLAY);
        }
        obj_mgr.ExecuteFrame(index);
    }

    public void Stop()
    {
        obj_mgr.Stop();
        time_mgr.Stop();
        state = CgState.STOP;
        stateChange?.Invoke(CgState.STOP);
    }

    public void Skip()
    {
        obj_mgr.Skip();
        time_mgr.Skip();
    }

    /// <summary>
    /// Ends the tracks, leaves the clock and switches the UI camera off, and only then reports the end,
    /// so a cut-scene that the end callback plays starts with its clock, UI camera and base UI.
    /// </summary>
    public void End()
    {
        if (state == CgState.END) return;
        obj_mgr.End();
        time_mgr.frameCb -= frameHandler;
        time_mgr.endCb -= endHandler;
        CgUiCamera.getInstance()?.Active(false);
        state = CgState.END;
        stateChange?.Invoke(CgState.END);
    }

    public void SetTimeScale(float scale)
    {
        time_mgr.timeScale = scale;
        obj_mgr.SetTimeScale(scale);
    }
}
