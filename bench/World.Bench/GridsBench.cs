using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Client.World;
using Tavra;

namespace World.Bench;

/// <summary>
/// The grids' per-frame work, headless. jump: the jump manager's step with 200 avatars in flight on three-leg
/// jumps, against a plain loop over arrays computing the same eased Bézier points and writing the same
/// positions and facings to the same transforms. map: the small map's frame (the own marker through the
/// projection camera, then the consuming scan along a 300-marker path that nothing reaches) against a plain
/// loop doing the same conversion and reach test over an array. alloc: managed bytes a frame (engine step)
/// with both running and an idle deployment board. redraw: markers made when a path no longer than the last
/// is drawn again. Sides take turns round by round; medians.
/// </summary>
internal static class GridsBench
{
    private const int Jumpers = 200, Markers = 300;

    public static (double Jump, double Map, long Alloc, int Redraw) Run(VirtualTimeSource clock, int rounds)
    {
        Engine.Reset(clock);
        Application.SetScreenSize(1280, 720);
        var world = new GridsWorld();
        var jump = new List<double>(rounds);
        var plainJump = new List<double>(rounds);
        var map = new List<double>(rounds);
        var plainMap = new List<double>(rounds);
        for (int i = 0; i < 200; i++)
        {
            world.Manager.StepJumps(0.001f);
            world.PlainJump(0.001f);
            world.MapFrame();
            world.PlainMap();
        }
        for (int r = 0; r < rounds; r++)
        {
            jump.Add(Time(() => world.Manager.StepJumps(0.001f)));
            plainJump.Add(Time(() => world.PlainJump(0.001f)));
            map.Add(Time(world.MapFrame));
            plainMap.Add(Time(world.PlainMap));
        }
        long alloc = world.AllocPerFrame(clock, 300);
        int redraw = world.Redraw();
        return (Median(jump) / Median(plainJump), Median(map) / Median(plainMap), alloc, redraw);
    }

    public static string Line((double Jump, double Map, long Alloc, int Redraw) r) =>
        string.Format(CultureInfo.InvariantCulture, "grids bench: jump={0:F2} map={1:F2} alloc={2} redraw={3}", r.Jump, r.Map, r.Alloc, r.Redraw);

    public static bool Met((double Jump, double Map, long Alloc, int Redraw) r) => r.Jump <= 1.5 && r.Map <= 2 && r.Alloc == 0 && r.Redraw == 0;

    private static double Time(Action work)
    {
        long a = Stopwatch.GetTimestamp();
        for (int i = 0; i < 20; i++) work();
        return Stopwatch.GetElapsedTime(a).TotalNanoseconds / 20;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed class GridsWorld
    {
        public readonly CSceneJumpPointManager Manager;
        private readonly CSmallMap _map;
        private readonly Transform[] _bodies;
        private readonly Vector3[] _start, _control, _end;
        private readonly float[] _time;
        private readonly Vector2[] _points;
        private readonly Camera _projection;
        private readonly Transform _follower;

        public GridsWorld()
        {
            var root = new SceneObject("Root", active: false);
            root.Add<CRoot>();
            root.Active = true;
            // Three legs of 1,000 s each: no leg ends while measuring.
            var point = new SceneObject("jump_point", active: false);
            var jp = point.Add<CSceneJumpPoint>();
            jp.id = 1;
            jp.start_point = Vector3.Zero;
            jp.turn_points.AddRange([new Vector3(4, 0, 0), new Vector3(8, 0, 4)]);
            jp.end_point = new Vector3(12, 0, 0);
            for (int k = 0; k < 3; k++)
                jp.curves.Add(new JumpPointCurve { control_point = new Vector3(4 * k + 2, 3, 0), curve = "easeInOutQuad", duration = 1000f });
            point.Active = true;
            Manager = CSceneJumpPointManager.getInstance();
            _bodies = new Transform[Jumpers];
            for (int i = 0; i < Jumpers; i++)
            {
                var avatar = new SceneObject("jumper_" + i).Add<CAvatar>();
                Manager.Jump(avatar, 1, false, "jumper_" + i, "run,attack");
                _bodies[i] = new SceneObject("plain_" + i).Transform;
            }
            var line = jp.lines[0];
            _start = Enumerable.Repeat(line.start_point, Jumpers).ToArray();
            _control = Enumerable.Repeat(line.control_point, Jumpers).ToArray();
            _end = Enumerable.Repeat(line.end_point, Jumpers).ToArray();
            _time = new float[Jumpers];

            var mapObject = new SceneObject("map", active: false);
            _map = mapObject.Add<CSmallMap>();
            _map.mapSize = new Vector2(240, 200);
            var own = new SceneObject("own");
            own.Transform.SetParent(mapObject.Transform, false);
            _map._ownPlayer = own;
            var template = new SceneObject("dot") { Active = false };
            template.Transform.SetParent(mapObject.Transform, false);
            _map._pathPoint = template;
            mapObject.Active = true;
            _map.SetCameraData(new Vector3(0, 50, 0), new Quaternion(90, 0, 0, 1), 20);
            _projection = CCamera.GetInstance().camera!;
            _follower = CNavigationPath.getInstance().Transform;
            _follower.Position = new Vector3(-15, 0, -15);
            DrawLong();
            _points = _map._lstPathPoint.Take(_map._showIndex).Select(p => new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Y)).ToArray();
            if (_points.Length != Markers) throw new InvalidOperationException("path of " + _points.Length + " markers");

            // An idle deployment board beside them.
            var board = new SceneObject("board", active: false);
            for (int i = 0; i < 6; i++)
            {
                var cell = new SceneObject("node_" + i);
                cell.Transform.SetParent(board.Transform, false);
                cell.Add<BoxCollider>();
            }
            board.Add<CDeploymentGrid>().setCamera(_projection);
            board.Active = true;
        }

        // 300 markers 20 units apart along the map's bottom edge, the own marker far above them.
        private void DrawLong()
        {
            _map.ClearPath();
            _map._showIndex = 0;
            _map.drawTwoPoint(new Vector2(0, -500), new Vector2(Markers * 20 - 20, -500));
            var last = _map._lstPathPoint[_map._showIndex - 1].Transform.LocalPosition;
            _map._endPos = new Vector2(last.X, last.Y);
            _map._checkPointIndex = 0;
        }

        public void MapFrame()
        {
            _map.updateOwnPlayerPosition();
            _map.updatePath();
        }

        public void PlainJump(float dt)
        {
            for (int i = 0; i < Jumpers; i++)
            {
                _time[i] += dt;
                float e = EasingCurve.GetValue("easeInOutQuad", 0f, 1f, _time[i] / 1000f);
                var at = CgUtil.Vec3LineToCurve(_start[i], _control[i], _end[i], e);
                var body = _bodies[i];
                body.Position = at;
                body.FaceToward(new Vector3(_end[i].X, at.Y, _end[i].Z));
            }
        }

        public float Reached;

        public void PlainMap()
        {
            var s = _projection.WorldToScreen(_follower.Position);
            float k = 720f / 200f, m = (1280f - k * 240f) * 0.5f;
            var own = new Vector2((s.X - m) / k, s.Y / k);
            _map._ownPlayer!.Transform.LocalPosition = new Vector3(own.X, own.Y, 0f);
            for (int i = 0; i < _points.Length; i++)
            {
                var p = _points[i];
                if (MathF.Abs(p.X - own.X) + MathF.Abs(p.Y - own.Y) < 10f)
                {
                    Reached++;
                    break;
                }
            }
        }

        public long AllocPerFrame(VirtualTimeSource clock, int frames)
        {
            for (int i = 0; i < 30; i++) Step(clock);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Step(clock);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }

        private void Step(VirtualTimeSource clock)
        {
            clock.Advance(1.0 / 45);
            FrameDriver.Step();
            // The map's own frame consumes only while its follower walks; here it scans every frame.
            _map.updatePath();
        }

        public int Redraw()
        {
            int before = _map._lstPathPoint.Count;
            DrawLong();
            DrawLong();
            return _map._lstPathPoint.Count - before;
        }
    }
}
