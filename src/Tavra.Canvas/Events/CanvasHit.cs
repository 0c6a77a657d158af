namespace Tavra.Canvas;

/// <summary>A graphic under a screen point, with what orders it among other hits.</summary>
public readonly record struct CanvasHit(CanvasGraphic Graphic, CanvasRoot Canvas, Camera? Camera, Vector3 WorldPosition, Vector2 ScreenPosition)
{
    public SceneObject Object => Graphic.Owner;
}
