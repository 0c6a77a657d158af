/*
 * Hands out copies of one asset and reuses them. A copy is either idle in queuePool or in use in
 * dicUsingObject: addCounter(bool) moves it to use, delCounter moves it back, and
 * destroyGameObject only forgets it. Uncounted hand-outs are tracked too, so dicUsingObject can
 * hold entries while _useCounter is 0. The asset becomes releasable in stages: the count reaches
 * 0, releasePool empties the queue, and canRelease then waits for the release moment.
 */
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>A pool source: hands out idle copies (or new ones when none is idle) and takes them
/// back into its queue; the pool pass trims the idle copies. Each copy in use remembers whether its
/// hand-out was counted, so only counted uses are given back.</summary>
public sealed class CSourceDataPoolGameObject : CSourceDataBase
{
    /// <summary>Idle copies, oldest first.</summary>
    public Queue<SceneObject>? queuePool = new();
    /// <summary>Copies in use by instance id, with whether the hand-out counted.</summary>
    public Dictionary<int, (SceneObject Copy, bool Counted)> dicUsingObject = new();

    public CSourceDataPoolGameObject(string sourceName, long time) : base(sourceName, CounterType.POOL_COUNTER)
    {
    }

    public int PoolCount => queuePool?.Count ?? 0;

    public override object? addCounter(bool add)
    {
        if (objSource == null) return null;
        queuePool ??= new Queue<SceneObject>();
        int addType = 0;
        try
        {
            SceneObject? copy = null;
            // Copies destroyed while they lay idle are taken out and dropped here, so with two
            // dead copies ahead of a live one the third is handed out. Only an exhausted queue
            // leads to a new copy. addType serves the log texts alone: 1 after a dequeue, 2 for a
            // new copy.
            while (copy == null && queuePool.Count > 0)
            {
                var idle = queuePool.Dequeue();
                if (idle.IsAlive()) copy = idle;
                addType = 1;
            }
            if (copy == null)
            {
                addType = 2;
                copy = MakeCopy(objSource);
                if (copy == null) return null;
                copy.Name = (objSource as EngineObject)?.Name ?? strSourceName;
            }
            CRoot.AddChild(copy);
            copy.Active = true;
            if (add)
            {
                // A counted use cancels a scheduled release; 0 stands for none scheduled.
                releaseTime = 0;
                _useCounter++;
            }
            if (dicUsingObject.ContainsKey(copy.InstanceId))
                DebugConsole.LogError($"getSource dicUsingObject have key source = {strSourceName} addType = {addType}");
            dicUsingObject.Add(copy.InstanceId, (copy, add));
            // Restarts the trim delay for uncounted hand-outs too: releasePool(false) leaves the
            // queue alone until MIN_RELEASE_POOL_SPACE_TIME has passed since this moment.
            _lastAddTime = NowMs();
            return copy;
        }
        catch (Exception e)
        {
            DebugConsole.LogError($"addCounter| sourceName = {strSourceName} addType = {addType} execption = {e.Message}");
            return null;
        }
    }

    public override void delCounter(SceneObject? target)
    {
        if (target == null) return;
        // Removing the entry first guards the queue: a copy given back twice, or one from another
        // source, is logged and never queued.
        if (!dicUsingObject.Remove(target.InstanceId, out var use))
        {
            DebugConsole.LogError(target.Name + "  " + target.InstanceId);
            return;
        }
        target.Active = false;
        target.Transform.LocalScale = Vector3.One;
        target.Transform.LocalPosition = Vector3.Zero;
        (queuePool ??= new Queue<SceneObject>()).Enqueue(target);
        if (use.Counted)
        {
            _useCounter--;
            if (_useCounter == 0) startReleaseTime();
        }
    }

    /// <summary>
    /// Ends the tracking of a copy that will not return to the pool. It neither queues nor destroys
    /// the copy, and an unknown one is ignored without a log entry.
    /// </summary>
    public override void destroyGameObject(SceneObject? target)
    {
        if (target == null || !dicUsingObject.Remove(target.InstanceId, out var use)) return;
        if (!use.Counted) return;
        _useCounter--;
        if (_useCounter == 0) startReleaseTime();
    }

    public override void releasePool(bool clear)
    {
        if (!clear && NowMs() < MIN_RELEASE_POOL_SPACE_TIME + _lastAddTime) return;
        queuePool ??= new Queue<SceneObject>();
        // With POOL_RELEASE_TYPE 1 a pass keeps half, rounded down, and destroys the oldest: 5
        // idle copies shrink to 2, then 1, then 0 over three passes. Other types, or clear, empty
        // the queue at once.
        int keep = !clear && CAssetDataManager.POOL_RELEASE_TYPE == 1 ? queuePool.Count / 2 : 0;
        while (queuePool.Count > keep)
        {
            var idle = queuePool.Dequeue();
            if (idle.IsAlive()) idle.Destroy();
        }
        // A release already scheduled keeps its moment: every pool pass would otherwise push it on.
        if (_useCounter <= 0 && queuePool.Count == 0 && releaseTime == 0) startReleaseTime();
    }

    public override bool canRelease(long nowTime)
    {
        // The base class schedules without looking at a pool; here idle copies hold the release
        // back, because the asset is still worth keeping while they can be reused.
        if (_useCounter == 0 && releaseTime == 0 && PoolCount == 0) startReleaseTime();
        if (objSource == null || _useCounter > 0) return false;
        return releaseTime != 0 && nowTime >= releaseTime && PoolCount == 0 && !readyLoad;
    }

    public override void release()
    {
        releasePool(true);
        base.release();
        if (queuePool != null)
        {
            foreach (var idle in queuePool)
                if (idle.IsAlive()) idle.Destroy();
            queuePool = null;
        }
        // Copies still in use are destroyed as well, so callers' references to them are dead after
        // this.
        foreach (var (copy, _) in dicUsingObject.Values)
            if (copy.IsAlive()) copy.Destroy();
        dicUsingObject.Clear();
    }

    public override string getSourceInfo() => $"source name = {strSourceName} counter = {_useCounter}\u00A0poolCount = {PoolCount}\n";
}
