namespace Client.Update;

/// <summary>The label beside the progress bar.</summary>
public interface IProgressText
{
    string text { get; set; }
}
