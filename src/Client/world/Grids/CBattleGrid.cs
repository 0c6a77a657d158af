using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// The formation grid of a battle: two facing N x N blocks of cell positions ("side A" in front of the anchor,
/// "side B" behind it) around the grid object's pose, and a separate look-at point of the battle. Scripts snap
/// the anchor to the nearest "battleGrid" marker of the scene and ask for cells; nothing runs per frame, the
/// layout is worked out only when asked (creation, <see cref="updateArrayVec"/>, <see cref="moveToLocalGrid"/>).
/// </summary>
public sealed class CBattleGrid : Component, IWorkService
{
    public const string MarkerName = "battleGrid";
    public const string LookAtPointName = "BattleLookAtPoint";

    public static CBattleGrid? g_instance;
    private static Scene? _instanceWorld;

    public int m_fieldSize = 3;
    public float m_alignpoint_offset = 1f;
    public float m_halfDisance = 1.8f;
    public float m_unitSize = 1.5f;
    public float m_row_offset;
    public float m_spacing_offset;
    public float m_A_spacing_offset, m_B_spacing_offset;
    public float m_A_row_offset, m_B_row_offset;
    public float m_A_line_offset, m_B_line_offset;

    [NotInTemplate] public Vector3[,] m_arrayVecA = new Vector3[0, 0];
    [NotInTemplate] public Vector3[,] m_arrayVecB = new Vector3[0, 0];
    [NotInTemplate] public Vector3 m_centerPointA, m_centerPointB;
    [NotInTemplate] public Vector3 m_eularA, m_eularB;
    [NotInTemplate] public List<SceneObject> m_lstGrid = new();
    [NotInTemplate] public SceneObject? battleLookAtPoint;

    public static CBattleGrid getInstance()
    {
        // A fresh engine forgets its objects without destroying them: look again.
        if (g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return g_instance!;
        g_instance = null;
        var obj = new SceneObject(nameof(CBattleGrid));
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        return obj.Add<CBattleGrid>();
    }

    protected override void Awake()
    {
        if (!(g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)))
        {
            g_instance = this;
            _instanceWorld = Scenes.Kept;
        }
        if (!battleLookAtPoint.IsAlive())
        {
            battleLookAtPoint = new SceneObject(LookAtPointName);
            CRoot.AddChild(battleLookAtPoint);
            if (!CRoot.RootGameObject.IsAlive()) battleLookAtPoint.KeepAcrossSceneLoads();
        }
        updateArrayVec();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        if (battleLookAtPoint.IsAlive()) battleLookAtPoint!.Destroy();
    }

    // ---- layout ----

    /// <summary>Works out both centre points, facings and cell blocks from the grid object's pose as it is now.
    /// A changed size remakes both blocks; a size below 1 keeps the last layout.</summary>
    public void updateArrayVec()
    {
        int n = m_fieldSize;
        if (n < 1)
        {
            DebugConsole.LogWarn("battle grid size " + n + " is below 1; the last layout stays");
            return;
        }
        if (m_arrayVecA.GetLength(0) != n || m_arrayVecB.GetLength(0) != n)
        {
            m_arrayVecA = new Vector3[n, n];
            m_arrayVecB = new Vector3[n, n];
        }
        var p = Transform.Position;
        var f = Transform.Forward;
        var r = Transform.Right;
        float u = m_unitSize, h = m_halfDisance, a = m_alignpoint_offset;
        // The centring shift uses the plain pitch even when a spacing offset widens the columns.
        float c = u * (n - 1) * 0.5f;
        m_eularA = Quaternion.LookAlong(-f, Vector3.Up).EulerAngles;
        m_eularB = Quaternion.LookAlong(f, Vector3.Up).EulerAngles;
        m_centerPointA = p + a * f;
        // Side A takes side B's extra pitches and shear and the other way round, as the formations were laid out.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                m_arrayVecA[i, j] = p + h * f + j * (u + m_B_spacing_offset) * r + i * (u + m_B_row_offset) * f - c * r + u * i * m_B_line_offset * r;
        m_centerPointB = p - a * f;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                m_arrayVecB[i, j] = p - h * f + j * (u + m_A_spacing_offset) * r - i * (u + m_A_row_offset) * f - c * r - u * i * m_A_line_offset * r;
    }

    public void resetGrid() => updateArrayVec();

    /// <summary>Sets the pose only; <see cref="resetGrid"/> lays the cells out again.</summary>
    public void setTo(Vector3 pos, Vector3 eul)
    {
        Transform.Position = pos;
        Transform.EulerAngles = eul;
    }

    // ---- markers ----

    /// <summary>Collects the scene object's direct children named exactly "battleGrid", in child order.</summary>
    public void loadGridInScene(SceneObject? scene)
    {
        if (!scene.IsAlive()) return;
        m_lstGrid.Clear();
        foreach (var child in scene!.Transform.Children)
            if (child.Owner.Name == MarkerName) m_lstGrid.Add(child.Owner);
    }

    /// <summary>Snaps the grid to the marker nearest <paramref name="from"/> (the earlier one on a tie; the
    /// origin without markers) and lays the cells out again.</summary>
    public void moveToLocalGrid(Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var marker in m_lstGrid)
        {
            if (!marker.IsAlive()) continue;
            float d = Vector3.Distance(marker.Transform.Position, from);
            if (best is null || d < bestDistance)
            {
                best = marker;
                bestDistance = d;
            }
        }
        if (best is null) setTo(Vector3.Zero, Vector3.Zero);
        else setTo(best.Transform.Position, best.Transform.EulerAngles);
        updateArrayVec();
    }

    // ---- cells ----

    public Vector3 getAPos(int px, int py) => Cell(m_arrayVecA, px, py);

    public Vector3 getAPos(int index) => Cell(m_arrayVecA, index);

    public Vector3 getBPos(int px, int py) => Cell(m_arrayVecB, px, py);

    public Vector3 getBPos(int index) => Cell(m_arrayVecB, index);

    // Off the block gives cell [0, 0]; the block is N x N of the last layout.
    private static Vector3 Cell(Vector3[,] cells, int px, int py)
    {
        int n = cells.GetLength(0);
        if (n == 0) return Vector3.Zero;
        return px >= 0 && px < n && py >= 0 && py < n ? cells[px, py] : cells[0, 0];
    }

    private static Vector3 Cell(Vector3[,] cells, int index)
    {
        int n = cells.GetLength(0);
        if (n == 0) return Vector3.Zero;
        return index >= 0 && index < n * n ? cells[index / n, index % n] : cells[0, 0];
    }

    // ---- look-at point ----

    public void setBattleAtHeight(float height)
    {
        if (!battleLookAtPoint.IsAlive()) return;
        var at = battleLookAtPoint!.Transform.Position;
        battleLookAtPoint.Transform.Position = new Vector3(at.X, height, at.Z);
    }

    public void setBattleAtPos(Vector3 vec)
    {
        if (battleLookAtPoint.IsAlive()) battleLookAtPoint!.Transform.Position = vec;
    }

    public Vector3 Center => Transform.Position;
    public Vector3 CenterPointA => m_centerPointA;
    public Vector3 CenterPointB => m_centerPointB;
    public Vector3[,] PosGroudA => m_arrayVecA;
    public Vector3[,] PosGroudB => m_arrayVecB;
    public Vector3 EularA => m_eularA;
    public Vector3 EularB => m_eularB;
    /// <summary>Read from the pose at call time, unlike the stored layout.</summary>
    public Vector3 ForwardA => -Transform.Forward;
    public Vector3 ForwardB => Transform.Forward;
    public SceneObject? LookAtPoint => battleLookAtPoint;
    public float HalfDistance => m_halfDisance;
}
