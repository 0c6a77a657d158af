/*
 * Sets up the engine's particle systems with the values in ParticleSetup, the same ones
 * PlainParticles steps and draws by hand. The constructor builds the whole scene; after that the
 * engine does the simulating, and Live sums the particle counts for comparison with the baseline.
 */
using Tavra;

namespace Effects.Bench;

/// <summary>The engine's side: 20 particle systems with their renderers, two shared additive materials.</summary>
internal sealed class EngineParticles
{
    public readonly ParticleSpray[] Sprays = new ParticleSpray[ParticleSetup.Systems];

    public EngineParticles(Texture2D spot)
    {
        var materials = new[]
        {
            new Material(BuiltinShaders.Additive, "sparks a") { MainTexture = spot, DepthWrite = false },
            new Material(BuiltinShaders.Additive, "sparks b") { MainTexture = spot, DepthWrite = false },
        };
        for (int i = 0; i < ParticleSetup.Systems; i++)
        {
            // The object stays inactive until its spray and renderer are fully set, so it never
            // runs with default settings.
            var obj = new SceneObject("system " + i, active: false);
            obj.Transform.Position = ParticleSetup.Place(i);
            var spray = obj.Add<ParticleSpray>();
            spray.MaxParticles = ParticleSetup.Cap;
            spray.EmissionRate = ParticleSetup.Rate;
            spray.StartLifetime = ParticleSetup.Lifetime;
            spray.StartSpeed = ParticleSetup.Speed;
            spray.StartSize = ParticleSetup.Size;
            spray.StartColor = ParticleSetup.Tint(i);
            spray.StartRotationMin = 0;
            spray.StartRotationMax = 360;
            spray.Shape = ParticleShape.Sphere;
            spray.ShapeRadius = ParticleSetup.Radius;
            spray.GravityModifier = ParticleSetup.GravityModifier;
            spray.SimulationSpace = ParticleSpace.World;
            spray.Duration = 5;
            // Even systems share the first material and odd ones the second, ten each.
            // PlainParticles splits its vertex arrays the same way, so keep the two in step.
            obj.Add<ParticleRenderer>().SharedMaterial = materials[i % 2];
            obj.Active = true;
            Sprays[i] = spray;
        }
    }

    public int Live => Sprays.Sum(s => s.LiveCount);
}
