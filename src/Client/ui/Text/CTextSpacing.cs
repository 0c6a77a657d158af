using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// A mesh effect that spreads the characters of the <see cref="CText"/> on its object by a fixed spacing,
/// keeping the side its placement's column names (the first character of a left-placed line stays, the
/// last of a right-placed one, the middle of a centred one). While a <see cref="SizeToContent"/> fits the
/// object, a layout hint carries the spread width; the hint goes again when fitting stops, unless it was
/// authored (only a hint this effect added is removed).
/// </summary>
public sealed class CTextSpacing : MeshModifier
{
    /// <summary>The extra distance between neighbouring characters, in canvas units.</summary>
    public float FltSpacing;

    private Vector3 _vec3Pos;
    private readonly List<Vertex> _stream = new();
    private LayoutHint? _addedHint;

    public override void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled || builder.VertexCount == 0) return;
        if (Get<CText>() is not { } text) return;
        bool inPlace = builder.HoldsQuadsOnly;
        if (!inPlace) builder.GetTriangleStream(_stream);
        Span<Vertex> vertices = inPlace ? builder.WritableVertices : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stream);
        int stride = inPlace ? TextQuads.QuadStride : TextQuads.StreamStride;
        GlyphLayout layout = text.CachedLayout;
        string laidOut = text.LaidOutText;
        int side = (int)text.Placement % 3, widest = 0;
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLineInfo line = lines[l];
            int count = TextQuads.Places(layout, laidOut, line), m = 0;
            widest = Math.Max(widest, count);
            if (FltSpacing == 0) continue;
            for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            {
                if (!TextQuads.TakesPlace(layout, laidOut, i)) continue;
                _vec3Pos = new Vector3(TextQuads.SpacingOffset(FltSpacing, m++, count, side), 0, 0);
                TextQuads.MoveQuad(vertices, stride, i, _vec3Pos);
            }
        }
        if (!inPlace)
        {
            builder.Clear();
            builder.AddTriangleStream(_stream);
        }
        KeepLayoutSize(text, widest);
    }

    private void KeepLayoutSize(CText text, int widest)
    {
        if (Get<SizeToContent>() is { Enabled: true })
        {
            var hint = Get<LayoutHint>();
            if (hint is null) hint = _addedHint = Owner.Add<LayoutHint>();
            float width = text.PreferredWidth + FltSpacing * Math.Max(widest - 1, 0);
            if (hint.PreferredWidth != width) hint.PreferredWidth = width;
            return;
        }
        if (_addedHint.IsAlive()) _addedHint!.DestroyNow();
        _addedHint = null;
    }

    /// <summary>The hint this effect added for the spread width; null when it added none (or took it away).</summary>
    public LayoutHint? AddedHint => _addedHint.IsAlive() ? _addedHint : null;
}
