/*
 * Answers, for a clip-event type given as text, how many parameters it takes and which parameter
 * text it starts with. The lookups scan one static table from the top. The count and default-text
 * getters both go through getAnimaEventDefineStruct, so an unknown or null type silently gets row
 * 0's values; checkAnimaActionExist is the call that tells a listed type from an unlisted one.
 */
namespace Client.World;

/// <summary>
/// The action-event table: the vocabulary of clip-event types authors put on clip nodes, with each
/// type's parameter count and default parameters. Row 0 ("Anim_Null") answers for an unknown type.
/// </summary>
public static class AvatarActionDefine
{
    /// <summary>
    /// Row 0 has to stay first, because the fallback picks it by index; the order of the other rows
    /// is free while their types are distinct. A count is stored beside its text, not computed from
    /// it: "0.2;efx_null;efx_null;1;0" splits into five parts, the 5 given for Anim_Dip.
    /// </summary>
    public static readonly AnimaActionDefineStruct[] ListAnimaEventDefine =
    [
        AnimaActionDefineStruct.Create("Anim_Null", 1, ""),
        AnimaActionDefineStruct.Create("Anim_Hit", 2, "efx_null;1"),
        AnimaActionDefineStruct.Create("Anim_Dip", 5, "0.2;efx_null;efx_null;1;0"),
        AnimaActionDefineStruct.Create("Anim_Dip_MP", 6, "0.2;efx_null;efx_null;1;0;mark_firepoint"),
        AnimaActionDefineStruct.Create("Anim_Dip_Op", 5, "0.2;efx_null;efx_null;1;0"),
        AnimaActionDefineStruct.Create("Anim_Efx", 2, "efx_null;1"),
        AnimaActionDefineStruct.Create("Anim_Efx_Op", 2, "efx_null;1"),
        AnimaActionDefineStruct.Create("Anim_Efx_Fol", 2, "efx_null;null"),
        AnimaActionDefineStruct.Create("Anim_Time", 3, "0.3;0.5;0.5"),
        AnimaActionDefineStruct.Create("Anim_Shake", 3, "0.2;0.02;0.02"),
        AnimaActionDefineStruct.Create("Anim_Sound", 1, "wav_sound"),
        AnimaActionDefineStruct.Create("Anim_Rush", 2, "0.25;0"),
        AnimaActionDefineStruct.Create("Anim_Mask", 4, "0.2;0.2;0.5;0.2"),
        AnimaActionDefineStruct.Create("Anim_Queen", 1, "3000"),
        AnimaActionDefineStruct.Create("Anim_Flash", 2, "efx_null;0"),
        AnimaActionDefineStruct.Create("Anim_Camera", 2, "camera_null;0"),
        AnimaActionDefineStruct.Create("Anim_UnlimitCamera", 2, "camera_null;0"),
        AnimaActionDefineStruct.Create("Anim_HitBack", 3, "1;0.2;0"),
        AnimaActionDefineStruct.Create("Anim_Chain", 3, "efx_null;efx_null;"),
        AnimaActionDefineStruct.Create("Anim_Puncture", 2, "0.2;efx_null"),
        AnimaActionDefineStruct.Create("Anim_DipBounce", 5, "0.2;efx_null;efx_null;1;0"),
        AnimaActionDefineStruct.Create("Anim_ChainBounce", 3, "efx_null;efx_null"),
        AnimaActionDefineStruct.Create("Anim_IMGE", 5, "0;0;1;0.5;0"),
        AnimaActionDefineStruct.Create("Anim_RushGhost", 4, "0.25;0;0.2;0.02"),
        AnimaActionDefineStruct.Create("Anim_Dps", 4, "6;0.25;efx_null;2"),
        AnimaActionDefineStruct.Create("Anim_Dip_Sub", 6, "0.2;efx_null;efx_null;1;0;0"),
        AnimaActionDefineStruct.Create("Anim_Efx_Involve", 3, "1;efx_null;1"),
        AnimaActionDefineStruct.Create("Anim_Hit_Sub", 3, "efx_null;1;0"),
        AnimaActionDefineStruct.Create("Anim_SetPosition", 1, ""),
        AnimaActionDefineStruct.Create("Anim_CanStop", 1, ""),
    ];

    /// <summary>The first row of that type (exact, case-sensitive); row 0 when none has it.</summary>
    public static AnimaActionDefineStruct getAnimaEventDefineStruct(string? type)
    {
        foreach (var row in ListAnimaEventDefine)
            if (row.eventType == type) return row;
        // A null type ends here too, since no row has a null type, so the result is never null. It
        // is the shared table object: writing to its fields would change the answer for later
        // callers.
        return ListAnimaEventDefine[0];
    }

    public static bool checkAnimaActionExist(string? type)
    {
        // "Anim_Null" is a row itself and so counts as existing, while "Anim_Jump" has no row and
        // gives false.
        foreach (var row in ListAnimaEventDefine)
            if (row.eventType == type) return true;
        return false;
    }

    /// <summary>
    /// An unknown type gives 1, the count of row 0, not 0.
    /// </summary>
    public static int getParamCount(string? type) => getAnimaEventDefineStruct(type).paramCount;

    public static string getDeafultAnimParamset(string? type) => getAnimaEventDefineStruct(type).deafultParam;
}
