namespace Tavra;

/// <summary>
/// The names of the 32 layers an object can be on (<see cref="SceneObject.Layer"/>) and the masks
/// built from them (<see cref="Camera.CullingMask"/>, ray-cast masks). The table is fixed: the
/// engine's own layers and the ones the game draws with its own cameras; the other layers have no name.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    /// <summary>Objects that ray casts with the default mask pass through.</summary>
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    /// <summary>Drawn only by the shadow camera.</summary>
    public const int Shadow = 8;
    /// <summary>The only layer the shadow projector casts onto.</summary>
    public const int Projector = 9;
    /// <summary>The cut-scene interface.</summary>
    public const int Cg = 10;
    /// <summary>Effects shown in the UI through the effect mask: drawn only by the effect-mask camera.</summary>
    public const int UIEffect = 11;
    /// <summary>Parked pool copies stay here, drawn by no camera of the game.</summary>
    public const int Unused = 30;

    public const int Nothing = 0;
    public const int Everything = -1;
    /// <summary>What a ray cast tests when it is given no mask: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    static readonly string[] s_names = Build();

    static string[] Build()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[UI] = "UI";
        names[Shadow] = "Shadow";
        names[Projector] = "Projector";
        names[Cg] = "Cg";
        names[UIEffect] = "UIEffect";
        names[Unused] = "Unused";
        return names;
    }

    /// <summary>The name of a layer; "" for a layer without a name or outside 0..31.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>The layer of that name (exact case), or -1 when no layer has it.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>The mask with the bit of every named layer set; names of no layer add nothing.</summary>
    public static int MaskOf(params string[] names)
    {
        int mask = Nothing;
        foreach (var name in names)
        {
            int layer = IndexOf(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
