namespace Client.Core;

/// <summary>The effect manager's list of buffered effect controllers, for the resource watch.</summary>
public interface IEffectListSource
{
    /// <summary>Each controller name followed by "\n"; empty when there are none.</summary>
    string get_lst_str();
}
