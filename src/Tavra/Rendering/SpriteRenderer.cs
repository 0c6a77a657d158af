namespace Tavra;

/// <summary>
/// Draws a sprite in 2D, placed, turned and scaled by its transform, tinted by <see cref="Color"/>, flipped
/// on either axis, at its natural size or nine-sliced to <see cref="Size"/>. Its quads are built in local
/// space and rebuilt only when something of the sprite's changes; moving the object only moves them.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private readonly Mesh mesh = new("sprite", 16, 54) { Dynamic = true };
    private Sprite? sprite;
    private Texture? texture;
    private Color color = Color.White;
    private bool flipX, flipY;
    private SpriteDrawMode drawMode;
    private Vector2 size = Vector2.One;
    private bool dirty = true;

    public Sprite? Sprite { get => sprite; set { sprite = value; texture = value?.Texture; dirty = true; } }
    public Color Color { get => color; set { color = value; dirty = true; } }
    public bool FlipX { get => flipX; set { flipX = value; dirty = true; } }
    public bool FlipY { get => flipY; set { flipY = value; dirty = true; } }
    public SpriteDrawMode DrawMode { get => drawMode; set { drawMode = value; dirty = true; } }

    /// <summary>The size in world units when sliced.</summary>
    public Vector2 Size { get => size; set { size = value; dirty = true; } }

    /// <summary>The quads in local space, as last built.</summary>
    public Mesh Mesh
    {
        get
        {
            Rebuild();
            return mesh;
        }
    }

    protected internal override void Submit(DrawSubmitter submitter)
    {
        if (texture is null) return;
        if (dirty) Rebuild();
        submitter.Draw(mesh, 0, MaterialAt(0), LocalToWorld, Order, Clip, texture);
    }

    private void Rebuild()
    {
        if (!dirty) return;
        dirty = false;
        mesh.Clear();
        if (sprite is not null)
        {
            bool sliced = drawMode == SpriteDrawMode.Sliced;
            SpriteMesh.Append(mesh, sprite, sliced ? size : sprite.Size, color, sliced, flipX, flipY);
        }
        mesh.Apply();
    }
}
