namespace Client.Cutscene;

/// <summary>The track of a kind no track plays yet: it holds its object and does nothing.</summary>
public sealed class CgIdleCtrl : CgBaseCtrl
{
    public override void HandleFrame(int frame)
    {
    }
}
