/*
 * Keeps a curved line stretched between two transforms that may move. setChain stores the ends,
 * sizes point_set and clears m_isInvalid; until then onUpdate does nothing. Each update recomputes
 * the points, copies them to the live renderers, scales the texture by the summed length and moves
 * the two optional end markers. stop drops the ends, so a reused instance needs setChain again.
 */
using Tavra;

namespace Client.Effects;

/// <summary>An arched line held between two moving objects, rebuilt every step: the arch adds
/// <see cref="vec_radian"/> scaled by a half sine along the line.</summary>
public sealed class Efx_ChainLine : BaseEffect
{
    public const string ChainLineName = "ChainLine";

    public Vector3 vec_radian = new(0, 1, 0);
    public int section = 16;
    public float scale_param = 0.3f;
    public Transform? tran_form;
    public Transform? tran_to;
    public Transform? point_start;
    public Transform? point_end;
    public LineRenderer[]? lineSet;
    public Vector3 form_ofs;
    public Vector3 to_ofs;
    [NonSerialized] public Vector3[] point_set = [];
    [NonSerialized] public bool m_isInvalid = true;

    protected override void Awake() => NameEffect = ChainLineName;

    protected override void Start()
    {
        if (lineSet is null || lineSet.Length == 0) onInit();
    }

    public override void onInit()
    {
        lineSet = Owner.GetAllInChildren<LineRenderer>(includeInactive: true).ToArray();
        foreach (var line in lineSet) line.UseWorldSpace = true;
    }

    public void setChain(SceneObject? from, SceneObject? to, Vector3 offs)
    {
        if (from is null || to is null) return;
        setChain(from.Transform, to.Transform, offs);
    }

    public void setChain(SceneObject? from, SceneObject? to, Vector3 offs, Vector3 tform_ofs, Vector3 tto_ofs)
    {
        // The offsets stay in the fields, so later calls of the shorter overloads use them too;
        // they are stored even when an end is null and the old chain goes on.
        form_ofs = tform_ofs;
        to_ofs = tto_ofs;
        setChain(from, to, offs);
    }

    public void setChain(Transform? from, Transform? to, Vector3 offs)
    {
        if (from is null || to is null) return;
        tran_form = from;
        tran_to = to;
        m_isInvalid = false;
        vec_radian = offs;
        fillPointList(section + 1);
        if (lineSet is null) return;
        foreach (var line in lineSet)
            if (line.IsAlive()) line.PositionCount = point_set.Length;
    }

    /// <summary>
    /// At least two points, because calc_point_set divides by n - 1: a section of 0 asks for 1
    /// point and gets 2.
    /// </summary>
    public void fillPointList(int tSession) => point_set = new Vector3[Math.Max(2, tSession)];

    /// <summary>The points between the two ends and the line's length.</summary>
    public float calc_point_set()
    {
        if (point_set.Length < 2) fillPointList(2);
        // With an end gone the points keep their last values, so the line stays where it was.
        if (!tran_form.IsAlive() || !tran_to.IsAlive()) return 0;
        int n = point_set.Length;
        var a0 = tran_form!.Position + form_ofs;
        var a1 = tran_to!.Position + to_ofs;
        float length = 0;
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)(n - 1);
            // The ends are set to 0 because the float sine of pi is not exactly 0, which would
            // shift the last point. With 17 points, i = 8 gives a = 0.5 and s = 1, the full
            // vec_radian.
            float s = i == 0 || i == n - 1 ? 0 : MathF.Sin(a * MathF.PI);
            point_set[i] = a0 * (1 - a) + a1 * a + vec_radian * s;
            if (i > 0) length += Vector3.Distance(point_set[i - 1], point_set[i]);
        }
        return length;
    }

    public override void onUpdate()
    {
        if (m_isInvalid) return;
        float length = calc_point_set();
        if (lineSet is not null)
            foreach (var line in lineSet)
            {
                if (!line.IsAlive()) continue;
                // Needed when setChain ran before Start had filled lineSet: it then returned
                // before it could set the counts.
                if (line.PositionCount != point_set.Length) line.PositionCount = point_set.Length;
                for (int k = 0; k < point_set.Length; k++) line.SetPosition(k, point_set[k]);
                line.Material.SetTextureScale(Material.MainTextureProperty, new Vector2(length * scale_param, 1));
            }
        if (point_start.IsAlive()) point_start!.Position = point_set[0];
        if (point_end.IsAlive()) point_end!.Position = point_set[^1];
    }

    public override void stop()
    {
        tran_form = null;
        tran_to = null;
        m_isInvalid = true;
        base.stop();
    }
}
