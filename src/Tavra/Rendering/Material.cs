namespace Tavra;

/// <summary>
/// How something is drawn: a shader by name, named properties (colours, floats, vectors, matrices,
/// textures with offset and scale) and the fixed state (render queue, blending, depth test and write,
/// culling, colour mask, stencil). A renderer's shared material is used by all who hold it; asking a
/// renderer for <see cref="Renderer.Material"/> makes it a copy of its own on first use, so a change there
/// leaves the shared one alone. The property names are the shader's uniform names.
/// </summary>
public sealed class Material
{
    /// <summary>The tint most shaders multiply with (vec4 uniform).</summary>
    public const string ColorProperty = "Color";

    /// <summary>The main texture (sampler2D uniform, texture unit 0), with "MainTexture_ST" its scale and offset.</summary>
    public const string MainTextureProperty = "MainTexture";

    private static int nextId;
    private readonly List<MaterialProperty> properties = [];
    private string shaderName;
    private int renderQueue = -1;
    private BlendMode blend = BlendMode.Alpha;
    private bool depthTest;
    private bool depthWrite;
    private CompareFunction depthCompare = CompareFunction.LessEqual;
    private CullMode cull = CullMode.Off;
    private ColorWriteMask colorMask = ColorWriteMask.All;
    private StencilState stencil;
    private Shader? resolved;
    private int resolvedGeneration = -1;

    public Material(string shaderName, string name = "")
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        Name = name;
        if (Shaders.Find(shaderName) is { } shader)
        {
            blend = shader.Blend;
            depthTest = shader.DepthTest;
            depthWrite = shader.DepthWrite;
            depthCompare = shader.DepthCompare;
            cull = shader.Cull;
        }
    }

    /// <summary>A copy of <paramref name="source"/>: shader, state and properties (textures shared, not copied).</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        Name = source.Name;
        properties.AddRange(source.properties);
        renderQueue = source.renderQueue;
        blend = source.blend;
        depthTest = source.depthTest;
        depthWrite = source.depthWrite;
        depthCompare = source.depthCompare;
        cull = source.cull;
        colorMask = source.colorMask;
        stencil = source.stencil;
    }

    public string Name { get; set; }

    /// <summary>A number unique to this material for the process's life.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Grows on every change of shader, state or property.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The material this one was copied from as a renderer's own instance; null for a shared one.</summary>
    public Material? InstanceOf { get; internal set; }

    /// <summary>The shader's name, looked up in <see cref="Shaders"/> when drawn (an unknown one draws with the UI default).</summary>
    public string ShaderName
    {
        get => shaderName;
        set { shaderName = value ?? throw new ArgumentNullException(nameof(value)); resolved = null; Version++; }
    }

    /// <summary>The shader drawn with: the registered one of <see cref="ShaderName"/>, or the UI default.</summary>
    public Shader Shader
    {
        get
        {
            if (resolved is null || resolvedGeneration != Shaders.Generation)
            {
                resolvedGeneration = Shaders.Generation;
                resolved = Shaders.Resolve(shaderName);
            }
            return resolved;
        }
    }

    /// <summary>The render queue: the shader's own unless set (set -1 to go back to it).</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Shader.RenderQueue;
        set { renderQueue = value; Version++; }
    }

    public BlendMode Blend { get => blend; set { blend = value; Version++; } }

    /// <summary>Depth test against what is drawn (by <see cref="DepthCompare"/>); off by default, as for UI.</summary>
    public bool DepthTest { get => depthTest; set { depthTest = value; Version++; } }

    public bool DepthWrite { get => depthWrite; set { depthWrite = value; Version++; } }

    /// <summary>How the depth test compares (less or equal unless set; Greater draws only where something is in front: x-ray).</summary>
    public CompareFunction DepthCompare { get => depthCompare; set { depthCompare = value; Version++; } }

    public CullMode Cull { get => cull; set { cull = value; Version++; } }

    public ColorWriteMask ColorMask { get => colorMask; set { colorMask = value; Version++; } }

    public StencilState Stencil { get => stencil; set { stencil = value; Version++; } }

    /// <summary>The "Color" property (white when unset).</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "MainTexture" property (null when unset: the draw samples white).</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyList<MaterialProperty> Properties => properties;

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetFloat(string name, float value) => Set(new MaterialProperty(name, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0)));

    public void SetVector(string name, Vector4 value) => Set(new MaterialProperty(name, MaterialPropertyKind.Vector, value));

    public void SetColor(string name, Color value) => Set(new MaterialProperty(name, MaterialPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A)));

    public void SetMatrix(string name, Matrix4x4 value) => Set(new MaterialProperty(name, MaterialPropertyKind.Matrix, default, value));

    /// <summary>Sets a texture, keeping the scale and offset it had (1, 1 and 0, 0 when new).</summary>
    public void SetTexture(string name, Texture? texture)
    {
        int i = IndexOf(name);
        Vector4 st = i >= 0 && properties[i].Kind == MaterialPropertyKind.Texture ? properties[i].Value : new Vector4(1, 1, 0, 0);
        Set(new MaterialProperty(name, MaterialPropertyKind.Texture, st, default, texture));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        Vector4 st = TextureScaleOffset(name);
        Set(new MaterialProperty(name, MaterialPropertyKind.Texture, new Vector4(scale.X, scale.Y, st.Z, st.W), default, GetTexture(name)));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        Vector4 st = TextureScaleOffset(name);
        Set(new MaterialProperty(name, MaterialPropertyKind.Texture, new Vector4(st.X, st.Y, offset.X, offset.Y), default, GetTexture(name)));
    }

    public float GetFloat(string name, float fallback = 0)
    {
        int i = IndexOf(name);
        return i >= 0 ? properties[i].Value.X : fallback;
    }

    public Vector4 GetVector(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? properties[i].Value : default;
    }

    /// <summary>The colour of that name; white when unset.</summary>
    public Color GetColor(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? properties[i].Color : Color.White;
    }

    public Matrix4x4 GetMatrix(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? properties[i].Matrix : Matrix4x4.Identity;
    }

    public Texture? GetTexture(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? properties[i].Texture : null;
    }

    public Vector2 GetTextureScale(string name)
    {
        Vector4 st = TextureScaleOffset(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        Vector4 st = TextureScaleOffset(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>
    /// True when a draw with this material and one with <paramref name="other"/> set the same GPU state
    /// and uniforms, so the two can go in one draw call.
    /// </summary>
    public bool SameDrawState(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (shaderName != other.shaderName || RenderQueue != other.RenderQueue || blend != other.blend || depthTest != other.depthTest
            || depthWrite != other.depthWrite || depthCompare != other.depthCompare || cull != other.cull || colorMask != other.colorMask || stencil != other.stencil
            || properties.Count != other.properties.Count)
            return false;
        foreach (var p in properties)
        {
            int i = other.IndexOf(p.Name);
            if (i < 0) return false;
            var q = other.properties[i];
            if (p.Kind != q.Kind || !ReferenceEquals(p.Texture, q.Texture) || p.Value != q.Value || p.Matrix != q.Matrix) return false;
        }
        return true;
    }

    public override string ToString() => $"material {Name} ({shaderName})";

    private Vector4 TextureScaleOffset(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && properties[i].Kind == MaterialPropertyKind.Texture ? properties[i].Value : new Vector4(1, 1, 0, 0);
    }

    private int IndexOf(string name)
    {
        name = Canonical(name);
        for (int i = 0; i < properties.Count; i++)
            if (properties[i].Name == name) return i;
        return -1;
    }

    /// <summary>Model materials name their colour and texture "_Color" and "_MainTex": the same properties as <see cref="Color"/> and <see cref="MainTexture"/>.</summary>
    public static string Canonical(string name) => name switch
    {
        "_Color" => ColorProperty,
        "_MainTex" => MainTextureProperty,
        _ => name,
    };

    private void Set(MaterialProperty property)
    {
        ArgumentNullException.ThrowIfNull(property.Name);
        property = property with { Name = Canonical(property.Name) };
        int i = IndexOf(property.Name);
        if (i >= 0) properties[i] = property;
        else properties.Add(property);
        Version++;
    }
}
