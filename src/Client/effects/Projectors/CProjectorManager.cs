/*
 * Projectors enter and leave through add and remove as they are enabled and disabled, receiving
 * meshes through addUnit and removeUnit as they come into and go out of view. An arrival is tested
 * at once against the other side's list, and each physics step tests the dirty projectors again. A
 * pair's copy is held in three places, the full list and the lists of its projector and its unit,
 * so creating and removing copies must go through the two methods that keep these in step.
 */
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Pairs projectors with the receiving meshes in view whose ground rectangles they overlap, and keeps one
/// copy (<see cref="CProjectorRenderUnit"/>) for each pair under its own object. A projector is paired
/// again only when it is dirty (it moved or its size changed), and only against the units in view.
/// </summary>
public sealed class CProjectorManager : Component
{
    public readonly List<CProjector> _ProjectorList = new();
    public readonly List<CDrawRenderUnit> _UnitList = new();
    public readonly List<CProjectorRenderUnit> _ProjectorRenderList = new();
    /// <summary>
    /// Keyed by reference; a key exists exactly while its unit is in _UnitList, which also makes a
    /// second addUnit do nothing.
    /// </summary>
    public readonly Dictionary<CDrawRenderUnit, List<CProjectorRenderUnit>> _UnitDict = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<CProjector, List<CProjectorRenderUnit>> _ProjectorDict = new(ReferenceEqualityComparer.Instance);
    public readonly List<CDrawRenderUnit> tmpUnitList = new();
    public readonly List<CProjectorRenderUnit> tmpRemovePruList = new();
    // The walked units as a set too, so the pairing is not a search of a list for every unit.
    private readonly HashSet<CDrawRenderUnit> _walked = new(ReferenceEqualityComparer.Instance);

    private static CProjectorManager? s_current;
    private static Scene? s_world;

    public static CProjectorManager getInstance()
    {
        s_current = CRootGoSingleton<CProjectorManager>.getInstance();
        // Remembered so that Current can turn down a manager left over from an earlier engine.
        s_world = Scenes.Kept;
        return s_current;
    }

    /// <summary>The manager when one lives (of this engine), without making one (for leaving projectors and units).</summary>
    public static CProjectorManager? Current => s_current.IsAlive() && ReferenceEquals(s_world, Scenes.Kept) ? s_current : null;

    /// <summary>
    /// A projector being enabled for the first time has no rectangle yet, so nothing pairs here;
    /// its Start makes one and sets is_dirty, and the next physics step does the pairing.
    /// </summary>
    public void add(CProjector proj)
    {
        if (proj is null || _ProjectorDict.ContainsKey(proj)) return;
        _ProjectorList.Add(proj);
        _ProjectorDict[proj] = new List<CProjectorRenderUnit>();
        foreach (var unit in _UnitList)
            if (checkProjectRnederUnit(proj, unit)) createProjectorRenderUnit(proj, unit);
    }

    public void addUnit(CDrawRenderUnit unit)
    {
        if (unit is null || _UnitDict.ContainsKey(unit)) return;
        _UnitList.Add(unit);
        _UnitDict[unit] = new List<CProjectorRenderUnit>();
        foreach (var proj in _ProjectorList)
            if (checkProjectRnederUnit(proj, unit)) createProjectorRenderUnit(proj, unit);
    }

    public void remove(CProjector proj)
    {
        if (proj is null || !_ProjectorDict.TryGetValue(proj, out var units)) return;
        // Copied first, because removeProjectorRenderUnit takes entries out of this same list and
        // would break a walk over it.
        tmpRemovePruList.Clear();
        tmpRemovePruList.AddRange(units);
        foreach (var pru in tmpRemovePruList) removeProjectorRenderUnit(pru);
        tmpRemovePruList.Clear();
        _ProjectorList.Remove(proj);
        _ProjectorDict.Remove(proj);
    }

    public void removeUnit(CDrawRenderUnit unit)
    {
        if (unit is null || !_UnitDict.TryGetValue(unit, out var units)) return;
        tmpRemovePruList.Clear();
        tmpRemovePruList.AddRange(units);
        foreach (var pru in tmpRemovePruList) removeProjectorRenderUnit(pru);
        tmpRemovePruList.Clear();
        _UnitList.Remove(unit);
        _UnitDict.Remove(unit);
    }

    public bool checkProjectRnederUnit(CProjector? proj, CDrawRenderUnit? unit)
    {
        if (!proj.IsAlive() || !proj!.m_active || !unit.IsAlive()) return false;
        // The layer picks one bit of the projector's mask: layer 9 tests bit 9 (512), and layer 34
        // wraps to bit 2 (4).
        if ((proj.ignoreLayers & (1 << (unit!.Owner.Layer % 32))) != 0) return false;
        if (proj.rect is null || unit.rect is null) return false;
        return World.BaseViewObject.checkIntersect(proj.rect, unit.rect);
    }

    /// <summary>
    /// Does not look for an existing copy, so callers must make sure the pair has none.
    /// </summary>
    public CProjectorRenderUnit? createProjectorRenderUnit(CProjector? proj, CDrawRenderUnit? unit)
    {
        if (!proj.IsAlive() || !unit.IsAlive()) return null;
        var obj = new SceneObject(proj!.Owner.Name + "__" + unit!.Owner.Name);
        obj.Transform.SetParent(Transform, false);
        var pru = obj.Add<CProjectorRenderUnit>();
        pru._RenderUnit = unit;
        pru._Projector = proj;
        pru.create();
        _ProjectorRenderList.Add(pru);
        if (_ProjectorDict.TryGetValue(proj, out var byProjector)) byProjector.Add(pru);
        if (_UnitDict.TryGetValue(unit, out var byUnit)) byUnit.Add(pru);
        return pru;
    }

    /// <summary>
    /// Takes the copy out of the lists even when it is already destroyed; only a living one has its
    /// object destroyed, at once.
    /// </summary>
    public void removeProjectorRenderUnit(CProjectorRenderUnit pru)
    {
        _ProjectorRenderList.Remove(pru);
        if (pru._Projector is { } proj && _ProjectorDict.TryGetValue(proj, out var byProjector)) byProjector.Remove(pru);
        if (pru._RenderUnit is { } unit && _UnitDict.TryGetValue(unit, out var byUnit)) byUnit.Remove(pru);
        if (pru.IsAlive()) pru.Owner.DestroyNow();
    }

    protected override void OnFixedStep()
    {
        for (int p = 0; p < _ProjectorList.Count; p++)
        {
            var proj = _ProjectorList[p];
            if (!proj.IsAlive() || !proj.is_dirty) continue;
            tmpUnitList.Clear();
            tmpRemovePruList.Clear();
            _walked.Clear();
            foreach (var pru in _ProjectorDict[proj])
            {
                if (!checkProjectRnederUnit(proj, pru._RenderUnit)) tmpRemovePruList.Add(pru);
                // Units whose copy is about to go are noted too, so the second pass does not test
                // them again.
                if (pru._RenderUnit is { } walked && _walked.Add(walked)) tmpUnitList.Add(walked);
            }
            foreach (var pru in tmpRemovePruList) removeProjectorRenderUnit(pru);
            for (int u = 0; u < _UnitList.Count; u++)
            {
                var unit = _UnitList[u];
                if (!_walked.Contains(unit) && checkProjectRnederUnit(proj, unit)) createProjectorRenderUnit(proj, unit);
            }
            // Cleared only after both passes; the projector is then skipped until a move or a size
            // change marks it again.
            proj.is_dirty = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
