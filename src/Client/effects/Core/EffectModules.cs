using System.Runtime.CompilerServices;
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>Registers the effect manager with the main work flow (created by name in its module stage)
/// and replaces the engine's bare stand-by effect "default_efx" with one that carries a controller and
/// a small grey puff, so a missing effect still shows that something happened.</summary>
public static class EffectModules
{
    public const string DefaultEffectTemplate = """
        { "version": 1, "roots": [ { "name": "default_efx",
          "components": [ { "type": "FXController", "values": { "duration": 1.0 } } ],
          "children": [ { "name": "puff",
            "components": [
              { "type": "Efx_ParticlePlayer" },
              { "type": "ParticleSpray", "values": { "Duration": 0.5, "Looping": false, "EmissionRate": 0,
                "Bursts": [ { "Time": 0, "Count": 12 } ], "Shape": "Sphere", "ShapeRadius": 0.2,
                "StartLifetime": 0.6, "StartSpeed": 0.8, "StartSize": 0.35, "StartColor": [0.6, 0.6, 0.62, 0.7],
                "MaxParticles": 32 } },
              { "type": "ParticleRenderer", "values": { "SharedMaterial": { "$builtin": "mat/efx_default_puff" } } } ] } ] } ] }
        """;

    public static void Register()
    {
        MainWorkServices.Register(nameof(CEfxManager), () => CEfxManager.getInstance());
        BuiltinResources.Add("mat/efx_default_puff", () => new Material(BuiltinShaders.Additive, "efx_default_puff"));
        BuiltinResources.AddTemplate("default_efx", DefaultEffectTemplate);
        Client.UI.UIServices.RenderQueue ??= new ObjectRenderQueueService();
        Client.World.WorldDemo.AddPart(EffectsDemo.Part);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
