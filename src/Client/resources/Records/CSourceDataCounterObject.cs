using Tavra;

namespace Client.Resources;

/// <summary>A new-object source: a fresh copy per request, destroyed when it is given back. Each
/// copy remembers whether its hand-out was counted, so only counted uses are given back.</summary>
public sealed class CSourceDataCounterObject : CSourceDataBase
{
    /// <summary>Copies handed out and not given back, by instance id, with whether the hand-out counted.</summary>
    public Dictionary<int, (SceneObject Copy, bool Counted)> dicUsingObject = new();

    public CSourceDataCounterObject(string sourceName, long time) : base(sourceName, CounterType.NEW_OBJECT_COUNTER)
    {
    }

    public override object? addCounter(bool add)
    {
        if (objSource == null) return null;
        var copy = MakeCopy(objSource);
        if (copy == null) return null;
        copy.Name = strSourceName;
        dicUsingObject[copy.InstanceId] = (copy, add);
        if (add)
        {
            releaseTime = 0;
            _useCounter++;
        }
        return copy;
    }

    public override void delCounter(SceneObject? target) => GiveBack(target);

    public override void destroyGameObject(SceneObject? target) => GiveBack(target);

    private void GiveBack(SceneObject? target)
    {
        if (target == null || !dicUsingObject.Remove(target.InstanceId, out var use)) return;
        if (use.Counted)
        {
            _useCounter--;
            if (_useCounter == 0) startReleaseTime();
        }
        if (target.IsAlive()) target.Destroy();
    }

    public override void release()
    {
        base.release();
        foreach (var (copy, _) in dicUsingObject.Values)
            if (copy.IsAlive()) copy.Destroy();
        dicUsingObject.Clear();
    }

    public override string getSourceInfo() => $"source name = {strSourceName} counter = {_useCounter}\n";
}
