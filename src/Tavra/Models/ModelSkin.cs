namespace Tavra;

/// <summary>One skin of a read model: its joints (node indices), their inverse bind matrices (engine axes), and the skeleton's top joint.</summary>
internal sealed record ModelSkin(int[] Joints, Matrix4x4[] InverseBinds, int Skeleton);
