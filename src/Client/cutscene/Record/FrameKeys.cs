using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>
/// One pass over the keys of a key frame, in the order its class lists them: either each key is read
/// from a table into its field, or each field is written into a table under its key. A class lists its
/// keys once, so reading and writing can never disagree on a key.
/// </summary>
public sealed class FrameKeys
{
    private readonly Dictionary<string, object?> _table;
    private readonly bool _reading;

    private FrameKeys(Dictionary<string, object?> table, bool reading)
    {
        _table = table;
        _reading = reading;
    }

    internal static FrameKeys Reading(Dictionary<string, object?> table) => new(table, reading: true);

    internal static FrameKeys Writing(Dictionary<string, object?> table) => new(table, reading: false);

    /// <summary>A whole number, written as a number.</summary>
    public void Int(string key, ref int field)
    {
        if (_reading) field = IntParse(_table, key);
        else _table[key] = (double)field;
    }

    /// <summary>A decimal, written as a number.</summary>
    public void Float(string key, ref float field)
    {
        if (_reading) field = FloatParse(_table, key);
        else _table[key] = (double)field;
    }

    /// <summary>A text, written as it is.</summary>
    public void Text(string key, ref string field)
    {
        if (_reading) field = String(_table, key);
        else _table[key] = field;
    }

    /// <summary>The keys that place an object and move and turn it, in the order the kinds that have them list them.</summary>
    public void Motion(ref string pos, ref string to_pos, ref float move_duration, ref string move_curve, ref string dir, ref string to_dir)
    {
        Text("pos", ref pos);
        Text("to_pos", ref to_pos);
        Float("move_duration", ref move_duration);
        Text("move_curve", ref move_curve);
        Text("dir", ref dir);
        Text("to_dir", ref to_dir);
    }
}
