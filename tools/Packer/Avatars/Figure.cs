using Tavra;

namespace Packer;

/// <summary>A small description of a low-poly figure: skeleton, boxes, colours by role, mark nodes and clips.</summary>
public sealed record Figure(string Name, FigureJoint[] Joints, FigureBox[] Boxes, Color32[] Colors, FigureMark[] Marks, FigureClip[] Clips)
{
    public int JointIndex(string name)
    {
        int i = Array.FindIndex(Joints, j => j.Name == name);
        return i >= 0 ? i : throw new ArgumentException($"figure {Name} has no joint {name}");
    }

    /// <summary>A joint's rest position in the figure's space.</summary>
    public Vector3 RestPosition(int joint)
    {
        var p = Vector3.Zero;
        for (int j = joint; j >= 0; j = Joints[j].Parent) p += Joints[j].Offset;
        return p;
    }
}
