using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.Script;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.World;

/// <summary>
/// The deployment board: its children named "..node.._N" are the cells 0, 1, 2, ... and a cell's first child
/// is the unit standing on it. One finger picks a unit (a ray from the board's camera), drags it, and on
/// release the network script hears "DEPLOYMENT_CHANGE" with [from cell, to cell] (to = -1 off the board, the
/// unit then going back to the pool); the script rearranges the cells with the placement operations.
/// Every cell number, from a touch or a script, is checked against the board: off it nothing happens.
/// </summary>
public sealed class CDeploymentGrid : Component, IUpdateControl, IUIEvent
{
    public const string CellMark = "node";
    public const string NoUnit = "null";
    public const string DefaultEventId = "DEPLOYMENT_CHANGE";

    public float rayDistance = 100f;
    public Vector3 offset = new(0f, -0.25f, -2f);
    public string eventID = DefaultEventId;
    /// <summary>Kept for the board's data; picking hits every layer.</summary>
    public int raylayer = 10;
    public Camera? m_viewCamera;
    public string m_refreshEvent = "";
    public string m_className = "";

    [NotInTemplate] public List<SceneObject> m_lstNode = new();
    [NotInTemplate] public int select_index;
    [NotInTemplate] public bool m_bIsDrag;
    [NotInTemplate] public SceneObject? m_grabObject;
    [NotInTemplate] public IWidgetEventRoot? m_baseRefresh;

    public string refreshEvent { get => m_refreshEvent; set => m_refreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;

    protected override void Start()
    {
        initGrid();
        if (!m_viewCamera.IsAlive()) m_viewCamera = WidgetCamera.Main?.Camera;
    }

    /// <summary>Replaces the camera that touches are cast from; none is ignored.</summary>
    public void setCamera(Camera? cam)
    {
        if (cam.IsAlive()) m_viewCamera = cam;
    }

    /// <summary>Collects the cells from the children in child order; a number off its position is an authoring
    /// fault the log names (the number still picks by position).</summary>
    public void initGrid()
    {
        m_lstNode.Clear();
        foreach (var child in Transform.Children)
        {
            int number = getIndex(child.Owner.Name);
            if (number < 0) continue;
            if (number != m_lstNode.Count)
                DebugConsole.LogWarn("deployment cell " + child.Owner.Name + " stands at position " + m_lstNode.Count.ToString(CultureInfo.InvariantCulture));
            m_lstNode.Add(child.Owner);
        }
    }

    /// <summary>The cell number of a name: the whole number after its last underscore; -1 when the name is no
    /// cell's (no "node" in it, or no number after the underscore).</summary>
    public int getIndex(string? str)
    {
        if (str is null || !str.Contains(CellMark, StringComparison.Ordinal)) return -1;
        int underscore = str.LastIndexOf('_');
        if (underscore < 0) return -1;
        return int.TryParse(str.AsSpan(underscore + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : -1;
    }

    private SceneObject? Cell(int index) =>
        index >= 0 && index < m_lstNode.Count && m_lstNode[index].IsAlive() ? m_lstNode[index] : null;

    private static SceneObject? UnitOn(SceneObject? cell) =>
        cell is not null && cell.Transform.ChildCount > 0 ? cell.Transform.GetChild(0).Owner : null;

    // ---- touches ----

    protected override void OnFrame()
    {
        TouchStep();
        DragStep();
    }

    private void TouchStep()
    {
        if (!InputMotion.DeviceInputDown(0, true)) return;
        if (!Cast(InputMotion.DevicePosition, out var hit)) return;
        int index = getIndex(hit.Object.Name);
        if (UnitOn(Cell(index)) is not { } unit) return;
        select_index = index;
        m_grabObject = unit;
        m_bIsDrag = true;
    }

    private void DragStep()
    {
        if (!m_bIsDrag || !m_grabObject.IsAlive()) return;
        var touch = InputMotion.DevicePosition;
        if (m_viewCamera.IsAlive())
            m_grabObject!.Transform.Position = m_viewCamera!.ScreenToWorld(new Vector3(touch.X, touch.Y, 0f)) + offset;
        if (!InputMotion.DeviceInputUp(0, true)) return;
        int target = Cast(touch, out var hit) ? getIndex(hit.Object.Name) : -1;
        if (Cell(target) is null)
        {
            Send(select_index, -1);
            removeObjectInNode(select_index);
            m_grabObject = null;
        }
        else if (target == select_index)
            m_grabObject!.Transform.Position = m_lstNode[target].Transform.Position;
        else
            Send(select_index, target);
        m_bIsDrag = false;
    }

    private bool Cast(Vector3 screen, out RayHit hit)
    {
        hit = default;
        if (!m_viewCamera.IsAlive()) return false;
        var ray = m_viewCamera!.RayThroughScreen(new Vector2(screen.X, screen.Y));
        return Physics.RayCast(ray, out hit, rayDistance, Layers.Everything);
    }

    private void Send(int from, int to) =>
        CMessageTranslator.getInstance().passToNet(eventID, new[] { from, to });

    // ---- placement ----

    /// <summary>Puts a unit on a cell, taking off another unit there; a unit of the same name stays and the new
    /// object is not taken.</summary>
    public void setObjectInNode(SceneObject? obj, int index)
    {
        if (!obj.IsAlive() || Cell(index) is not { } cell) return;
        if (UnitOn(cell) is { } current)
        {
            if (current.Name == obj!.Name) return;
            removeObjectInNode(index);
        }
        obj!.Transform.SetParent(cell.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Takes the unit off a cell and hands it back to the pool.</summary>
    public void removeObjectInNode(int index)
    {
        if (UnitOn(Cell(index)) is not { } unit) return;
        unit.Transform.SetParent(null, true);
        unit.Transform.LocalScale = Vector3.One;
        CResourcePool.getInstance().recoverObject(unit, false, 1);
    }

    /// <summary>Moves the unit of one cell to another, the unit there (if any) going the other way.</summary>
    public void swapObjectInNode(int from, int to)
    {
        var fromCell = Cell(from);
        var toCell = Cell(to);
        if (fromCell is null || toCell is null || from == to || UnitOn(fromCell) is not { } moving) return;
        var staying = UnitOn(toCell);
        moving.Transform.SetParent(toCell.Transform, true);
        moving.Transform.MoveToFirstSibling();
        moving.Transform.Position = toCell.Transform.Position;
        if (staying is null) return;
        staying.Transform.SetParent(fromCell.Transform, true);
        staying.Transform.Position = fromCell.Transform.Position;
    }

    /// <summary>The name of the unit on a cell, or "null" for an empty cell or a number off the board.</summary>
    public string getChildName(int index) => UnitOn(Cell(index))?.Name ?? NoUnit;
}
