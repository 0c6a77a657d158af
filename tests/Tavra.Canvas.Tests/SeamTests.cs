/*
 * Exercises the points where outside code extends the canvas: lifecycle and resize overrides, mesh
 * building, mesh modifiers, pointer handlers, an interface laid over the scale fitter, component
 * lookup by name, and engine fonts. The nested classes record the calls they get or change the
 * mesh, and the tests compare those records and vertices with expected values. Mesh code here goes
 * through the triangle stream, where each quad takes six entries in the corner order 0, 1, 2, 2,
 * 3, 0, while the builder addresses the same quad by four vertices.
 */
namespace Tavra.Canvas.Tests;

/// <summary>The hooks the game's own controls build on, used the way a client subclass uses them.</summary>
public sealed class SeamTests : CanvasTestBase
{
    /// <summary>
    /// Hooks keeps the order of calls. Each override runs the base first, so an entry means that
    /// the base step has already finished.
    /// </summary>
    public sealed class GameText : CanvasText
    {
        public readonly List<string> Hooks = new();
        public Vector2 LastSize;

        protected override void Awake() { base.Awake(); Hooks.Add("created"); }
        protected override void OnEnabled() { base.OnEnabled(); Hooks.Add("enabled"); }
        protected override void OnDisabled() { base.OnDisabled(); Hooks.Add("disabled"); }
        protected override void OnDestroyed() { base.OnDestroyed(); Hooks.Add("destroyed"); }

        public override void OnRectDimensionsChanged()
        {
            base.OnRectDimensionsChanged();
            LastSize = RectTransform.Size;
            Hooks.Add("resized");
        }

        // Spreads the characters by 2 units a place, writing the moved vertices back by quad index.
        protected override void BuildMesh(VertexBuilder builder)
        {
            base.BuildMesh(builder);
            var stream = new List<Vertex>();
            builder.GetTriangleStream(stream);
            for (int v = 0; v < stream.Count; v++)
            {
                // Places 3 and 5 repeat corners 2 and 0, so they are skipped; the other four
                // places reach each corner once. Place 4 is corner 3. For example v = 10 is quad
                // 1, place 4, so it is written to vertex 7 and moved by 2.
                int mod = v % 6;
                if (mod is 3 or 5) continue;
                Vertex vertex = stream[v];
                vertex.Position.X += 2 * (v / 6);
                builder.SetVertex(v / 6 * 4 + (mod == 4 ? 3 : mod), vertex);
            }
        }

        /// <summary>
        /// Keeps the measured width in step with the spread mesh: three letters have two gaps, so
        /// 30 becomes 34. The lower bound of zero stops an empty text from getting a negative
        /// addition.
        /// </summary>
        public override float PreferredWidth => base.PreferredWidth + 2 * Math.Max(0, Text.Length - 1);
    }

    /// <summary>Colours the upper edge of every quad red, the lower edge blue.</summary>
    public sealed class TopBottomColours : MeshModifier
    {
        public override void ModifyMesh(VertexBuilder builder)
        {
            var stream = new List<Vertex>();
            builder.GetTriangleStream(stream);
            for (int v = 0; v < stream.Count; v++)
            {
                Vertex vertex = stream[v];
                // Places 0 and 1 are the upper corners and 5 repeats corner 0; 2, 3 and 4 lie on
                // the lower edge. Leaving out 5 would give one corner two colours within the same
                // quad.
                vertex.Color = v % 6 is 0 or 1 or 5 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
                stream[v] = vertex;
            }
            // The stream already holds the whole mesh, so the old quads go before it is put back;
            // the vertex count must stay at 12 for three letters.
            builder.Clear();
            builder.AddTriangleStream(stream);
        }
    }

    /// <summary>The shape of the client's screen-fit interface: reference size and a settable match.</summary>
    public interface IScreenFit
    {
        float ReferenceWidth { get; }
        float ReferenceHeight { get; }
        float MatchWidthOrHeight { get; set; }
    }

    /// <summary>
    /// The body is empty because the inherited public members fulfil the interface. Renaming or
    /// retyping one of them in the base stops this class from compiling.
    /// </summary>
    public sealed class GameScaler : CanvasScaleFitter, IScreenFit
    {
    }

    /// <summary>
    /// A press or click on a button that is not interactable returns before both the base call and
    /// the record; release and enter are recorded in either state.
    /// </summary>
    public sealed class GameButton : CanvasButton
    {
        public readonly List<string> Seen = new();

        public override void OnPointerPressed(PointerInfo pointer) { if (!IsInteractable) return; base.OnPointerPressed(pointer); Seen.Add("down"); }
        public override void OnPointerReleased(PointerInfo pointer) { base.OnPointerReleased(pointer); Seen.Add("up"); }
        public override void OnPointerClicked(PointerInfo pointer) { if (!IsInteractable) return; base.OnPointerClicked(pointer); Seen.Add("click"); }
        public override void OnPointerEntered(PointerInfo pointer) { base.OnPointerEntered(pointer); Seen.Add("enter"); }
    }

    [Fact]
    public void A_text_subclass_gets_the_lifecycle_and_size_hooks_and_shapes_the_mesh()
    {
        var text = Add<GameText>(Canvas.Transform, "title", new Vector2(100, 20));
        text.RectTransform.Pivot = new Vector2(0, 1);
        text.Font = Font;
        text.FontSize = 10;
        text.Text = "ABC";
        text.RectTransform.SizeDelta = new Vector2(120, 20);
        // No frame has run since the assignment, so the resize hook must be called from within it.
        Assert.Equal(new Vector2(120, 20), text.LastSize);

        var v = text.Mesh.Vertices;
        Assert.Equal(3 * 4, v.Length);
        // Each letter is 10 wide and shifted by 2 a place, which puts the left edges at 0, 12 and
        // 24.
        Assert.Equal(new[] { 0f, 12f, 24f }, new[] { v[0].Position.X, v[4].Position.X, v[8].Position.X });
        Assert.Equal(34f, text.PreferredWidth);

        text.Owner.Add<TopBottomColours>();
        var colours = text.Mesh.Vertices;
        Assert.Equal((new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)), (colours[1].Color, colours[2].Color));
        Assert.Equal(12, text.Mesh.VertexCount);

        // Switching the object off first lets the list show that destroying it afterwards does not
        // report disabled a second time.
        text.Owner.Active = false;
        text.Owner.DestroyNow();
        Assert.Equal(new[] { "created", "enabled", "resized", "resized", "disabled", "destroyed" }, text.Hooks);
    }

    [Fact]
    public void A_thin_scaler_subclass_serves_as_the_clients_screen_fit_and_a_button_subclass_sees_the_pointer()
    {
        var scaler = Canvas.Owner.Add<GameScaler>();
        scaler.ReferenceResolution = new Vector2(1600, 600);
        IScreenFit fit = scaler;
        Assert.Equal((1600f, 600f), (fit.ReferenceWidth, fit.ReferenceHeight));
        fit.MatchWidthOrHeight = 1;
        // On the 800 by 600 screen the height gives 600 / 600 = 1 and the width 800 / 1600 = 0.5.
        // The factor is read without a frame, so a new match has to take effect at once.
        Assert.Equal(1f, Canvas.ScaleFactor);
        fit.MatchWidthOrHeight = 0;
        Assert.Equal(0.5f, Canvas.ScaleFactor);

        var button = Add<CanvasImage>(Canvas.Transform, "button", new Vector2(100, 100)).Owner.Add<GameButton>();
        // The pointer lands on the centre of the button. Entering and pressing fall in one frame,
        // and the release is reported before the click.
        Frame(Down(400, 300));
        Frame(Up(400, 300));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, button.Seen);
    }

    [Fact]
    public void Canvas_components_are_listed_for_templates_and_take_engine_fonts()
    {
        CanvasComponents.List();
        Assert.Equal(typeof(CanvasButton), ComponentRegistry.Resolve("CanvasButton"));
        // A component resolves by its short name as well as by its name with the namespace.
        Assert.Equal(typeof(DistanceFieldLabel), ComponentRegistry.Resolve("Tavra.Canvas.DistanceFieldLabel"));
        var label = Add<DistanceFieldLabel>(Canvas.Transform, "label", new Vector2(100, 20));
        label.FontAsset = Tavra.Font.Latin;
        Assert.True(((EngineFont)label.Font!).DistanceField);
        Assert.Same(Tavra.Font.Latin, label.FontAsset);
    }

    [Fact]
    public void The_vertex_builder_keeps_quads_addressable_after_a_round_trip_through_the_triangle_stream()
    {
        var builder = new VertexBuilder();
        builder.AddQuad(new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Color32(1, 2, 3, 4));
        builder.AddQuad(new Rect(20, 0, 10, 10), new Rect(0, 0, 1, 1), new Color32(1, 2, 3, 4));
        var stream = new List<Vertex>();
        builder.GetTriangleStream(stream);
        Assert.Equal(12, stream.Count);
        Assert.Equal(new Vector3(0, 10, 0), stream[0].Position);
        Assert.Equal(new Vector3(10, 10, 0), stream[1].Position);
        Assert.Equal(new Vector3(10, 0, 0), stream[2].Position);
        Assert.Equal(new Vector3(0, 0, 0), stream[4].Position);
        builder.Clear();
        builder.AddTriangleStream(stream);
        // Each six stream entries fold back into four vertices and six indices; without that,
        // vertex 7 would no longer be the second quad's lower left.
        Assert.Equal((8, 12), (builder.VertexCount, builder.IndexCount));
        Assert.Equal(new Vector3(20, 0, 0), builder.GetVertex(7).Position);
        // Index 8 is the first one past the two quads, and four entries do not make up a quad of
        // six.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.SetVertex(8, default));
        Assert.Throws<ArgumentException>(() => builder.AddTriangleStream(stream.Take(4).ToList()));
    }
}
