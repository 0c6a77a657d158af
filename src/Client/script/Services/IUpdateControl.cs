namespace Client.Script;

/// <summary>A control a view reaches by its refresh-event name; <c>className</c> names its script-side wrapper.</summary>
public interface IUpdateControl
{
    string refreshEvent { get; set; }

    string className { get; set; }
}
