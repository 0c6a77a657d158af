namespace Client.World;

/// <summary>The types of clip events, with their fixed values. <see cref="Anim_Jump"/> has no row in the
/// action-event table.</summary>
public enum AnimaEventType
{
    Anim_Null = 0, Anim_Efx = 1, Anim_Efx_Op = 2, Anim_Efx_Fol = 3, Anim_Efx_Involve = 4, Anim_Hit = 5,
    Anim_Hit_Sub = 6, Anim_Dip = 7, Anim_Dip_MP = 8, Anim_Dip_Op = 9, Anim_Dip_Sub = 10, Anim_DipBounce = 11,
    Anim_Chain = 12, Anim_ChainBounce = 13, Anim_Dps = 14, Anim_Time = 15, Anim_Shake = 16, Anim_Sound = 17,
    Anim_Rush = 18, Anim_RushGhost = 19, Anim_Mask = 20, Anim_Flash = 21, Anim_Camera = 22,
    Anim_UnlimitCamera = 23, Anim_HitBack = 24, Anim_Puncture = 25, Anim_IMGE = 26, Anim_Queen = 27,
    Anim_Jump = 28, Anim_SetPosition = 29, Anim_CanStop = 30,
}
