using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>
/// The compiled programs of the registered shaders, one a pass, made on first use and again when a shader
/// is registered anew; uniform locations are looked up once a name. A shader that does not compile is
/// warned about once and its draws use the UI default.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    internal sealed class Program
    {
        public uint Id;
        public int Mvp, Model;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> scaleOffsets = new(StringComparer.Ordinal);

        /// <summary>The location of a texture's "NAME_ST" uniform (the name is made once, not every draw).</summary>
        public int ScaleOffsetLocation(string textureName)
        {
            if (scaleOffsets.TryGetValue(textureName, out int loc)) return loc;
            loc = Location(textureName + "_ST");
            scaleOffsets[textureName] = loc;
            return loc;
        }

        public unsafe int Location(string name)
        {
            if (Locations.TryGetValue(name, out int loc)) return loc;
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* b = bytes) loc = Rlgl.GetLocationUniform(Id, (sbyte*)b);
            Locations[name] = loc;
            return loc;
        }
    }

    internal sealed class Compiled
    {
        public required Program[] Passes;
        public int Version;
    }

    private readonly Dictionary<Shader, Compiled> compiled = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);

    public Compiled Get(Shader shader)
    {
        if (compiled.TryGetValue(shader, out var c) && c.Version == shader.Version) return c;
        if (c is not null) Unload(c);
        var passes = new Program[shader.Passes.Count];
        for (int i = 0; i < passes.Length; i++)
        {
            uint id = Load(shader.Passes[i]);
            if (id == 0)
            {
                if (failed.Add(shader.Name)) EngineLog.Warning("shader \"" + shader.Name + "\" does not compile; drawing with " + BuiltinShaders.UiDefault);
                foreach (var p in passes)
                    if (p is not null) Rlgl.UnloadShaderProgram(p.Id);
                var fallback = shader.Name == BuiltinShaders.UiDefault ? throw new InvalidOperationException("the UI default shader does not compile")
                    : Get(Shaders.Resolve(BuiltinShaders.UiDefault));
                compiled[shader] = new Compiled { Passes = fallback.Passes, Version = shader.Version };
                return compiled[shader];
            }
            var program = new Program { Id = id };
            program.Mvp = program.Location("mvp");
            program.Model = program.Location("matModel");
            passes[i] = program;
        }
        c = new Compiled { Passes = passes, Version = shader.Version };
        compiled[shader] = c;
        return c;
    }

    public void Dispose()
    {
        foreach (var c in compiled.Values) Unload(c);
        compiled.Clear();
    }

    private void Unload(Compiled c)
    {
        // A fallback shares the default's programs; those go with the default.
        foreach (var other in compiled.Values)
            if (!ReferenceEquals(other, c) && ReferenceEquals(other.Passes, c.Passes)) return;
        foreach (var p in c.Passes) Rlgl.UnloadShaderProgram(p.Id);
    }

    private static unsafe uint Load(ShaderPass pass)
    {
        byte[] vs = System.Text.Encoding.UTF8.GetBytes(pass.VertexSource + "\0");
        byte[] fs = System.Text.Encoding.UTF8.GetBytes(pass.FragmentSource + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
            // Raylib hands back its own default program when compiling fails.
            return id == Rlgl.GetShaderIdDefault() ? 0 : id;
        }
    }
}
