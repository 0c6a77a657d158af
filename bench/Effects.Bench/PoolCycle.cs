using Client.Core;
using Client.Effects;
using Client.Resources;
using Tavra;

namespace Effects.Bench;

/// <summary>
/// Effects cycling through the source pool as the game uses them: the manager creates and plays one every
/// three frames at 60 frames a second (20 a second), each lives a second (a burst of sparks), ends, goes
/// back to the pool and is taken again. The pool is filled up front with copies of the effect.
/// </summary>
internal sealed class PoolCycle
{
    public const string Name = "efx_bench";
    private readonly SceneObject template;
    private readonly HashSet<FXController> warm = [];
    public int Creates, Served;

    public PoolCycle()
    {
        var modules = Tests.Shared.ModuleRoot.Start();
        Pool = modules.SourcePool!;

        template = new SceneObject(Name, active: false);
        var part = new SceneObject("sparks");
        part.Transform.SetParent(template.Transform, false);
        part.Add<Efx_ParticlePlayer>();
        var spray = part.Add<ParticleSpray>();
        spray.Looping = false;
        spray.EmissionRate = 0;
        spray.Bursts = [new ParticleBurst(0, 20)];
        spray.MaxParticles = 32;
        spray.StartLifetime = 0.6f;
        part.Add<ParticleRenderer>();
        template.Add<FXController>().duration = 1f;
        // Enough parked copies for a second of effects and some to spare.
        for (int i = 0; i < 30; i++)
        {
            var copy = Fresh();
            warm.Add(copy.Get<FXController>()!);
            Pool.Add(copy);
        }
    }

    public CSourcePool Pool { get; }

    /// <summary>A new copy of the effect, made active as a pooled one is handed out.</summary>
    public SceneObject Fresh()
    {
        var copy = ObjectCopier.Copy(template);
        copy.Name = Name;
        copy.Active = true;
        return copy;
    }

    /// <summary>One frame's share of the cycle: a create and play every third frame.</summary>
    public void Frame(int frame)
    {
        if (frame % 3 != 0) return;
        var controller = CEfxManager.getInstance().createAndPlay(Name, new Vector3(frame % 7, 0, 0), Vector3.Zero);
        Creates++;
        if (controller is not null && warm.Contains(controller)) Served++;
    }
}
