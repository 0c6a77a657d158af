/*
 * Keeps an avatar's body measures twice, as unscaled source values and as current values, and
 * passes the current centre, radius and height to one trigger capsule on the avatar's object.
 * onAwake attaches the capsule and records the template's values as the source; reSize later
 * derives the current values from that source and applies them again. boundRadius is scaled with
 * the others but is not given to the capsule.
 */
using Tavra;

namespace Client.World;

/// <summary>An avatar's body: capsule centre, radius, height and body radius, each kept unscaled and
/// scaled by the avatar's size, and the capsule trigger on the avatar object.</summary>
[TemplateData]
public sealed class AvatarCapsule
{
    [NotInTemplate] public CapsuleVolume? m_capsuleController;
    public bool m_isActive = true;
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 1f;
    public float boundRadius = 0.5f;
    [NotInTemplate] public float m_size = 1f;
    [NotInTemplate] public float m_source_radius = 0.5f;
    [NotInTemplate] public float m_source_boundRadius = 0.5f;
    [NotInTemplate] public float m_source_height = 1f;
    [NotInTemplate] public Vector3 m_source_center;

    [NotInTemplate] public CapsuleVolume? capsuleController => m_capsuleController;

    /// <summary>
    /// Half the height above the centre: height 2 with centre Y 1 gives 2.
    /// </summary>
    public float getTopHeight() => height * 0.5f + center.Y;

    public float getCenterHeight() => center.Y;

    public void setCapsuleController(SceneObject gameObject) => setCapsuleController("", gameObject);

    /// <summary>Takes (or adds) the object's capsule trigger and gives it the body's sizes.</summary>
    public void setCapsuleController(string cType, SceneObject gameObject)
    {
        // A held capsule is kept, so a further call changes nothing until release has dropped the
        // reference.
        if (m_capsuleController is not null) return;
        var capsule = gameObject.Get<CapsuleVolume>() ?? gameObject.Add<CapsuleVolume>();
        Apply(capsule);
        capsule.IsTrigger = true;
        m_capsuleController = capsule;
        capsule.Enabled = m_isActive;
    }

    public void onAwake(SceneObject gameObject)
    {
        setCapsuleController(gameObject);
        // The source must be read before any reSize, while the fields still hold unscaled values.
        m_source_radius = radius;
        m_source_height = height;
        m_source_boundRadius = boundRadius;
        m_source_center = center;
    }

    public void init(float rad, float heig, float bRad, Vector3 cent)
    {
        radius = m_source_radius = rad;
        height = m_source_height = heig;
        boundRadius = m_source_boundRadius = bRad;
        center = m_source_center = cent;
    }

    /// <summary>
    /// The current, scaled measures become the copy's source, and the copy starts at size 1 with no
    /// capsule.
    /// </summary>
    public AvatarCapsule Copy()
    {
        var copy = new AvatarCapsule();
        copy.init(radius, height, boundRadius, center);
        return copy;
    }

    public void setActive(bool isActive)
    {
        m_isActive = isActive;
        if (m_capsuleController is not null) m_capsuleController.Enabled = isActive;
    }

    public void reSize(float r_size)
    {
        if (r_size == m_size) return;
        // Scaling from the source keeps calls from compounding: source height 2 gives 3 at size
        // 1.5, then 4 at size 2.
        radius = m_source_radius * r_size;
        height = m_source_height * r_size;
        boundRadius = m_source_boundRadius * r_size;
        center = m_source_center * r_size;
        m_size = r_size;
        if (m_capsuleController is not null) Apply(m_capsuleController);
    }

    private void Apply(CapsuleVolume capsule)
    {
        capsule.Height = height;
        capsule.Center = center;
        capsule.Radius = radius;
    }

    public void reset() => setActive(true);

    public void release() => m_capsuleController = null;
}
