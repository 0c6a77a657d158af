namespace Client.UI;

/// <summary>One queued message: type 1 has a centre button, type 2 a left and a right one.</summary>
public readonly record struct MessageBoxNode(int type, string msg, BtnInfo btn_info_C, BtnInfo btn_info_L, BtnInfo btn_info_R);
