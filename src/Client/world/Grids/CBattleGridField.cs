using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// The root of a battle-field asset: named grids of node markers, looked up by name and index. Lookups never
/// fail: a name it does not know, an unset grid or an empty node entry answers with the field's own transform.
/// </summary>
public sealed class CBattleGridField : Component
{
    public const string FieldIndexWarning = "fieldIdx out of gridFields.Count";

    public List<GridField> gridFields = new();
    public SceneObject? lookAtTarget;

    [NotInTemplate] public Dictionary<string, GridField> m_dicGridFields = new(StringComparer.Ordinal);

    /// <summary>The editor's palette of grids, in list order.</summary>
    public static readonly Color[] colorL =
    [
        new(0.5f, 0.5f, 0.5f), new(0f, 1f, 0f), new(1f, 0f, 0f), new(0f, 1f, 1f),
        new(0f, 0f, 1f), new(1f, 0.92f, 0.016f), new(1f, 1f, 1f), new(0f, 0f, 0f),
    ];

    protected override void Awake()
    {
        m_dicGridFields.Clear();
        foreach (var field in gridFields)
        {
            // A record without a grid has no name to be found by; of two grids of one name the first stays.
            if (field?.grid is not { } grid || !grid.IsAlive()) continue;
            m_dicGridFields.TryAdd(grid.Owner.Name, field);
        }
        if (!lookAtTarget.IsAlive()) lookAtTarget = Owner;
    }

    public GridField? getField(string fieldName) =>
        fieldName is not null && m_dicGridFields.TryGetValue(fieldName, out var field) ? field : null;

    /// <summary>The record at a list position; past the end the last one, with a warning; a negative index or
    /// an empty list warns and gives none.</summary>
    public GridField? getField(int fieldIdx)
    {
        if (fieldIdx < 0 || gridFields.Count == 0)
        {
            DebugConsole.LogWarn(FieldIndexWarning);
            return null;
        }
        if (fieldIdx >= gridFields.Count)
        {
            DebugConsole.LogWarn(FieldIndexWarning);
            return gridFields[^1];
        }
        return gridFields[fieldIdx];
    }

    public Transform getGrid(string gridName) =>
        getField(gridName)?.grid is { } grid && grid.IsAlive() ? grid : Transform;

    public Vector3 getGridPosition(string gridName) => getGrid(gridName).Position;

    public Vector3 getGridEuler(string gridName) => getGrid(gridName).EulerAngles;

    /// <summary>One node of a grid: an index past the end is the last node, a negative one counts from the
    /// end and wraps (-1 the last, -L the first, -(L + 1) the last again).</summary>
    public Transform getGridNode(string gridName, int pos_index)
    {
        var nodes = getField(gridName)?.gridNodes;
        if (nodes is null || nodes.Length == 0) return Transform;
        int length = nodes.Length;
        int index = pos_index >= length ? length - 1
            : pos_index < 0 ? ((pos_index % length) + length) % length
            : pos_index;
        return nodes[index] is { } node && node.IsAlive() ? node : Transform;
    }

    public Vector3 getGridNodePosition(string gridName, int pos_index) => getGridNode(gridName, pos_index).Position;

    public Vector3 getGridNodeEuler(string gridName, int pos_index) => getGridNode(gridName, pos_index).EulerAngles;

    public Vector3 getCenterBetweenGrid(string grid_a, string grid_b)
    {
        if (getField(grid_a)?.grid is { } a && a.IsAlive() && getField(grid_b)?.grid is { } b && b.IsAlive())
            return (a.Position + b.Position) * 0.5f;
        return Transform.Position;
    }

    public Vector3 getFieldPosition() => Transform.Position;

    public Vector3 getFieldEuler() => Transform.EulerAngles;

    public Vector3 Center => Transform.Position;

    public SceneObject? getLookAtTarget() => lookAtTarget;

    public void setLookAtTargetPosition(Vector3 positon)
    {
        if (lookAtTarget.IsAlive()) lookAtTarget!.Transform.LocalPosition = positon;
    }

    /// <summary>Builds a grid of rows x columns nodes "ng1", "ng2", ... row by row, centred on the new grid
    /// object, which goes under the field at its origin. The name map stays as it is until the field wakes again.</summary>
    public GridField createField(string fieldName, int rows, int columns, float rows_spacing, float columns_spacing)
    {
        float depth = MathF.Max(0f, (rows - 1) * rows_spacing);
        float width = MathF.Max(0f, (columns - 1) * columns_spacing);
        var fieldObject = new SceneObject(fieldName);
        var record = new GridField { grid = fieldObject.Transform };
        var nodes = new List<Transform?>();
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                var node = new SceneObject("ng" + (1 + i * columns + j).ToString(System.Globalization.CultureInfo.InvariantCulture));
                node.Transform.SetParent(fieldObject.Transform, false);
                node.Transform.LocalPosition = new Vector3(j * columns_spacing - width / 2f, 0f, depth / 2f - i * rows_spacing);
                nodes.Add(node.Transform);
            }
        record.gridNodes = nodes.ToArray();
        gridFields.Add(record);
        fieldObject.Transform.SetParent(Transform, false);
        fieldObject.Transform.LocalPosition = Vector3.Zero;
        return record;
    }

    public void createNewField() => createField("newField", 3, 2, 1.5f, 1.8f);
}
