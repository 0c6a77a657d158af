using Tavra;

namespace Client.World;

/// <summary>
/// The motion part of an avatar: moves the avatar's root and turns its model about the vertical axis.
/// This holder keeps the root and the model and takes the avatar's calls; the movement itself runs in
/// its physics step.
/// </summary>
[TemplateData]
public sealed class AvatarMotion
{
    [NotInTemplate] public Transform? m_go_avatar;
    [NotInTemplate] public Transform? m_model;
    [NotInTemplate] public CAvatar? m_avatar;
    [TemplateField] private bool m_isActive = true;

    /// <summary>Not moving; the step recorder sends no steps while it is set.</summary>
    [NotInTemplate] public bool m_bIsStop = true;

    [NotInTemplate] public bool IsMoveStop => m_bIsStop;

    [NotInTemplate] public bool IsActive { get => m_isActive; set => m_isActive = value; }

    public void setActive(bool active) => m_isActive = active;

    public void setCharacter(SceneObject? root)
    {
        m_go_avatar = root?.Transform;
        m_avatar = root?.Get<CAvatar>();
    }

    public void setModel(SceneObject? model) => m_model = model?.Transform;

    /// <summary>The physics step of the motion.</summary>
    public void onFixedUpdate() { }

    public void onUpdate() { }

    public void reset() { }

    public void release()
    {
        m_go_avatar = null;
        m_model = null;
        m_avatar = null;
    }
}
