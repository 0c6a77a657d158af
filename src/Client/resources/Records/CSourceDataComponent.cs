using Tavra;

namespace Client.Resources;

/// <summary>A static-counter source: hands out the loaded asset itself (or one of its components)
/// and counts a use on every hand-out.</summary>
public sealed class CSourceDataComponent : CSourceDataBase
{
    private Component? _component;
    private Type? _componentType;

    public CSourceDataComponent(string sourceName, Type? assetType, Type? componentType, long time)
        : base(sourceName, CounterType.STATIC_COUNTER)
    {
        type = assetType;
        _componentType = componentType;
    }

    public override object? addCounter(bool add)
    {
        if (objSource == null) return null;
        if (_component == null && _componentType != null && objSource is SceneObject obj)
            _component = obj.AllComponents.FirstOrDefault(c => _componentType.IsInstanceOfType(c));
        var handedOut = _componentType == null ? objSource : _component;
        // Nothing handed out (the asset lacks the component asked for) is no use to count.
        if (handedOut == null) return null;
        releaseTime = 0;
        _useCounter++;
        return handedOut;
    }

    public override void release()
    {
        base.release();
        _component = null;
        _componentType = null;
    }

    public override string getSourceInfo() => $"source name = {strSourceName} counter = {_useCounter}\n";
}
