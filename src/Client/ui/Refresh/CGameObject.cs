/*
 * Wraps the owner's transform so that code holding only the named control can move, turn, scale
 * and reparent the object. Most methods forward directly, in world or local space as their names
 * say. The exception is the anchored rescale, which also shifts the local position by half the
 * growth in size.
 */
using Tavra;

namespace Client.UI;

/// <summary>Gives any object of a view a refresh-event name, with its transform's operations.</summary>
public class CGameObject : CScaleControl
{
    public SceneObject? _goTempChild;
    private RectTransform? rectTransform;

    /// <summary>
    /// The first hit is cached; a miss is not, so a later call searches again.
    /// </summary>
    public RectTransform? RectTransform => rectTransform ??= Transform as RectTransform ?? Get<RectTransform>();

    /// <summary>
    /// Reads the active state, not the scale: after the inherited SetActive(false), which only
    /// scales to zero, this can still be true.
    /// </summary>
    public bool GetActive() => Owner.ActiveInTree;

    public void SetPosition(Vector3 position) => Transform.Position = position;
    public Vector3 GetPosition() => Transform.Position;
    public void SetEulerAngles(Vector3 angles) => Transform.EulerAngles = angles;
    public Vector3 GetEulerAngles() => Transform.EulerAngles;
    public Vector3 GetLossyScale() => Transform.WorldScale;
    public void SetLocalScale(Vector3 scale) => Transform.LocalScale = scale;
    public Vector3 GetLocalScale() => Transform.LocalScale;
    public void SetLocalPosition(Vector3 position) => Transform.LocalPosition = position;
    public Vector3 GetLocalPosition() => Transform.LocalPosition;
    public void SetLocalEulerAngles(Vector3 angles) => Transform.LocalEulerAngles = angles;
    public Vector3 GetLocalEulerAngles() => Transform.LocalEulerAngles;
    public void SetParent(Transform? parent) => Transform.SetParent(parent, true);
    public void SetParent(SceneObject? parent) => Transform.SetParent(parent?.Transform, true);

    /// <summary>Rescales keeping the named edge or corner (an <see cref="Alignment"/> name) in place.</summary>
    public void SetLocalScaleAndChangeLocalPosition(float scale_x, float scale_y, string align)
    {
        // Read before the overwrite below, since the shift is computed from the change in scale.
        var old = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale_x, scale_y, 0);
        // Without a RectTransform the size counts as 0, so the scale changes but x and y stay.
        float w = RectTransform?.Rect.Width ?? 0, h = RectTransform?.Rect.Height ?? 0;
        var alignment = Enum.Parse<Alignment>(align);
        float dx = (scale_x - old.X) * w, dy = (scale_y - old.Y) * h;
        // Half the growth moves the centre away from the fixed edge. With width 100 and scale_x
        // going from 1 to 2, dx is 100, and Left shifts x by +50.
        var (px, py) = alignment switch
        {
            Alignment.TopLeft => (dx / 2, -dy / 2),
            Alignment.Top => (0, -dy / 2),
            Alignment.TopRight => (-dx / 2, -dy / 2),
            Alignment.Left => (dx / 2, 0),
            Alignment.Right => (-dx / 2, 0f),
            Alignment.BottomLeft => (dx / 2, dy / 2),
            Alignment.Bottom => (0, dy / 2),
            Alignment.BottomRight => (-dx / 2, dy / 2),
            _ => (0f, 0f),
        };
        var at = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(at.X + px, at.Y + py, 0);
    }
}
