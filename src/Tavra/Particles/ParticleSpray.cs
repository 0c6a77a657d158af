namespace Tavra;

/// <summary>
/// A particle system: gives off particles over a <see cref="Duration"/> (again and again when
/// <see cref="Looping"/>) at <see cref="EmissionRate"/> a second and in <see cref="Bursts"/>, from a
/// <see cref="Shape"/>, and moves them once a frame on scaled time under gravity and an optional velocity
/// limit. Live particles sit in arrays sized by <see cref="MaxParticles"/>; starting values draw from
/// <see cref="EngineRandom"/>. The object's scale changes no size or speed (sizes are changed by
/// rescaling the settings). A renderer on the same object draws them.
/// </summary>
public sealed class ParticleSpray : Component
{
    /// <summary>The largest cap a template may ask for.</summary>
    public const int CapLimit = 100_000;

    /// <summary>Downward pull, in units a second squared, at a <see cref="GravityModifier"/> of 1.</summary>
    public const float Gravity = 9.81f;

    private const int DefaultCap = 1000;

    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitCarry;
    private int maxParticles = DefaultCap;
    private Curve? sizeOverLifetime;
    private ParticleColorCurves? colorOverLifetime;

    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private float[] lifetimes = [];
    private float[] sizes = [];
    private float[] rotations = [];
    private float[] limitLerps = [];
    private Color[] colors = [];
    private int liveCount;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5;

    public bool Looping { get; set; } = true;

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>The sphere's radius, for <see cref="ParticleShape.Sphere"/>.</summary>
    public float ShapeRadius { get; set; } = 1;

    /// <summary>Degrees from the forward axis, for <see cref="ParticleShape.Cone"/>.</summary>
    public float ConeAngle { get; set; } = 25;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 5;

    public float StartSize { get; set; } = 1;

    public float StartSpeed { get; set; } = 5;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Start rotation in degrees: one value when both are equal, else a random one between them.</summary>
    public float StartRotationMin { get; set; }

    public float StartRotationMax { get; set; }

    /// <summary>How much of <see cref="Gravity"/> pulls the particles.</summary>
    public float GravityModifier { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>At most this many live particles (0..<see cref="CapLimit"/>; outside it keeps the cap it had, with a warning).</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0 || value > CapLimit)
            {
                EngineLog.Warning($"particle system: a cap of {value} is outside 0..{CapLimit}; keeping {maxParticles}");
                return;
            }
            if (value == maxParticles) return;
            maxParticles = value;
            Clear();
            if (positions.Length > 0) Allocate();
        }
    }

    /// <summary>Multiplies the start size over a particle's life (0..1); none keeps it.</summary>
    public Curve? SizeOverLifetime
    {
        get => sizeOverLifetime;
        set
        {
            if (value is not null && value.Keys.Count == 0)
            {
                EngineLog.Warning("particle system: a size-over-lifetime curve without keys is ignored");
                return;
            }
            sizeOverLifetime = value;
        }
    }

    /// <summary>Multiplies the start colour over a particle's life; none keeps it.</summary>
    public ParticleColorCurves? ColorOverLifetime
    {
        get => colorOverLifetime;
        set
        {
            if (value is not null && value.HasKeylessCurve)
            {
                EngineLog.Warning("particle system: a colour-over-lifetime curve without keys is ignored");
                return;
            }
            colorOverLifetime = value;
        }
    }

    public bool LimitVelocity { get; set; }

    /// <summary>The highest speed over a particle's life, when <see cref="LimitVelocity"/>.</summary>
    public SprayValue VelocityLimit { get; set; } = SprayValue.Constant(1);

    /// <summary>Whether it gives off particles while playing.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Plays when it wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from a play until it stopped emitting and its last particle died.</summary>
    [NotInTemplate]
    public bool IsPlaying => playing;

    /// <summary>True while it plays with emission on and its cycle not run out.</summary>
    [NotInTemplate]
    public bool IsEmitting => playing && emitting && EmissionEnabled;

    [NotInTemplate]
    public int LiveCount => liveCount;

    /// <summary>Seconds into the current cycle.</summary>
    [NotInTemplate]
    public float CycleTime => cycleTime;

    /// <summary>How many times it was started (for whoever emits: a new start begins a new run).</summary>
    [NotInTemplate]
    public int Restarts { get; private set; }

    /// <summary>Starts (or starts again) from its beginning; live particles stay.</summary>
    public void Play()
    {
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitCarry = 0;
        Restarts++;
        if (positions.Length != maxParticles) Allocate();
        EmitBursts(-1, 0);
    }

    /// <summary>Stops giving off particles; live ones live out their lives.</summary>
    public void Stop()
    {
        emitting = false;
        if (liveCount == 0) playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => liveCount = 0;

    /// <summary>Moves the system on by <paramref name="seconds"/> (the frame loop calls it with the scaled frame time).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || !playing) return;
        Age(seconds);
        Move(seconds);
        if (emitting) Emit(seconds);
        if (!emitting && liveCount == 0) playing = false;
    }

    /// <summary>Particle <paramref name="index"/>'s position in the world (a local one follows the object, unscaled).</summary>
    public Vector3 WorldPosition(int index) =>
        SimulationSpace == ParticleSpace.World ? positions[index] : Transform.Position + Transform.Rotation * positions[index];

    /// <summary>Particle <paramref name="index"/>'s position where it is kept (the object's space when local).</summary>
    public Vector3 StoredPosition(int index) => positions[index];

    public Vector3 Velocity(int index) => velocities[index];

    public float Age(int index) => ages[index];

    public float Lifetime(int index) => lifetimes[index];

    /// <summary>Particle <paramref name="index"/>'s size now (start size by the size curve).</summary>
    public float Size(int index) => sizeOverLifetime is null ? sizes[index] : sizes[index] * sizeOverLifetime.Evaluate(LifeFraction(index));

    /// <summary>Particle <paramref name="index"/>'s colour now (start colour by the colour curves).</summary>
    public Color ParticleColor(int index) => colorOverLifetime is null ? colors[index] : colors[index] * colorOverLifetime.Evaluate(LifeFraction(index));

    /// <summary>Particle <paramref name="index"/>'s rotation in degrees about the view axis.</summary>
    public float Rotation(int index) => rotations[index];

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnFrame() => Simulate(Time.Delta);

    private float LifeFraction(int index) => lifetimes[index] <= 0 ? 1 : MathUtil.Clamp01(ages[index] / lifetimes[index]);

    private void Allocate()
    {
        positions = new Vector3[maxParticles];
        velocities = new Vector3[maxParticles];
        ages = new float[maxParticles];
        lifetimes = new float[maxParticles];
        sizes = new float[maxParticles];
        rotations = new float[maxParticles];
        limitLerps = new float[maxParticles];
        colors = new Color[maxParticles];
        liveCount = 0;
    }

    private void Age(float seconds)
    {
        // The arrays in locals: the loop then reads no field and checks no bound it need not.
        var ages = this.ages;
        var lifetimes = this.lifetimes;
        int live = liveCount;
        for (int i = 0; i < live;)
        {
            float age = ages[i] + seconds;
            ages[i] = age;
            if (age < lifetimes[i])
            {
                i++;
                continue;
            }
            // The last live particle takes the dead one's place, so live ones stay packed.
            int last = --live;
            positions[i] = positions[last];
            velocities[i] = velocities[last];
            ages[i] = ages[last];
            lifetimes[i] = lifetimes[last];
            sizes[i] = sizes[last];
            rotations[i] = rotations[last];
            limitLerps[i] = limitLerps[last];
            colors[i] = colors[last];
        }
        liveCount = live;
    }

    private void Move(float seconds)
    {
        var pull = Vector3.Down * (Gravity * GravityModifier * seconds);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0) pull = Transform.Rotation.Inverse() * pull;
        int live = liveCount;
        var velocity = velocities.AsSpan(0, live);
        var position = positions.AsSpan(0, live);
        if (!LimitVelocity)
        {
            for (int i = 0; i < velocity.Length; i++)
            {
                var v = velocity[i] + pull;
                velocity[i] = v;
                position[i] += v * seconds;
            }
            return;
        }
        for (int i = 0; i < velocity.Length; i++)
        {
            var v = velocity[i] + pull;
            float most = MathF.Max(0, VelocityLimit.Evaluate(LifeFraction(i), limitLerps[i]));
            if (v.LengthSquared > most * most) v = v.Normalized() * most;
            velocity[i] = v;
            position[i] += v * seconds;
        }
    }

    private void Emit(float seconds)
    {
        float before = cycleTime;
        float after = before + seconds;
        float duration = MathF.Max(Duration, 0.0001f);
        if (EmissionEnabled)
        {
            emitCarry += MathF.Max(0, EmissionRate) * MathF.Min(seconds, MathF.Max(0, duration - before));
            int count = (int)emitCarry;
            emitCarry -= count;
            for (int i = 0; i < count; i++) Spawn();
            EmitBursts(before, MathF.Min(after, duration));
        }
        if (after < duration)
        {
            cycleTime = after;
            return;
        }
        if (!Looping)
        {
            cycleTime = duration;
            emitting = false;
            return;
        }
        // A new cycle: its bursts from time 0 up to where this step ends in it.
        cycleTime = after - duration;
        if (cycleTime >= duration) cycleTime %= duration;
        if (!EmissionEnabled) return;
        emitCarry += MathF.Max(0, EmissionRate) * cycleTime;
        int more = (int)emitCarry;
        emitCarry -= more;
        for (int i = 0; i < more; i++) Spawn();
        EmitBursts(-1, cycleTime);
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    private void EmitBursts(float from, float to)
    {
        if (!EmissionEnabled) return;
        foreach (var burst in Bursts)
            if (burst.Time > from && burst.Time <= to)
                for (int i = 0; i < burst.Count; i++) Spawn();
    }

    private void Spawn()
    {
        if (liveCount >= positions.Length) return;
        int i = liveCount++;
        var (position, direction) = StartPlacement();
        var velocity = direction * StartSpeed;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.Position + Transform.Rotation * position;
            velocity = Transform.Rotation * velocity;
        }
        positions[i] = position;
        velocities[i] = velocity;
        ages[i] = 0;
        lifetimes[i] = MathF.Max(0, StartLifetime);
        sizes[i] = StartSize;
        colors[i] = StartColor;
        rotations[i] = StartRotationMin == StartRotationMax ? StartRotationMin : EngineRandom.Range(StartRotationMin, StartRotationMax);
        limitLerps[i] = EngineRandom.Value;
    }

    private (Vector3 Position, Vector3 Direction) StartPlacement()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var direction = RandomDirection();
                return (direction * (ShapeRadius * MathF.Cbrt(EngineRandom.Value)), direction);
            }
            case ParticleShape.Cone:
            {
                float spread = MathF.Abs(ConeAngle) * MathF.PI / 180 * MathF.Sqrt(EngineRandom.Value);
                float around = EngineRandom.Range(0, 2 * MathF.PI);
                var direction = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Sin(spread) * MathF.Sin(around), MathF.Cos(spread));
                return (Vector3.Zero, direction);
            }
            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private static Vector3 RandomDirection()
    {
        float z = EngineRandom.Range(-1f, 1f);
        float around = EngineRandom.Range(0, 2 * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
    }
}
