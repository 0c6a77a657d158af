using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Scene 5's demo: does what the game's main script would when none runs, and hosts the parts later
/// subsystems add (a name, a key, a line in the legend; all start on). The base: "ava_nanzhu" idling at
/// the centre, "ava_nvzhu" beside it with a sword attacking every 3 s (each hit flashes the centre one),
/// four walkers on a circle, a big one and one in x-ray behind the wall, all with blob shadows; the orbit camera
/// on the centre one (a drag off the UI turns it while the joystick is there). Keys: O locks the orbit's input,
/// K kills the big one (dissolving; back from the pool 2 s later), F shows a walker's frozen copy.
/// With a main script running, the script makes the attacker (it hears "WORLD_READY" with the centre avatar).
/// </summary>
public sealed class WorldDemo : Component
{
    public const string ReadyEvent = "WORLD_READY";
    public const string Centre = "ava_nanzhu";
    public const string Player = "ava_nvzhu";
    public const string Weapon = "obj_weapon_demo";
    public const float AttackSeconds = 3f;
    public static readonly Vector3 AttackerPlace = new(-2.5f, 0, 0);
    public static readonly Vector3 BigPlace = new(2.5f, 0, 2.5f);
    public static readonly Vector3 XRayPlace = new(0, 0, -7f);

    private static readonly List<WorldDemoPart> s_parts = new();
    private static string? s_only;

    /// <summary>The parts later subsystems add, in their order.</summary>
    public static IReadOnlyList<WorldDemoPart> Parts => s_parts;

    public static WorldDemo? Current { get; private set; }

    /// <summary>Adds a part (once by name); parts register when their subsystem loads.</summary>
    public static void AddPart(WorldDemoPart part)
    {
        if (s_parts.Any(p => p.Name == part.Name)) return;
        s_parts.Add(part);
    }

    /// <summary>The next demos keep the base and only the part of this name (null: every part).</summary>
    public static void Only(string? name) => s_only = name;

    public TCameraController? Orbit;
    public CAvatar? CentreAvatar { get; private set; }
    public CAvatar? Attacker { get; private set; }
    public CAvatar? Big { get; private set; }
    public CAvatar? XRayAvatar { get; private set; }
    public IReadOnlyList<CAvatar> Walkers => _walkers;
    public bool ScriptDriven { get; private set; }

    /// <summary>The stand-in drivers of the walkers (a part may switch them off and drive the walkers itself).</summary>
    public IReadOnlyList<DemoWalker> WalkerDrivers => _drivers;

    /// <summary>While set, the attacker's attacks wait (a part is walking it).</summary>
    public bool AttackerWaits;

    private readonly List<CAvatar> _walkers = new();
    private readonly List<DemoWalker> _drivers = new();
    private readonly List<SceneObject> _made = new();
    private DemoMessages? _messages;
    private float _attackClock;
    private float _bigBackIn = -1f;
    private float _bigSinkFor = -1f;
    private SceneObject? _frozen;
    private float _frozenFor;

    protected override void Start()
    {
        Current = this;
        CharacterShaders.Register();
        // Clip events and ready events go to the main script; with none, the demo listens itself.
        // (An ear a demo of an earlier engine left on the bus is not a script.)
        ScriptDriven = CMessageTranslator.LuaMsgDispatch is not null and not DemoMessages;
        if (!ScriptDriven)
        {
            _messages = new DemoMessages(this);
            CMessageTranslator.getInstance().createLuaMsgDispatcher(_messages);
        }
        CentreAvatar = Spawn(Centre, Vector3.Zero, sync: true);
        StartOrbit();
        Face(CentreAvatar, AttackerPlace);
        if (!ScriptDriven)
        {
            Attacker = Spawn(Player, AttackerPlace, sync: false);
            Attacker?.avatarMarkPoint.addWidgetToMarkPoint(Weapon, "mark_handpoint");
        }
        for (int i = 0; i < 4; i++)
        {
            var walker = Spawn(i % 2 == 0 ? Player : Centre, Vector3.Zero, sync: false);
            if (walker is null) continue;
            _walkers.Add(walker);
            var driver = Made("walker_" + i).Add<DemoWalker>();
            driver.Avatar = walker;
            driver.Angle = i * MathF.PI / 2f;
            driver.SwapSeconds = 4f;
            _drivers.Add(driver);
        }
        SpawnBig();
        XRayAvatar = Spawn(Player, XRayPlace, sync: true);
        Face(XRayAvatar, Vector3.Zero);
        if (XRayAvatar is not null) CAvatar.setXRay(XRayAvatar.Owner);
        if (ScriptDriven) CMessageTranslator.getInstance().passToMain(ReadyEvent, CentreAvatar);
        foreach (var part in s_parts)
            if ((s_only is null || part.Name == s_only) && !part.StartsOff) part.Start(this);
    }

    /// <summary>The orbit camera on the centre avatar at once: distance 10 (pitch -45), yaw 180.</summary>
    private void StartOrbit()
    {
        Orbit = TCameraController.getInstance();
        Orbit.smooth = 0f;
        Orbit.setDistance(OrbitDistance);
        Orbit.angle_rot = OrbitYaw;
        Orbit.setLockInput(false);
        if (CentreAvatar is not null) Orbit.setTargetLookAt(CentreAvatar.Owner);
    }

    public const float OrbitDistance = 10f;
    public const float OrbitYaw = 180f;

    private void SpawnBig()
    {
        Big = Spawn(Centre, BigPlace, sync: true, size: 1.5f);
        Face(Big, Vector3.Zero);
    }

    /// <summary>An avatar from the pool (its model loaded at once or in the background), placed and shadowed.</summary>
    public CAvatar? Spawn(string name, Vector3 place, bool sync, float size = 1f)
    {
        var obj = CResourceManager.getInstance().loadAvatar(name);
        var avatar = obj?.Get<CAvatar>();
        if (avatar is null) return null;
        obj!.Transform.Position = place;
        avatar.reSizeAvatar(size);
        avatar.createModel(!sync, "", 1);
        avatar.GenShadow();
        avatar.animationMotion.play("idle");
        _made.Add(obj);
        return avatar;
    }

    /// <summary>An object the demo owns, under its own object.</summary>
    public SceneObject Made(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        return obj;
    }

    private static void Face(CAvatar? avatar, Vector3 point)
    {
        if (avatar?.model is not { } model) return;
        var from = avatar.Transform.Position;
        model.Transform.FaceToward(new Vector3(point.X, from.Y, point.Z) + (point == from ? Vector3.Forward : Vector3.Zero));
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.O) && Orbit.IsAlive()) Orbit!.setLockInput(!Orbit.lockInput);
        if (Input.WasPressed(Key.K)) KillBig();
        if (Input.WasPressed(Key.F)) Freeze();
        foreach (var part in s_parts)
            if (Input.WasPressed(part.Key)) Switch(part);
        if (Attacker is not null && !ScriptDriven && !AttackerWaits)
        {
            _attackClock += Time.Delta;
            if (_attackClock >= AttackSeconds)
            {
                _attackClock -= AttackSeconds;
                Face(Attacker, Vector3.Zero);
                Attacker.animationMotion.play("attack", true, _ => Attacker?.animationMotion.play("idle"));
            }
        }
        StepBig();
        if (_frozen is not null && (_frozenFor -= Time.Delta) <= 0)
        {
            _frozen.DestroyNow();
            _frozen = null;
        }
    }

    public void Switch(WorldDemoPart part)
    {
        if (part.IsOn) part.Stop(this);
        else part.Start(this);
    }

    /// <summary>The big one dies dissolving (it has no "die" node, so at once), sinks, is reset and pooled,
    /// and comes back 2 s later.</summary>
    public void KillBig()
    {
        if (Big is null || _bigSinkFor > 0) return;
        Big.playDie(true, 1f, 0.01f);
        _bigSinkFor = 1.5f;
    }

    private void StepBig()
    {
        if (_bigSinkFor > 0 && (_bigSinkFor -= Time.Delta) <= 0 && Big is not null)
        {
            Big.DelShadow();
            Big.reset();
            _made.Remove(Big.Owner);
            CResourceManager.getInstance().recoverObject(Big.Owner);
            Big = null;
            _bigBackIn = 2f;
        }
        if (_bigBackIn > 0 && (_bigBackIn -= Time.Delta) <= 0) SpawnBig();
    }

    /// <summary>A frozen copy of the first walker's pose, shown for 2 s.</summary>
    public void Freeze()
    {
        if (_frozen is not null || _walkers.Count == 0) return;
        _frozen = _walkers[0].avatarRender.createAvatarEntity(CharacterShaders.Character);
        if (_frozen is not null) _frozen.Transform.Position += new Vector3(0, 0, 0.8f);
        _frozenFor = 2f;
    }

    /// <summary>What a clip event does in the demo without a script: a hit flashes the centre avatar.</summary>
    internal void OnClipEvent(ClipEventParam param)
    {
        if (param.eventType == "Anim_Hit") CentreAvatar?.avatarRender.playBeAttack();
    }

    protected override void OnGuiPass()
    {
        float width = 520, x = (Application.ScreenWidth - width) / 2f, y = 8;
        // With one part picked (tests, screenshots) the legend names that one alone. Parts that are buttons sit
        // at the right of the first line, from the right, so the legend keeps its size.
        int lines = 2;
        foreach (var part in s_parts)
            if (Listed(part) && !part.IsButton) lines++;
        Gui.Box(new Rect(x, y, width, 22 * lines + 8));
        Gui.Label(new Rect(x + 10, y + 4, width - 20, 22), "World demo    O lock orbit    K death    F frozen copy");
        float right = x + width - 10;
        int line = 0;
        foreach (var part in s_parts)
        {
            if (!Listed(part)) continue;
            if (part.IsButton)
            {
                right -= ButtonWidth;
                if (Gui.Button(new Rect(right, y + 4, ButtonWidth - 6, 20), "[" + part.Key + "] " + part.Legend + (part.IsOn ? " (on)" : ""))) Switch(part);
                continue;
            }
            Gui.Label(new Rect(x + 10, y + 26 + 22 * line++, width - 20, 22), "[" + part.Key + "] " + part.Legend + (part.IsOn ? "  (on)" : "  (off)"));
        }
        if (Gui.Button(new Rect(x + width - 90, y + 4 + 22 * (lines - 1), 80, 20), "Back"))
            CSceneManager.getInstance().LoadSceneSingle(SampleScene.BuildIndex);
    }

    private static bool Listed(WorldDemoPart part) => s_only is null || part.Name == s_only;

    /// <summary>The width of a part's button on the legend's first line.</summary>
    public const float ButtonWidth = 156;

    protected override void OnDestroyed()
    {
        foreach (var part in s_parts) part.Stop(this);
        // The centre avatar goes back to the pool alive: the orbit must not follow it out of the scene.
        if (Orbit.IsAlive() && CentreAvatar is not null && ReferenceEquals(Orbit!.targetLookAt, CentreAvatar.Owner)) Orbit.setFree();
        _frozen?.DestroyNow();
        // The avatars came from the pool under the persistent root: they go back to it.
        foreach (var obj in _made)
        {
            if (!obj.IsAlive()) continue;
            if (obj.Get<CAvatar>() is { } avatar)
            {
                avatar.DelShadow();
                avatar.reset();
            }
            CResourceManager.getInstance().recoverObject(obj);
        }
        _made.Clear();
        if (_messages is not null && ReferenceEquals(CMessageTranslator.LuaMsgDispatch, _messages))
            CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>The demo's own ear on the message bus when no script runs: it takes clip events.</summary>
    private sealed class DemoMessages(WorldDemo demo) : IMsgTranslator
    {
        public void passToMain(string strID, object? param) => passToMainDirect(strID, param);

        public void passToMainDirect(string strID, object? param)
        {
            if (param is ClipEventParam clip && demo.IsAlive()) demo.OnClipEvent(clip);
        }

        public void passToNet(string strID, object? param, int eventType) { }

        public void passToNetDirect(string strID, object? param) { }
    }
}
