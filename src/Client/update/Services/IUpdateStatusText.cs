namespace Client.Update;

/// <summary>The update screens' status line (the zip installer's info_updtefile_tag).</summary>
public interface IUpdateStatusText
{
    string info_updtefile_tag { set; }
}
