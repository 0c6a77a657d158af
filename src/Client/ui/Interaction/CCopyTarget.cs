using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Makes a copy of a 3D object and keeps it at the source's place and rotation every frame: with
/// <see cref="m_selfFollow"/> its own object follows (the copy sits at its origin), else the copy does.
/// It owns at most one copy, handed back to the resource pool when replaced or cleared.
/// </summary>
public sealed class CCopyTarget : Component, IUpdateControl
{
    public Transform? m_tranTarget;
    public Transform? m_tranTmp;
    public bool m_bDelDisable;
    public bool m_selfFollow = true;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public void copy(Transform? target, Transform? parent)
    {
        ReleaseCopy();
        m_tranTarget = target;
        if (!target.IsAlive()) return;
        m_tranTmp = ObjectCopier.Copy(target!.Owner).Transform;
        FollowStep();
        m_tranTmp.SetParent(parent.IsAlive() ? parent : Transform, true);
        if (m_selfFollow) m_tranTmp.LocalPosition = Vector3.Zero;
    }

    public void clear()
    {
        m_tranTarget = null;
        ReleaseCopy();
    }

    protected override void OnFrame() => FollowStep();

    protected override void OnDisabled()
    {
        if (m_bDelDisable) clear();
    }

    private void FollowStep()
    {
        if (m_selfFollow)
        {
            if (!m_tranTarget.IsAlive()) return;
            Transform.Position = m_tranTarget!.Position;
            Transform.EulerAngles = m_tranTarget.EulerAngles;
        }
        else if (m_tranTarget.IsAlive() && m_tranTmp.IsAlive())
        {
            m_tranTmp!.Position = m_tranTarget!.Position;
            m_tranTmp.EulerAngles = m_tranTarget.EulerAngles;
        }
    }

    private void ReleaseCopy()
    {
        if (m_tranTmp.IsAlive()) CResourceManager.getInstance().recoverObject(m_tranTmp!.Owner);
        m_tranTmp = null;
    }
}
