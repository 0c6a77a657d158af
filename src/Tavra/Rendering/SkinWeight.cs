using System.Runtime.InteropServices;

namespace Tavra;

/// <summary>
/// The four joints that move one vertex of a skinned mesh and how much each does (24 bytes, as the GPU
/// reads it: four joint indices, then four weights summing to 1).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct SkinWeight
{
    public ushort Joint0, Joint1, Joint2, Joint3;
    public float Weight0, Weight1, Weight2, Weight3;

    public const int Size = 24;

    public SkinWeight(ushort joint0, float weight0, ushort joint1 = 0, float weight1 = 0, ushort joint2 = 0, float weight2 = 0, ushort joint3 = 0, float weight3 = 0)
    {
        Joint0 = joint0; Joint1 = joint1; Joint2 = joint2; Joint3 = joint3;
        Weight0 = weight0; Weight1 = weight1; Weight2 = weight2; Weight3 = weight3;
    }

    public readonly int MaxJoint => Math.Max(Math.Max(Joint0, Joint1), Math.Max(Joint2, Joint3));

    public override readonly string ToString() => $"({Joint0}:{Weight0:0.###}, {Joint1}:{Weight1:0.###}, {Joint2}:{Weight2:0.###}, {Joint3}:{Weight3:0.###})";
}
