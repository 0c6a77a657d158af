using System.Reflection;
using Client.Effects;
using Client.World;
using Tavra;

namespace RenderManagers.Bench;

/// <summary>
/// The projector manager's physics step over 500 draw units in view and 10 projectors, one moving, against
/// a plain loop that tests every projector with every unit. Both sides rebuild the moving projector first
/// (its own physics step); the manager then re-pairs the one dirty projector, the loop all ten.
/// </summary>
internal sealed class PairingSides
{
    public const int Units = 500, Projectors = 10, UnitLayer = 21;
    private readonly CProjector[] projectors = new CProjector[Projectors];
    private readonly CDrawRenderUnit[] units = new CDrawRenderUnit[Units];
    private readonly Action managerStep;
    private readonly Action moverStep;
    private int step;

    public int LastPairs { get; private set; }

    public PairingSides()
    {
        var manager = CProjectorManager.getInstance();
        for (int i = 0; i < Units; i++)
        {
            // On a layer no camera of the bench draws: the units are in view for the manager, not drawn.
            var obj = new SceneObject("unit " + i) { Layer = UnitLayer };
            obj.Transform.Position = new Vector3(1000 + i % 25 * 2f, 0, i / 25 * 2f);
            obj.Transform.LocalScale = new Vector3(0.1f, 1, 0.1f);
            obj.Add<MeshRenderer>().Mesh = BuiltinMeshes.Plane();
            units[i] = obj.Add<CDrawRenderUnit>();
            units[i].genericRect();
        }
        for (int p = 0; p < Projectors; p++)
        {
            var obj = new SceneObject("projector " + p);
            obj.Transform.Position = new Vector3(1000 + p * 5f, 10, 20);
            obj.Transform.EulerAngles = new Vector3(90, 0, 0);
            var settings = obj.Add<ProjectionSettings>();
            settings.Orthographic = true;
            settings.OrthographicSize = 1.5f;
            settings.FarClipPlane = 10.2f;
            projectors[p] = obj.Add<CProjector>();
            projectors[p].rect = BaseViewObject.createViewNode(obj, [projectors[p]._Filter!], obj.Transform.LocalToWorld);
        }
        foreach (var u in units) manager.addUnit(u);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        managerStep = typeof(CProjectorManager).GetMethod("OnFixedStep", flags)!.CreateDelegate<Action>(manager);
        moverStep = typeof(CProjector).GetMethod("OnFixedStep", flags)!.CreateDelegate<Action>(projectors[0]);
        managerStep();
    }

    private void Move()
    {
        step++;
        float t = step * 0.02f;
        projectors[0].Transform.Position = new Vector3(1020 + MathF.Cos(t) * 8f, 10, 20 + MathF.Sin(t) * 8f);
        moverStep();
    }

    public void Engine()
    {
        Move();
        managerStep();
    }

    public void Baseline()
    {
        Move();
        int pairs = 0;
        for (int p = 0; p < projectors.Length; p++)
        {
            var proj = projectors[p];
            for (int u = 0; u < units.Length; u++)
            {
                var unit = units[u];
                if ((proj.ignoreLayers & (1 << (unit.Owner.Layer % 32))) != 0 || proj.rect is null || unit.rect is null) continue;
                if (BaseViewObject.checkIntersect(proj.rect, unit.rect)) pairs++;
            }
        }
        LastPairs = pairs;
    }
}
