using Microsoft.CodeAnalysis;

namespace Vesko.Generator;

/// <summary>
/// Emits the script wrappers of the types an assembly lists with [assembly: VeskoWrap(typeof(T))]:
/// one static class TWrap with Register(LuaState) and native entry points per member, and a module
/// initializer that puts every wrapper into the binding layer's table of wrappers by name.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class WrapGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var source = context.CompilationProvider.Select(static (c, ct) => WrapSource.Build(c, ct));
        context.RegisterSourceOutput(source, static (spc, text) =>
        {
            if (text.Length > 0) spc.AddSource("VeskoWraps.g.cs", text);
        });
    }
}
