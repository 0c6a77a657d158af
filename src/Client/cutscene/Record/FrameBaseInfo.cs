namespace Client.Cutscene;

/// <summary>One key frame of a cut-scene object: the frame number it applies at and the values of its kind.</summary>
public abstract class FrameBaseInfo
{
    /// <summary>The frame number (key "key_frame"); 0 when the key is absent.</summary>
    public int idx;

    /// <summary>Fills the fields from one key-frame table.</summary>
    public virtual void Init(Dictionary<string, object?> table) => WalkKeys(FrameKeys.Reading(table));

    /// <summary>A key frame of the same class with the same values (every field is a value or a text).</summary>
    public virtual FrameBaseInfo Clone() => (FrameBaseInfo)MemberwiseClone();

    /// <summary>A new table with one entry per key of the class: whole and decimal numbers as numbers, texts as they are.</summary>
    public virtual Dictionary<string, object?> ToTable()
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        WalkKeys(FrameKeys.Writing(table));
        return table;
    }

    /// <summary>Every key of the class with its field, in the order of the record format; none by default.</summary>
    protected virtual void WalkKeys(FrameKeys keys)
    {
    }
}
