namespace Client.UI;

/// <summary>A control whose text is a static language text, looked up by its key.</summary>
public interface IStaticLanguage
{
    string langKey { get; set; }
}
