using Tavra;

namespace Client.World;

/// <summary>A switchable set of objects (particle systems or renderers) of one particle quality.</summary>
public sealed class AvatarParticleGroup
{
    /// <summary>One entry: the object switched, and its particle system (none for a renderer entry).</summary>
    public struct AvatarParticle
    {
        public SceneObject Object;
        public ParticleSpray? Particle;
    }

    public readonly List<AvatarParticle> _GameObjs = new();

    public void addParticle(ParticleSpray particle) => _GameObjs.Add(new AvatarParticle { Object = particle.Owner, Particle = particle });

    public void addRenderer(Renderer render) => _GameObjs.Add(new AvatarParticle { Object = render.Owner });

    public void enable() => Switch(true);

    public void disable() => Switch(false);

    public void clear() => _GameObjs.Clear();

    private void Switch(bool on)
    {
        foreach (var entry in _GameObjs)
            if (entry.Object.IsAlive()) entry.Object.Active = on;
    }
}
