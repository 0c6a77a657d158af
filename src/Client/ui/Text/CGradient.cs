using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// A mesh effect that colours every quad of the canvas graphic on its object from a top colour (its upper
/// corners) to a bottom colour (its lower ones). Shown and hidden by scale like the other controls.
/// </summary>
public sealed class CGradient : MeshModifier, IUpdateControl, IScale
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public Color ColTopColor = Color.White;
    public Color ColBottomColor = Color.White;
    private readonly List<Vertex> _lstUIVertex = new();

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public override void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled || builder.VertexCount == 0) return;
        if (builder.HoldsQuadsOnly)
        {
            TextQuads.Gradient(builder.WritableVertices, TextQuads.QuadStride, ColTopColor, ColBottomColor);
            return;
        }
        builder.GetTriangleStream(_lstUIVertex);
        ApplyGradient(_lstUIVertex);
        builder.Clear();
        builder.AddTriangleStream(_lstUIVertex);
    }

    public void ApplyGradient(List<Vertex> list) =>
        TextQuads.Gradient(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), TextQuads.StreamStride, ColTopColor, ColBottomColor);

    public void ChangeColor(List<Vertex> list, int index, Color color) =>
        TextQuads.ChangeColor(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), index, color);

    /// <summary>Sets both colours and builds again.</summary>
    public void SetColors(Color top, Color bottom)
    {
        ColTopColor = top;
        ColBottomColor = bottom;
        RequestRebuild();
    }

    public void SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
