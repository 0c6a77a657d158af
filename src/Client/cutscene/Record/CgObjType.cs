namespace Client.Cutscene;

/// <summary>The kind of a cut-scene object (the record's "obj_type"): it picks the key-frame class and the track.</summary>
public enum CgObjType
{
    SELF = 1,
    CAMERA = 2,
    CHARACTER = 3,
    ITEM = 4,
    DIALOG = 5,
    UI = 6,
    MASK = 7,
}
