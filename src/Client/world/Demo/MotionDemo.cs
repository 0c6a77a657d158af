using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// The world demo's motion part (key M): three crates (box colliders the walk grid plans around); the
/// walkers take a point of their circles every 0.1 s as step points, the way other players' steps replay
/// from the server; the size-1.5 avatar hops forth and back on an arc every 4 s; and, with no main script,
/// the sword avatar walks as the own player between two far corners round the crates, its root tracking
/// the path follower while the step recorder records (its attacks wait while it walks). With a main
/// script the script's player walks instead, to where the ground is tapped.
/// </summary>
public sealed class MotionDemo : Component
{
    public const string PartName = "motion";
    public const float PointSeconds = 0.1f;
    public const float HopSeconds = 4f;
    public const float HopTime = 0.8f;
    public const float HopHeight = 1f;
    public const float CornerSeconds = 3f;
    public const float WalkSpeed = 3.5f;
    public const float ArriveWithin = 0.05f;

    // Waiting points a walker may hold: each lasts six physics steps (0.12 s), so a feed every 0.1 s
    // would fall further behind without end; a point is held back while two are waiting.
    private const int MostWaiting = 2;

    /// <summary>The corners the own avatar walks between, the near one first (the orbit looks from -z): straight
    /// on, the crates stand in the way, and the way round their +x end is the shorter.</summary>
    public static readonly Vector3 CornerA = new(-3f, 0, -2f);
    public static readonly Vector3 CornerB = new(-3f, 0, 4.6f);
    // Inside the walkers' circle (radius 6), 0.1 apart: too close for the avatar to pass between.
    public static readonly Vector3[] CratePlaces = [new(-4.4f, 0.5f, 2.4f), new(-3.3f, 0.5f, 2.4f), new(-2.2f, 0.5f, 2.4f)];
    public static readonly Vector3 HopReach = new(1.5f, 0, 0);
    public static readonly Color CrateColour = new(0.62f, 0.42f, 0.2f);

    public static readonly WorldDemoPart Part = new(PartName, Key.M, "motion: crates, walkers on step points, a path round the crates, a hop",
        demo => demo.Made("motion_demo").Add<MotionDemo>().Begin(demo), demo => Current?.End());

    public static MotionDemo? Current { get; private set; }

    public IReadOnlyList<SceneObject> Crates => _crates;

    /// <summary>The avatar walking the corners (none with a main script).</summary>
    public CAvatar? Walker { get; private set; }

    /// <summary>Walks begun between the corners, and where the last one began.</summary>
    public int Walks { get; private set; }
    public Vector3 WalkStart { get; private set; }
    public int WalkStartFrame { get; private set; }
    public bool IsWalking { get; private set; }

    private readonly List<SceneObject> _crates = new();
    private readonly List<Circler> _circlers = new();
    private WorldDemo? _demo;
    private float _pointClock;
    private float _hopClock;
    private float _cornerClock;
    private bool _towardB = true;
    private Material? _crateMaterial;

    private sealed class Circler(CAvatar avatar, DemoWalker driver)
    {
        public readonly CAvatar Avatar = avatar;
        public readonly DemoWalker Driver = driver;
        public float Angle = driver.Angle;
        public float SwapClock;
        public bool Running;
    }

    private MotionDemo Begin(WorldDemo demo)
    {
        Current = this;
        _demo = demo;
        MakeCrates(demo);
        foreach (var driver in demo.WalkerDrivers)
        {
            if (driver.Avatar is not { } avatar || !avatar.IsAlive()) continue;
            // The stand-in walk stops; the circle goes on as step points from where it was.
            driver.Enabled = false;
            avatar.moveMotion.setStay();
            avatar.animationMotion.play("walk");
            _circlers.Add(new Circler(avatar, driver));
        }
        if (!demo.ScriptDriven && demo.Attacker is { } own)
        {
            Walker = own;
            own.moveMotion.setPosition(CornerA);
            WalkTo(CornerB);
        }
        return this;
    }

    /// <summary>Three crates across the straight way between the corners.</summary>
    private void MakeCrates(WorldDemo demo)
    {
        _crateMaterial = new Material(BuiltinShaders.Diffuse, "mat_motion_crate") { Color = CrateColour };
        var mesh = BuiltinResources.Load<Mesh>(BuiltinMeshes.CubePath);
        for (int i = 0; i < CratePlaces.Length; i++)
        {
            var crate = demo.Made("crate_" + i);
            crate.Transform.Position = CratePlaces[i];
            crate.Add<MeshRenderer>().Mesh = mesh;
            crate.Get<MeshRenderer>()!.SharedMaterial = _crateMaterial;
            crate.Add<BoxCollider>();
            _crates.Add(crate);
        }
        // The follower plans on the ground as it is now.
        WalkGrid.Rebake();
    }

    /// <summary>The own avatar walks to a point as a tap would send it: the follower plans from where the avatar
    /// stands and faces, the avatar's root tracks the follower, the recorder samples the way.</summary>
    private void WalkTo(Vector3 point)
    {
        if (Walker is not { } avatar || !avatar.IsAlive()) return;
        var path = CNavigationPath.getInstance();
        path.SetLookAtTarget(avatar.model.IsAlive() ? avatar.model : avatar.Owner);
        path.setSpeed(WalkSpeed);
        path.setDestinationCallEvent(avatar.Transform.Position, point, ArriveWithin, "", null);
        avatar.moveMotion.setTrack(path.Owner);
        var recorder = CPlayerStep.getInstance();
        recorder.setAvatar(avatar);
        recorder.StartTouchSceneMove(point);
        avatar.animationMotion.play("run");
        if (_demo is not null) _demo.AttackerWaits = true;
        WalkStart = avatar.Transform.Position;
        WalkStartFrame = Time.FrameCount;
        IsWalking = true;
        Walks++;
    }

    protected override void OnFrame()
    {
        float delta = Time.Delta;
        StepCircles(delta);
        StepHop(delta);
        StepWalk(delta);
    }

    private void StepCircles(float delta)
    {
        foreach (var c in _circlers)
        {
            if (!c.Avatar.IsAlive()) continue;
            c.SwapClock += delta;
            if (c.SwapClock >= c.Driver.SwapSeconds)
            {
                c.SwapClock -= c.Driver.SwapSeconds;
                c.Running = !c.Running;
                c.Avatar.animationMotion.play(c.Running ? "run" : "walk");
            }
        }
        _pointClock += delta;
        if (_pointClock < PointSeconds) return;
        _pointClock -= PointSeconds;
        foreach (var c in _circlers)
        {
            if (!c.Avatar.IsAlive() || c.Avatar.moveMotion.m_lstRunDirectionBuffer.Count >= MostWaiting) continue;
            var d = c.Driver;
            c.Angle += (c.Running ? d.RunSpeed : d.WalkSpeed) / d.Radius * PointSeconds;
            c.Avatar.moveMotion.setRunPoint(d.Centre + new Vector3(MathF.Cos(c.Angle), 0, MathF.Sin(c.Angle)) * d.Radius);
        }
    }

    private void StepHop(float delta)
    {
        _hopClock += delta;
        if (_hopClock < HopSeconds) return;
        _hopClock -= HopSeconds;
        if (_demo?.Big is not { } big || !big.IsAlive()) return;
        var home = WorldDemo.BigPlace;
        var at = big.Transform.Position;
        var target = Vector3.Distance(at, home) < 0.1f ? home + HopReach : home;
        CMotion.getInstance().addPositionMotion(big.Owner, target, HopTime, HopHeight);
    }

    private void StepWalk(float delta)
    {
        if (Walker is not { } avatar || !avatar.IsAlive()) return;
        if (IsWalking)
        {
            if (!CNavigationPath.getInstance().isStop) return;
            IsWalking = false;
            avatar.moveMotion.setStay();
            avatar.animationMotion.play("idle");
            if (_demo is not null) _demo.AttackerWaits = false;
            _cornerClock = CornerSeconds;
            _towardB = !_towardB;
            return;
        }
        if ((_cornerClock -= delta) <= 0) WalkTo(_towardB ? CornerB : CornerA);
    }

    public void End()
    {
        foreach (var c in _circlers)
        {
            if (!c.Avatar.IsAlive()) continue;
            c.Avatar.moveMotion.setStay();
            if (c.Driver.IsAlive())
            {
                c.Driver.Angle = c.Angle;
                c.Driver.Enabled = true;
            }
        }
        _circlers.Clear();
        if (Walker is { } own && own.IsAlive())
        {
            if (IsWalking) CNavigationPath.getInstance().stop();
            CPlayerStep.getInstance().Stop(false);
            own.moveMotion.setPosition(WorldDemo.AttackerPlace);
            own.animationMotion.play("idle");
        }
        if (_demo is not null) _demo.AttackerWaits = false;
        IsWalking = false;
        Walker = null;
        // A hop in flight would land the big one off its place.
        if (_demo?.Big is { } big && big.IsAlive() && CMotion.g_instance.IsAlive())
        {
            CMotion.g_instance!.m_lstPosMotion.RemoveAll(n => ReferenceEquals(n.gTransform, big.Transform));
            big.Transform.Position = WorldDemo.BigPlace;
        }
        foreach (var crate in _crates)
            if (crate.IsAlive()) crate.DestroyNow();
        _crates.Clear();
        WalkGrid.Rebake();
        if (ReferenceEquals(Current, this)) Current = null;
        if (Owner.IsAlive()) Owner.Destroy();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
